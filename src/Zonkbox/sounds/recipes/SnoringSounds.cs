using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// Snores that loop, made three ways: an inhaled palate flutter (25-50 Hz pulses through snore
/// formants) with a quiet exhale; air whistling through a narrowed nostril (noise through a narrow
/// resonance whose pitch follows the airflow); and an obstructed airway that stays shut, then bursts
/// open in a ragged snort of flapping tissue and a gasp. Every layer is added with wrap-around, so
/// the exhale's tail folds into the head.
/// </summary>
internal static class SnoringSounds
{
    private static readonly Vowel Snore = new(560, 1500, 2500, 3500, 120, 200, 300, 400, 1, Shape.Db(-8), Shape.Db(-18), Shape.Db(-26));

    private sealed record Cycle
    {
        public double Start { get; init; } = 0.25;
        public double Inhale { get; init; } = 1.5;
        public double Flutter { get; init; } = 34;
        public double Rough { get; init; } = 0.4;
        public double Tract { get; init; } = 1.0;
        public double Breath { get; init; } = 0.45;
        public double Exhale { get; init; } = 2.0;
        public double ExhaleLevel { get; init; } = 0.35;
        /// <summary>Pitch of a nostril whistle, for the whistling snore.</summary>
        public double Whistle { get; init; }
        public double LipFlap { get; init; }
        public float Level { get; init; } = 1;
    }

    private static void Breathe(SoundCanvas c, Cycle p, int salt)
    {
        var rng = c.Fork(salt);
        double d = p.Inhale;
        var inhale = VoiceSynth.Render(new VoicePlan
        {
            Duration = d, Tract = p.Tract, F0 = new Curve(0, p.Flutter * 0.85, d * 0.4, p.Flutter, d, p.Flutter * 0.9), OpenQuotient = 0.5,
            Jitter = 0.08, Shimmer = 0.2, Roughness = p.Rough, Breath = Curve.Const(p.Breath), BreathHighPass = 200,
            Amp = new Curve(0, 0, d * 0.35, 0.9, d * 0.7, 1, d, 0),
            Vowels = VowelPath.Of(Snore),
        }, ref rng);
        Biquad.LowPass(5000, 0.7).Process(inhale);
        c.MixCentre(inhale, SoundCanvas.Samples(p.Start), 1.6f * p.Level);
        double ex = p.Start + d + 0.15;
        var breath = VoiceSynth.Whisper(p.Exhale, new Curve(0, 0, p.Exhale * 0.2, 1, p.Exhale * 0.6, 0.6, p.Exhale, 0),
            VowelPath.Of(Vowel.Schwa with { F1 = 500, F2 = 1400 }), p.Tract, ref rng, 250);
        // Out through the nose: softer and duller than the snore.
        var dull = Biquad.LowPass(2500, 0.7);
        dull.Process(breath);
        c.MixCentre(breath, SoundCanvas.Samples(ex), (float)(p.ExhaleLevel * p.Level));
        if (p.LipFlap > 0)
        {
            // "Puh-puh-puh": the lips flap as the air leaves.
            var flap = VoiceSynth.Render(new VoicePlan
            {
                Duration = 0.9, Tract = p.Tract, F0 = Curve.Const(p.LipFlap), OpenQuotient = 0.35, Jitter = 0.1, Breath = Curve.Const(0.5),
                Amp = new Curve(0, 0, 0.1, 1, 0.6, 0.7, 0.9, 0), Vowels = VowelPath.Of(Vowel.U),
            }, ref rng);
            c.MixCentre(flap, SoundCanvas.Samples(ex + 0.05), 1.2f * p.Level);
        }
    }

