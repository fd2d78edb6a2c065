using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>A woman's coughs: a burst, a noisy schwa, sometimes a voiced tail; a few in a row.</summary>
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
        b.Add("Throat Clear", 1.1, c =>
        {
            var rng = c.Fork(0);
            // "Ahem": a rough, low rumble then a short voiced "hm".
            var grr = VoiceSynth.Render(new VoicePlan
            {
                Duration = 0.35, Tract = 1.0, F0 = new Curve(0, 320, 0.35, 300), Vowels = VowelPath.Of(Vowel.O with { F1 = 400 }),
                Amp = new Curve(0, 0, 0.05, 1, 0.3, 0.8, 0.35, 0), Breath = Curve.Const(0.5), Roughness = 0.8, Jitter = 0.15,
            }, ref rng);
            c.MixCentre(grr, SoundCanvas.Samples(0.02), 1.5f);
            var hm = VoiceSynth.Render(new VoicePlan
            {
                Duration = 0.32, Tract = 1.0, F0 = new Curve(0, 320, 0.12, 350, 0.32, 300), Vowels = new VowelPath((0, Vowel.Schwa), (0.12, Vowel.M)),
                Amp = new Curve(0, 0, 0.02, 1, 0.25, 0.7, 0.32, 0), Breath = new Curve(0, 0.7, 0.05, 0.2),
            }, ref rng);
            c.MixCentre(hm, SoundCanvas.Samples(0.5), 1.4f);
        }, emoji: "🙊");
        b.Add("Dry Cough", 1.2, Series(new Cough(Burst: 0.02, Body: 0.09, Tail: 0, BodyBreath: 0.92, Vowel: Vowel.E), 0.02, 0.27, 0.55));
        b.Add("Chesty Cough", 1.5, Series(new Cough(Burst: 0.04, Body: 0.24, Tail: 0.18, F0: 310, Tract: 0.92, Rattle: 0.6, Vowel: Vowel.O), 0.02, 0.55));
        b.Add("Polite Cough", 0.8, Series(new Cough(Burst: 0.015, Body: 0.08, Tail: 0.1, F0: 360, Level: 0.7, BodyBreath: 0.5), 0.02, 0.22));
        b.Add("Tickly Cough", 1.5, Series(new Cough(Burst: 0.012, Body: 0.07, Tail: 0.03, F0: 400, Tract: 1.08, Vowel: Vowel.I), 0.02, 0.2, 0.38, 0.62, 0.8, 1.05));
    }
}
