using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// Breakage: a noisy crash body (the object giving way, broadband and fast, high-passed near 1 kHz for
/// glass, lower and duller for ceramic), then shards: short noise bursts through narrow band-passes,
/// each with a few inharmonic partials, scattered, bouncing and thinning out into a settling tinkle.
/// </summary>
internal static class BreakingSounds
{
    private sealed record Material
    {
        public double FLo { get; init; } = 2000;
        public double FHi { get; init; } = 12000;
        public double DecayLo { get; init; } = 0.02;
        public double DecayHi { get; init; } = 0.3;
        public int Shards { get; init; } = 40;
        public double Spread { get; init; } = 1.0;
        public double CrackHp { get; init; } = 2000;
        public double CrackMs { get; init; } = 4;
        public double Thump { get; init; }
        public double ThumpLevel { get; init; }
        public double Start { get; init; } = 0.01;
        public double Dull { get; init; } = 16000;
        /// <summary>The crash body: length, level and band.</summary>
        public double BodyMs { get; init; } = 90;
        public double BodyLevel { get; init; } = 1.0;
        public double BodyHp { get; init; } = 1000;
        public double BodyLp { get; init; } = 12000;
        /// <summary>How often a shard bounces once more (0-1).</summary>
        public double Bounce { get; init; } = 0.5;
    }

    private static void Break(SoundCanvas c, Material m, int salt = 0, float gain = 1)
    {
        var rng = c.Fork(salt);
        int at = SoundCanvas.Samples(m.Start);
        var buf = new float[c.Frames];
        var hp = Biquad.HighPass(m.CrackHp, 0.7);
        int crackN = SoundCanvas.Samples(m.CrackMs / 1000 * 4);
        for (int i = 0; i < crackN; i++)
            buf[Math.Min(at + i, c.Frames - 1)] += hp.Process(rng.Bipolar()) * (float)(0.7 * Math.Exp(-i / (m.CrackMs * 48.0)));
        // The crash body: broadband noise that gives way over BodyMs, roughened by fast flutter.
        if (m.BodyLevel > 0)
        {
            var bh = Biquad.HighPass(m.BodyHp, 0.7);
            var bl = Biquad.LowPass(m.BodyLp, 0.7);
            int bodyN = SoundCanvas.Samples(m.BodyMs / 1000 * 3);
            double rough = 1;
            for (int i = 0; i < bodyN && at + i < c.Frames; i++)
            {
                double t = i * SoundCanvas.Dt;
                if (i % 96 == 0) rough = rng.Range(0.4, 1.0);
                double env = Math.Min(1, t / 0.0015) * Math.Exp(-6.9 * t / (m.BodyMs / 1000));
                buf[at + i] += bl.Process(bh.Process(rng.Bipolar())) * (float)(m.BodyLevel * 1.2 * env * rough);
            }
        }
        if (m.ThumpLevel > 0)
            Drums.Block(buf.AsSpan(at), 0, m.ThumpLevel, m.Thump, 0.12, ref rng);
        Span<Mode> modes = stackalloc Mode[6];
        for (int k = 0; k < m.Shards; k++)
        {
            // Most shards land early; the stragglers trickle in later.
            double when = m.Spread * Math.Pow(rng.NextDouble(), 2.2);
            int nm = 2 + rng.Int(3);
            double f = rng.LogRange(m.FLo, m.FHi * 0.6);
            for (int j = 0; j < nm; j++)
                modes[j] = new Mode(Math.Min(1 + j * rng.Range(0.35, 0.8), m.FHi / f), rng.Range(0.3, 1), rng.LogRange(m.DecayLo, m.DecayHi * 0.6));
            double level = Shape.Db(-rng.Range(0, 14)) * (1 - 0.5 * when / m.Spread);
            double gap = rng.Range(0.05, 0.12);
            for (int hit = 0; hit < 3; hit++)
            {
                int start = at + SoundCanvas.Samples(when);
                if (start >= c.Frames) break;
                Shard(buf, start, f, level, ref rng);
                Modal.Strike(buf, start, f, modes[..nm], level * 0.18, ref rng);
                // A bounce comes back sooner and softer.
                if (!rng.Chance(m.Bounce)) break;
                when += gap;
                gap *= 0.6;
                level *= 0.45;
            }
        }
        var lp = Biquad.LowPass(m.Dull, 0.7);
        lp.Process(buf);
        c.MixCentre(buf, 0, gain);
    }

    /// <summary>One shard's tick: a burst of noise a few milliseconds long through a narrow band-pass.</summary>
    private static void Shard(float[] buf, int start, double f, double level, ref Rng rng)
    {
        var bp = Biquad.BandPass(f, rng.Range(6, 16));
        double ms = rng.Range(1.5, 6);
        int n = SoundCanvas.Samples(ms / 1000 * 5);
        for (int i = 0; i < n && start + i < buf.Length; i++)
        {
            double t = i * SoundCanvas.Dt;
            double env = Math.Min(1, t / 0.0004) * Math.Exp(-t / (ms / 1000));
            buf[start + i] += bp.Process(rng.Bipolar()) * (float)(level * 2.2 * env);
        }
    }

