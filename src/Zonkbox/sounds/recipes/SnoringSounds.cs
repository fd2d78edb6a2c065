using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// Snores that loop: an inhaled palate flutter (25-50 Hz pulses through snore formants) and a quiet
/// exhale. Every layer is added with wrap-around, so the exhale's tail folds into the head.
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
        public double Whistle { get; init; }
        public bool Snort { get; init; }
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
            Amp = p.Snort ? new Curve(0, 0, d * 0.4, 0.8, d * 0.9, 1, d, 0) : new Curve(0, 0, d * 0.35, 0.9, d * 0.7, 1, d, 0),
            Vowels = VowelPath.Of(Snore),
        }, ref rng);
        Biquad.LowPass(5000, 0.7).Process(inhale);
        c.MixCentre(inhale, SoundCanvas.Samples(p.Start), 1.6f * p.Level);
        if (p.Snort)
        {
            // The airway slams shut: a short, hard noise burst.
            var burst = c.NewBuffer(0.12);
            var bp = Biquad.BandPass(700, 1.2);
            for (int i = 0; i < burst.Length; i++) burst[i] = bp.Process(rng.Bipolar()) * (float)(0.8 * Math.Exp(-i / 2400.0));
            c.MixCentre(burst, SoundCanvas.Samples(p.Start + d - 0.04), p.Level);
        }
        double ex = p.Start + d + 0.15;
        var breath = VoiceSynth.Whisper(p.Exhale, new Curve(0, 0, p.Exhale * 0.2, 1, p.Exhale * 0.6, 0.6, p.Exhale, 0),
            VowelPath.Of(Vowel.Schwa with { F1 = 500, F2 = 1400 }), p.Tract, ref rng, 250);
        // Out through the nose: softer and duller than the snore.
        var dull = Biquad.LowPass(2500, 0.7);
        dull.Process(breath);
        c.MixCentre(breath, SoundCanvas.Samples(ex), (float)(p.ExhaleLevel * p.Level));
        if (p.Whistle > 0)
        {
            var w = c.NewBuffer(p.Exhale * 0.7);
            var o = new Osc(0);
            for (int i = 0; i < w.Length; i++)
            {
                double t = i * SoundCanvas.Dt;
                w[i] = o.Sine(p.Whistle * (1 - 0.1 * t / (p.Exhale * 0.7)) * (1 + 0.005 * Math.Sin(2 * Math.PI * 5 * t))) * Shape.Hann(t, p.Exhale * 0.7) * 0.12f;
            }
            c.MixCentre(w, SoundCanvas.Samples(ex + 0.1), p.Level);
        }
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
    /// How each of a loop's four breaths differs from the design breath, in length and level: a
    /// sleeper never breathes twice alike, and no two of these are within 5 % and 1 dB of each other.
    /// </summary>
    internal static readonly (double Length, double LevelDb)[] Breaths = [(1.0, 0), (0.84, -4.0), (1.14, -2.0), (0.93, -6.0)];

    /// <summary>A loop of four varied breaths, each about one design period long.</summary>
    private static void Add(SoundBook b, string name, double period, Cycle p, string? emoji = null) =>
        b.Add(name, period * Breaths.Sum(x => x.Length), c =>
        {
            double at = 0;
            for (int k = 0; k < Breaths.Length; k++)
            {
                var (len, db) = Breaths[k];
                Breathe(c, p with
                {
                    Start = at + p.Start * len, Inhale = p.Inhale * len, Exhale = p.Exhale * len,
                    Flutter = p.Flutter * (1 + 0.04 * (k - 1.5)), Level = p.Level * (float)Shape.Db(db),
                }, k);
                at += period * len;
            }
        }, loop: true, emoji: emoji, mechanism: "flutter");

    public static void Fill(SoundBook b)
    {
        Add(b, "Classic Snore", 4.2, new Cycle());
        Add(b, "Light Snore", 4.0, new Cycle { Inhale = 1.2, Flutter = 46, Rough = 0.15, Breath = 0.7, Exhale = 1.9, ExhaleLevel = 0.5 }, "💤");
        Add(b, "Heavy Snorer", 4.6, new Cycle { Inhale = 1.9, Flutter = 27, Rough = 0.7, Breath = 0.3, Tract = 0.85, Exhale = 2.2, ExhaleLevel = 0.25 }, "🐻");
        Add(b, "Whistle Snore", 4.4, new Cycle { Inhale = 1.4, Flutter = 38, Exhale = 2.4, Whistle = 1650, ExhaleLevel = 0.2 }, "🎵");
        Add(b, "Snort Snore", 4.2, new Cycle { Inhale = 1.3, Flutter = 31, Rough = 0.5, Snort = true, Exhale = 2.1 }, "🐷");
        Add(b, "Cat Nap Purr", 1.5, new Cycle { Start = 0.1, Inhale = 0.65, Flutter = 26, Rough = 0.2, Tract = 1.3, Breath = 0.4, Exhale = 0.7, ExhaleLevel = 0.3, Level = 0.9f }, "🐈");
        Add(b, "Grandpa Lip Flap", 4.6, new Cycle { Inhale = 2.0, Flutter = 30, Rough = 0.6, Tract = 0.82, Exhale = 1.8, ExhaleLevel = 0.2, LipFlap = 17 }, "👴");
        Add(b, "Baby Snore", 3.2, new Cycle { Inhale = 1.0, Flutter = 60, Rough = 0.1, Tract = 1.45, Breath = 0.55, Exhale = 1.5, ExhaleLevel = 0.45 }, "👶");
    }
}
