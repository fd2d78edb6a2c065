using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// A woman's coughs, made three ways: a burst, a noisy schwa and sometimes a voiced tail from the
/// glottal-flow voice; a throat cleared pulse by pulse, creaking fry into a hummed "hm"; and a chesty
/// cough whose burst drags loose mucus, a rattle of bubbles ringing the chest.
/// </summary>
internal static class CoughSounds
{
    private sealed record Cough(double Burst = 0.03, double Body = 0.16, double Tail = 0.12, double F0 = 320, double Tract = 1.0,
        double Rattle = 0, double Level = 1, Vowel? Vowel = null, double BodyBreath = 0.75);

    private static void One(SoundCanvas c, double at, Cough k, ref Rng rng)
    {
        int s = SoundCanvas.Samples(at);
        // The glottis bursts open: broadband noise with a hard onset.
        var burst = c.NewBuffer(k.Burst * 2.5);
        var bhp = Biquad.HighPass(400, 0.7);
        var blp = Biquad.LowPass(7000, 0.7);
        for (int i = 0; i < burst.Length; i++)
            burst[i] = blp.Process(bhp.Process(rng.Bipolar())) * (float)(Math.Min(1, i / 48.0) * Math.Exp(-i * SoundCanvas.Dt / (k.Burst * 0.6)) * 0.7);
        c.MixCentre(burst, s, (float)k.Level);
        var v = k.Vowel ?? Vowel.Schwa;
        var body = VoiceSynth.Render(new VoicePlan
        {
            Duration = k.Body, Tract = k.Tract, F0 = new Curve(0, k.F0 * 1.1, k.Body, k.F0 * 0.97), Vowels = VowelPath.Of(v),
            Amp = new Curve(0, 1, k.Body * 0.3, 0.7, k.Body, 0), Breath = Curve.Const(k.BodyBreath), Roughness = k.Rattle, Jitter = 0.04 + k.Rattle * 0.1,
        }, ref rng);
        c.MixCentre(body, s + SoundCanvas.Samples(k.Burst * 0.3), (float)(k.Level * 2.2));
        if (k.Tail > 0)
        {
            var tail = VoiceSynth.Render(new VoicePlan
            {
                Duration = k.Tail, Tract = k.Tract, F0 = new Curve(0, k.F0, k.Tail, k.F0 * 0.94), Vowels = VowelPath.Of(Vowel.Schwa with { F1 = 500 }),
                Amp = new Curve(0, 0.6, k.Tail * 0.3, 0.5, k.Tail, 0), Breath = Curve.Const(0.25), Roughness = k.Rattle,
            }, ref rng);
            c.MixCentre(tail, s + SoundCanvas.Samples(k.Burst * 0.5 + k.Body * 0.8), (float)(k.Level * 1.2));
        }
    }

    /// <summary>
    /// "Ahem": a gritty "uh" of slow, ragged fry pulses, a breath of "h", then "hm" as the folds take up
    /// an even hum and the mouth closes from "e" to "m".
    /// </summary>
    private static void ThroatClear(SoundCanvas c)
    {
        var rng = c.Fork(0);
        var uh = PulseTract.Render(0.34, new Curve(0, 48, 0.2, 70, 0.34, 60), 0.6, VowelPath.Of(Vowel.Schwa with { F1 = 520 }), 1.0,
            new Curve(0, 0, 0.04, 1, 0.26, 0.8, 0.34, 0), new Curve(0, 0.35, 0.3, 0.45), ref rng);
        c.MixCentre(uh, 0, 1.3f);
        var hem = PulseTract.Render(0.36, new Curve(0, 300, 0.05, 345, 0.16, 335, 0.36, 290), 0.06, new VowelPath((0, Vowel.E), (0.1, Vowel.E), (0.17, Vowel.M)), 1.0,
            new Curve(0, 0, 0.03, 1, 0.22, 0.75, 0.36, 0), new Curve(0, 0.7, 0.04, 0.05), ref rng);
        c.MixCentre(hem, SoundCanvas.Samples(0.42), 1.6f);
    }