    /// <summary>
    /// Air through the nose past a narrowed nostril: turbulence through a narrow resonance sings a
    /// whistle once the flow is strong enough, its pitch rising with the flow, over a soft nasal
    /// rush that the relaxed palate ruffles at the flutter rate.
    /// </summary>
    private static float[] NoseWhistle(double duration, double whistleHz, double whistle, double air, double flutter, ref Rng rng)
    {
        int n = SoundCanvas.Samples(duration);
        var dst = new float[n];
        var tone = new Biquad();
        var nose = Biquad.BandPass(1000, 0.7);
        var dull = Biquad.LowPass(3000, 0.7);
        double wob = rng.Range(2.5, 4), ph = rng.Range(0, 6.28);
        var ruffle = new Osc(0);
        double flow = 0, sing = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i * SoundCanvas.Dt;
            // The flow and the whistle move slowly: work them out every 32 frames.
            if ((i & 31) == 0)
            {
                flow = Math.Pow(Math.Sin(Math.PI * Math.Min(1, t / duration * 1.15)), 1.5);
                sing = Shape.Smooth((flow - 0.3) / 0.25) * (0.7 + 0.3 * Math.Sin(2 * Math.PI * wob * t + ph));
                tone.SetBandPass(whistleHz * (0.8 + 0.3 * flow) * (1 + 0.008 * Math.Sin(2 * Math.PI * 5.5 * t)), 70);
            }
            float w = rng.Bipolar();
            double rf = 1 + 0.45 * ruffle.Sine(flutter);
            dst[i] = (float)(tone.Process(w) * sing * whistle * 14 + dull.Process(nose.Process(w)) * flow * rf * air);
        }
        return dst;
    }

    private static void WhistleBreath(SoundCanvas c, Cycle p, int salt)
    {
        var rng = c.Fork(salt);
        var inhale = NoseWhistle(p.Inhale, p.Whistle, 1, 0.5, p.Flutter, ref rng);
        c.MixCentre(inhale, SoundCanvas.Samples(p.Start), p.Level);
        // Out again the same way: softer, lower and shorter-lived.
        var exhale = NoseWhistle(p.Exhale, p.Whistle * 0.78, 0.45, 0.35, p.Flutter * 0.8, ref rng);
        c.MixCentre(exhale, SoundCanvas.Samples(p.Start + p.Inhale + 0.15), (float)(p.ExhaleLevel * p.Level * 2));
    }

    /// <summary>
    /// The airway has been shut since the last breath; now the inhale forces it: the slack tissue
    /// flaps open and shut at ragged intervals (each flap a short burst ringing the throat), then the
    /// air rushes in with a gasp and leaves in a sigh.
    /// </summary>
    private static void SnortBreath(SoundCanvas c, Cycle p, int salt)
    {
        var rng = c.Fork(salt);
        double d = p.Inhale;
        int n = SoundCanvas.Samples(d);
        var snort = new float[n];
        var r1 = Biquad.BandPass(420 * p.Tract, 3);
        var r2 = Biquad.BandPass(1150 * p.Tract, 4);
        var r3 = Biquad.BandPass(2500 * p.Tract, 5);
        var body = Biquad.LowPass(4500, 0.7);
        double next = 0, flapAmp = 0, env = 0, fall = Math.Exp(-SoundCanvas.Dt / 0.005);
        for (int i = 0; i < n; i++)
        {
            double t = i * SoundCanvas.Dt, u = t / (d * 0.6);
            if ((i & 15) == 0) env = u >= 1 ? 0 : Math.Min(1, u / 0.08) * Math.Pow(1 - u, 0.7);
            if (t >= next)
            {
                next = t + 1 / (p.Flutter * rng.Range(0.55, 1.5));
                flapAmp = env * rng.Range(0.4, 1.0);
            }
            double burst = flapAmp;
            flapAmp *= fall;
            float x = (float)(burst * (0.5 + rng.Bipolar()) + env * 0.3 * rng.Bipolar());
            snort[i] = body.Process(r1.Process(x) * 1.2f + r2.Process(x) * 0.7f + r3.Process(x) * 0.25f);
        }
        c.MixCentre(snort, SoundCanvas.Samples(p.Start), 3f * p.Level);
        // The gasp: noise through a mouth opening from "h" to "ah".
        double g = d * 0.55;
        var gasp = new float[SoundCanvas.Samples(g)];
        var mouth = new Biquad();
        var hp = Biquad.HighPass(250, 0.7);
        for (int i = 0; i < gasp.Length; i++)
        {
            double t = i * SoundCanvas.Dt;
            if ((i & 31) == 0) mouth.SetBandPass(700 + 500 * t / g, 1.4);
            gasp[i] = mouth.Process(hp.Process(rng.Bipolar())) * Shape.Hann(t, g) * 0.9f;
        }
        c.MixCentre(gasp, SoundCanvas.Samples(p.Start + d * 0.45), 1.8f * p.Level);
        var sigh = new float[SoundCanvas.Samples(p.Exhale)];
        var sighLp = Biquad.LowPass(1800, 0.7);
        var sighHp = Biquad.HighPass(200, 0.7);
        for (int i = 0; i < sigh.Length; i++)
        {
            double t = i * SoundCanvas.Dt;
            sigh[i] = sighLp.Process(sighHp.Process(rng.Bipolar())) * (float)Math.Pow(Shape.Hann(t * 0.7, p.Exhale), 2) * 0.5f;
        }
        c.MixCentre(sigh, SoundCanvas.Samples(p.Start + d + 0.1), (float)(p.ExhaleLevel * p.Level));
    }

    /// <summary>
    /// How each of a loop's four breaths differs from the design breath, in length and level: a
    /// sleeper never breathes twice alike, and no two of these are within 5 % and 1 dB of each other.
    /// </summary>
    internal static readonly (double Length, double LevelDb)[] Breaths = [(1.0, 0), (0.84, -4.0), (1.14, -2.0), (0.93, -6.0)];

    /// <summary>A loop of four varied breaths, each about one design period long.</summary>
    private static void Add(SoundBook b, string name, double period, Cycle p, string? emoji = null) =>
        Add(b, name, period, p, Breathe, "flutter", emoji);

    private static void Add(SoundBook b, string name, double period, Cycle p, Action<SoundCanvas, Cycle, int> breathe, string mechanism, string? emoji = null) =>
        b.Add(name, period * Breaths.Sum(x => x.Length), c =>
        {
            double at = 0;
            for (int k = 0; k < Breaths.Length; k++)
            {
                var (len, db) = Breaths[k];
                breathe(c, p with
                {
                    Start = at + p.Start * len, Inhale = p.Inhale * len, Exhale = p.Exhale * len,
                    Flutter = p.Flutter * (1 + 0.04 * (k - 1.5)), Level = p.Level * (float)Shape.Db(db),
                }, k);
                at += period * len;
            }
        }, loop: true, emoji: emoji, mechanism: mechanism);

    public static void Fill(SoundBook b)
    {
        Add(b, "Classic Snore", 4.2, new Cycle());
        Add(b, "Light Snore", 4.0, new Cycle { Inhale = 1.2, Flutter = 46, Rough = 0.15, Breath = 0.7, Exhale = 1.9, ExhaleLevel = 0.5 }, "💤");
        Add(b, "Heavy Snorer", 4.6, new Cycle { Inhale = 1.9, Flutter = 27, Rough = 0.7, Breath = 0.3, Tract = 0.85, Exhale = 2.2, ExhaleLevel = 0.25 }, "🐻");
        Add(b, "Whistle Snore", 4.4, new Cycle { Inhale = 1.6, Flutter = 32, Exhale = 2.2, Whistle = 1650, ExhaleLevel = 0.35 }, WhistleBreath, "whistle", "🎵");
        Add(b, "Snort Snore", 4.2, new Cycle { Start = 1.3, Inhale = 1.2, Flutter = 34, Tract = 0.9, Exhale = 1.3, ExhaleLevel = 0.5 }, SnortBreath, "snort", "🐷");
        Add(b, "Cat Nap Purr", 1.5, new Cycle { Start = 0.1, Inhale = 0.65, Flutter = 26, Rough = 0.2, Tract = 1.3, Breath = 0.4, Exhale = 0.7, ExhaleLevel = 0.3, Level = 0.9f }, "🐈");
        Add(b, "Grandpa Lip Flap", 4.6, new Cycle { Inhale = 2.0, Flutter = 30, Rough = 0.6, Tract = 0.82, Exhale = 1.8, ExhaleLevel = 0.2, LipFlap = 17 }, "👴");
        Add(b, "Baby Snore", 3.2, new Cycle { Inhale = 1.0, Flutter = 60, Rough = 0.1, Tract = 1.45, Breath = 0.55, Exhale = 1.5, ExhaleLevel = 0.45 }, "👶");
    }
}