    public static void Fill(SoundBook b)
    {
        const double L = SoundBook.SpikyLufs;
        b.Add("Window Smash", 1.8, c => Break(c, new Material { Shards = 60, Spread = 1.4, ThumpLevel = 0.5, Thump = 180 }), lufs: L, emoji: "🪟");
        b.Add("Wine Glass Drop", 1.4, c =>
        {
            // The glass rings as it hits, then gives.
            var rng = c.Fork(9);
            Modal.Strike(c.L, SoundCanvas.Samples(0.01), 1320, [new(1, 1, 0.8), new(2.32, 0.5, 0.5), new(4.25, 0.3, 0.3)], 0.4, ref rng);
            Break(c, new Material { Start = 0.05, Shards = 22, Spread = 0.7, FLo = 3500, FHi = 13000, DecayHi = 0.4, CrackMs = 2 });
        }, lufs: L, emoji: "🍷");
        b.Add("Plate Smash", 1.4, c => Break(c, new Material
        {
            FLo = 1000, FHi = 5000, DecayLo = 0.015, DecayHi = 0.12, Shards = 45, Spread = 0.9, CrackHp = 800, ThumpLevel = 0.4, Thump = 260,
            BodyHp = 400, BodyLp = 5000, BodyMs = 110, Bounce = 0.6,
        }), lufs: L, emoji: "🍽️");
        b.Add("Wood Snap", 1.0, c =>
        {
            Break(c, new Material { FLo = 400, FHi = 1800, DecayLo = 0.02, DecayHi = 0.08, Shards = 14, Spread = 0.12, CrackHp = 500, CrackMs = 10, Dull = 4000, ThumpLevel = 1.2, Thump = 150, BodyHp = 300, BodyLp = 3000, BodyMs = 40, BodyLevel = 0.6, Bounce = 0 });
            // Fibres tearing after the first crack.
            Break(c, new Material { Start = 0.09, FLo = 500, FHi = 2200, DecayLo = 0.01, DecayHi = 0.05, Shards = 28, Spread = 0.35, CrackHp = 600, CrackMs = 12, Dull = 3500, ThumpLevel = 0.5, Thump = 190, BodyLevel = 0, Bounce = 0 }, 1, 0.7f);
        }, lufs: L, emoji: "🪵");
        b.Add("Bottle Break", 1.5, c => Break(c, new Material
        {
            FLo = 1500, FHi = 9000, Shards = 35, Spread = 1.0, ThumpLevel = 0.45, Thump = 320, DecayHi = 0.25, BodyLevel = 1.3,
        }), lufs: L, emoji: "🍾");
        b.Add("Mirror Shatter", 2.4, c =>
        {
            Break(c, new Material { Shards = 80, Spread = 2.0, FLo = 2500, FHi = 14000, DecayHi = 0.45, CrackMs = 6 });
            Break(c, new Material { Start = 0.35, Shards = 30, Spread = 1.4, FLo = 3000, FHi = 12000 }, 1, 0.6f);
        }, lufs: L, emoji: "🪞");
        b.Add("Vase Crash", 1.8, c =>
        {
            Break(c, new Material { FLo = 900, FHi = 4500, DecayHi = 0.18, Shards = 50, Spread = 0.6, ThumpLevel = 0.8, Thump = 210, CrackHp = 700, BodyHp = 350, BodyLp = 4500, BodyMs = 140 });
            // Pieces skitter across the floor.
            Break(c, new Material { Start = 0.5, FLo = 1200, FHi = 5000, DecayHi = 0.06, Shards = 18, Spread = 1.1, CrackMs = 1 }, 1, 0.5f);
        }, lufs: L, emoji: "🏺");
        b.Add("Ice Crack", 2.0, c =>
        {
            double[] at = [0.01, 0.35, 0.5, 1.05];
            for (int k = 0; k < at.Length; k++)
            {
                Break(c, new Material { Start = at[k], FLo = 3000, FHi = 9000, DecayLo = 0.01, DecayHi = 0.06, Shards = 8 + 3 * k, Spread = 0.15, CrackMs = 3, CrackHp = 1200 }, k, 1 - 0.15f * k);
                // Ice under tension rings with a dispersive "pew": high frequencies arrive first.
                var pew = c.NewBuffer(0.3);
                var o = new Osc(0);
                for (int i = 0; i < pew.Length; i++)
                {
                    double t = i * SoundCanvas.Dt;
                    pew[i] = (float)(o.Sine(Shape.ExpLerp(4000 - 600 * k, 350, t / 0.25)) * Math.Exp(-t / 0.08) * Math.Min(1, t / 0.001) * 0.5);
                }
                c.MixCentre(pew, SoundCanvas.Samples(at[k] + 0.002));
            }
        }, lufs: L, emoji: "🧊");
        b.Add("Light Bulb Pop", 1.2, c =>
        {
            var rng = c.Fork(7);
            var pop = c.NewBuffer(0.05);
            for (int i = 0; i < pop.Length; i++) pop[i] = (float)(0.5 * Math.Sin(2 * Math.PI * 620 * i * SoundCanvas.Dt) * Math.Exp(-i / 900.0) + 0.5 * rng.Bipolar() * Math.Exp(-i / 240.0));
            c.MixCentre(pop, SoundCanvas.Samples(0.01));
            Break(c, new Material { Start = 0.02, Shards = 24, Spread = 0.6, FLo = 3500, FHi = 14000, DecayHi = 0.3, CrackMs = 2, BodyMs = 60 }, 0, 0.9f);
        }, lufs: L, emoji: "💡");
    }
}