    /// <summary>
    /// A chesty cough: the burst, a breathy "huh" through a wide-open throat, and loose mucus
    /// bubbling in it: bubbles at ragged intervals, each a short ring at its own pitch.
    /// </summary>
    private static void Wet(SoundCanvas c, double at, double level, double length, ref Rng rng)
    {
        int start = SoundCanvas.Samples(at);
        var x = c.NewBuffer(length + 0.05);
        var chest = Biquad.BandPass(480, 1.2);
        var throat = Biquad.BandPass(1300, 1.5);
        var hp = Biquad.HighPass(150, 0.7);
        var top = Biquad.LowPass(6500, 0.7);
        double nextBubble = 0.015, bubbleT = 1, bubbleHz = 300, bubbleAmp = 0, decay = 0;
        double burstFall = Math.Exp(-SoundCanvas.Dt / 0.02), burstDecay = 1;
        double popFall = Math.Exp(-SoundCanvas.Dt / 0.006), body = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = i * SoundCanvas.Dt;
            double burst = Math.Min(1, t / 0.001) * burstDecay;
            burstDecay *= burstFall;
            if ((i & 31) == 0) body = t < length ? Math.Min(1, t / 0.004) * Math.Pow(1 - t / length, 1.3) : 0;
            float w = rng.Bipolar();
            double air = top.Process(hp.Process(w)) * burst * 0.9 + (chest.Process(w) * 1.6 + throat.Process(w) * 0.9) * body * 0.5;
            if (t >= nextBubble && body > 0.05)
            {
                nextBubble = t + rng.Range(0.012, 0.045);
                bubbleT = 0;
                bubbleHz = rng.LogRange(160, 520);
                bubbleAmp = body * rng.Range(0.5, 1.0);
                decay = 1;
            }
            // A bubble's pitch rises as it bursts; it rings for about 10 ms.
            double pop = 0;
            if (decay > 1e-3)
            {
                pop = bubbleAmp * decay * Math.Sin(2 * Math.PI * bubbleHz * bubbleT * (1 + 12 * bubbleT));
                decay *= popFall;
            }
            bubbleT += SoundCanvas.Dt;
            x[i] = (float)((air + pop * 0.6) * level);
        }
        c.MixCentre(x, start, 1f);
    }

    private static SoundRecipe Series(Cough k, params double[] at) => c =>
    {
        var rng = c.Fork(0);
        for (int i = 0; i < at.Length; i++)
            One(c, at[i], k with { Level = k.Level * (1 - 0.12 * i), F0 = k.F0 * (1 - 0.03 * i) }, ref rng);
    };

    public static void Fill(SoundBook b)
    {
        b.Add("Light Cough", 0.7, Series(new Cough(), 0.02));
        b.Add("Double Cough", 1.0, Series(new Cough(Body: 0.13, Tail: 0.05), 0.02, 0.33));
        b.Add("Coughing Fit", 2.4, Series(new Cough(Body: 0.14, Tail: 0.04, Rattle: 0.2), 0.02, 0.3, 0.6, 0.88, 1.25, 1.6));
        b.Add("Throat Clear", 1.1, ThroatClear, emoji: "🙊", mechanism: "fry");
        b.Add("Dry Cough", 1.2, Series(new Cough(Burst: 0.02, Body: 0.09, Tail: 0, BodyBreath: 0.92, Vowel: Vowel.E), 0.02, 0.27, 0.55));
        b.Add("Chesty Cough", 1.5, c =>
        {
            var rng = c.Fork(0);
            Wet(c, 0.02, 1, 0.3, ref rng);
            Wet(c, 0.58, 0.8, 0.42, ref rng);
        }, mechanism: "wet");
        b.Add("Polite Cough", 0.8, Series(new Cough(Burst: 0.015, Body: 0.08, Tail: 0.1, F0: 360, Level: 0.7, BodyBreath: 0.5), 0.02, 0.22));
        b.Add("Tickly Cough", 1.5, Series(new Cough(Burst: 0.012, Body: 0.07, Tail: 0.03, F0: 400, Tract: 1.08, Vowel: Vowel.I), 0.02, 0.2, 0.38, 0.62, 0.8, 1.05));
    }
}
