/*
 * Synthesises things breaking and registers them in the SoundBook with one shared loudness
 * setting. Break does the glass and ice: it reads a Material, builds crack, crash body, optional
 * thump and shards in a buffer of its own, then filters the whole and mixes it into the canvas.
 * Plates and vases go to CeramicBreak, wood to WoodSplinter. Recipes that layer several Breaks
 * give each its own salt, which selects the fork of the canvas's generator.
 */
using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// Breakage: a noisy crash body (the object giving way, broadband and fast, high-passed near 1 kHz for
/// glass, lower and duller for ceramic), then shards: short noise bursts through narrow band-passes,
/// each with a few inharmonic partials, scattered, bouncing and thinning out into a settling tinkle.
/// </summary>
internal static class BreakingSounds
{
    /// <summary>
    /// Settings for one Break. Times are in seconds unless the name ends in Ms. Recipes set only
    /// what differs, so changing a default alters each one that leaves it alone.
    /// </summary>
    private sealed record Material
    {
        /// <summary>
        /// Shard pitches are drawn from FLo to 60% of FHi, and their partials are capped at FHi.
        /// The defaults give pitches of 2000-7200 Hz and nothing above 12000 in the partials, so
        /// FLo should stay below 0.6 * FHi.
        /// </summary>
        public double FLo { get; init; } = 2000;
        public double FHi { get; init; } = 12000;
        /// <summary>
        /// The upper bound is also scaled by 0.6: the defaults give partial decays of 0.02-0.18.
        /// </summary>
        public double DecayLo { get; init; } = 0.02;
        public double DecayHi { get; init; } = 0.3;
        public int Shards { get; init; } = 40;
        /// <summary>
        /// The window in which shards first land; must be above zero because the shard level
        /// divides by it.
        /// </summary>
        public double Spread { get; init; } = 1.0;
        public double CrackHp { get; init; } = 2000;
        public double CrackMs { get; init; } = 4;
        public double Thump { get; init; }
        public double ThumpLevel { get; init; }
        public double Start { get; init; } = 0.01;
        public double Dull { get; init; } = 16000;
        /// <summary>The crash body: length, level and band.</summary>
        public double BodyMs { get; init; } = 90;
        /// <summary>
        /// Zero skips the body and also its random draws, so the shards that follow come out
        /// different too.
        /// </summary>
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
        // A separate buffer lets the closing low-pass dull this break alone, not what the canvas
        // already holds.
        var buf = new float[c.Frames];
        var hp = Biquad.HighPass(m.CrackHp, 0.7);
        // Four decay constants long, counting 48 samples to the millisecond as the envelope does:
        // the noise ends near e^-4, about 2%.
        int crackN = SoundCanvas.Samples(m.CrackMs / 1000 * 4);
        for (int i = 0; i < crackN; i++)
            buf[Math.Min(at + i, c.Frames - 1)] += hp.Process(rng.Bipolar()) * (float)(0.7 * Math.Exp(-i / (m.CrackMs * 48.0)));
        // The crash body: broadband noise that gives way over BodyMs, roughened by fast flutter.
        if (m.BodyLevel > 0)
        {
            var bh = Biquad.HighPass(m.BodyHp, 0.7);
            var bl = Biquad.LowPass(m.BodyLp, 0.7);
            // The envelope's 6.9 makes BodyMs the time to fall by 60 dB (e^-6.9 is about 0.001).
            // Running three times as long lets the tail end unheard.
            int bodyN = SoundCanvas.Samples(m.BodyMs / 1000 * 3);
            double rough = 1;
            for (int i = 0; i < bodyN && at + i < c.Frames; i++)
            {
                double t = i * SoundCanvas.Dt;
                // The level is held for 96 samples and then jumps to a new draw, which gives the
                // crash its grain.
                if (i % 96 == 0) rough = rng.Range(0.4, 1.0);
                double env = Math.Min(1, t / 0.0015) * Math.Exp(-6.9 * t / (m.BodyMs / 1000));
                buf[at + i] += bl.Process(bh.Process(rng.Bipolar())) * (float)(m.BodyLevel * 1.2 * env * rough);
            }
        }
        if (m.ThumpLevel > 0)
            Drums.Block(buf.AsSpan(at), 0, m.ThumpLevel, m.Thump, 0.12, ref rng);
        // Allocated once outside the loop, since stack memory is not released until the method
        // returns. Each shard overwrites the first nm entries, at most four, and strikes only that
        // slice.
        Span<Mode> modes = stackalloc Mode[6];
        // Raising the draw to 2.2 crowds the shards forward: a draw of 0.5 gives 0.22, so about
        // half land in the first 22% of Spread.
        for (int k = 0; k < m.Shards; k++)
        {
            // Most shards land early; the stragglers trickle in later.
            double when = m.Spread * Math.Pow(rng.NextDouble(), 2.2);
            int nm = 2 + rng.Int(3);
            // At 7000 Hz with the default FHi, a partial ratio of 2.5 is cut to 12000 / 7000 =
            // 1.71. The first partial keeps ratio 1, as the cap is never below 1 / 0.6.
            double f = rng.LogRange(m.FLo, m.FHi * 0.6);
            for (int j = 0; j < nm; j++)
                modes[j] = new Mode(Math.Min(1 + j * rng.Range(0.35, 0.8), m.FHi / f), rng.Range(0.3, 1), rng.LogRange(m.DecayLo, m.DecayHi * 0.6));
            // A random cut of up to 14 dB, then a fade to half for the latest shards. It is worked
            // out before the bounces move the landing time on.
            double level = Shape.Db(-rng.Range(0, 14)) * (1 - 0.5 * when / m.Spread);
            double gap = rng.Range(0.05, 0.12);
            // One landing and at most two bounces; with Bounce at 0.5, about a quarter of the
            // shards reach the third hit.
            for (int hit = 0; hit < 3; hit++)
            {
                int start = at + SoundCanvas.Samples(when);
                // Later bounces would start later still, so the shard is finished.
                if (start >= c.Frames) break;
                Shard(buf, start, f, level, ref rng);
                Modal.Strike(buf, start, f, modes[..nm], level * 0.18, ref rng);
                // A bounce comes back sooner and softer.
                if (!rng.Chance(m.Bounce)) break;
                // With a first gap of 0.1 s the bounces come 0.1 and 0.16 s after the landing, at
                // 45% and 20% of its level.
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
        // Five decay constants, 7.5-30 ms in all, so the burst is below 1% when cut off.
        int n = SoundCanvas.Samples(ms / 1000 * 5);
        for (int i = 0; i < n && start + i < buf.Length; i++)
        {
            double t = i * SoundCanvas.Dt;
            // The 0.4 ms rise keeps the start from clicking.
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
            // The ring starts 0.04 s before the break, so the intact glass is heard first.
            Modal.Strike(c.L, SoundCanvas.Samples(0.01), 1320, [new(1, 1, 0.8), new(2.32, 0.5, 0.5), new(4.25, 0.3, 0.3)], 0.4, ref rng);
            Break(c, new Material { Start = 0.05, Shards = 22, Spread = 0.7, FLo = 3500, FHi = 13000, DecayHi = 0.4, CrackMs = 2 });
        }, lufs: L, emoji: "🍷");
        b.Add("Plate Smash", 1.4, c => CeramicBreak.Break(c, new CeramicBreak.Piece
        {
            // A flat dinner plate: a bright clank, then a spray of small chips.
            Ring = 1250, RingLevel = 0.55, CrackAt = 0.014, Pieces = 38, PieceLo = 1600, PieceHi = 6500, PieceT60 = 0.05, Spread = 0.8, Floor = 240, FloorLevel = 0.35,
        }), lufs: L, emoji: "🍽️", mechanism: "modal");
        b.Add("Wood Snap", 1.0, c => WoodSplinter.Snap(c, new WoodSplinter.Stick()), lufs: L, emoji: "🪵", mechanism: "splinter");
        b.Add("Bottle Break", 1.5, c => Break(c, new Material
        {
            FLo = 1500, FHi = 9000, Shards = 35, Spread = 1.0, ThumpLevel = 0.45, Thump = 320, DecayHi = 0.25, BodyLevel = 1.3,
        }), lufs: L, emoji: "🍾");
        b.Add("Mirror Shatter", 2.4, c =>
        {
            Break(c, new Material { Shards = 80, Spread = 2.0, FLo = 2500, FHi = 14000, DecayHi = 0.45, CrackMs = 6 });
            // Salt 1 draws a different scatter from the first layer, so this reads as more falling
            // glass and not an echo.
            Break(c, new Material { Start = 0.35, Shards = 30, Spread = 1.4, FLo = 3000, FHi = 12000 }, 1, 0.6f);
        }, lufs: L, emoji: "🪞");
        b.Add("Vase Crash", 1.8, c =>
        {
            // A tall vase: a lower, hollow clonk with the air inside it thumping, big shards, then pieces skittering away.
            CeramicBreak.Break(c, new CeramicBreak.Piece
            {
                Ring = 640, RingLevel = 0.5, CrackAt = 0.02, Crunch = 70, Pieces = 44, PieceLo = 700, PieceHi = 3200, PieceT60 = 0.09, Spread = 0.6,
                Cavity = 260, CavityLevel = 0.5, Floor = 150, FloorLevel = 0.5, Bounce = 0.65,
            });
            // Ring, crunch and floor levels are zero, leaving only the late, small pieces.
            CeramicBreak.Break(c, new CeramicBreak.Piece
            {
                Start = 0.45, RingLevel = 0, Crunch = 0, Pieces = 18, PieceLo = 1500, PieceHi = 5000, PieceT60 = 0.03, Spread = 0.9, FloorLevel = 0, Bounce = 0.8,
            }, 1, 0.6f);
        }, lufs: L, emoji: "🏺", mechanism: "modal");
        b.Add("Ice Crack", 2.0, c =>
        {
            double[] at = [0.01, 0.35, 0.5, 1.05];
            for (int k = 0; k < at.Length; k++)
            {
                // Each crack sheds more shards but is quieter: 8, 11, 14 and 17 shards at gains 1,
                // 0.85, 0.7 and 0.55.
                Break(c, new Material { Start = at[k], FLo = 3000, FHi = 9000, DecayLo = 0.01, DecayHi = 0.06, Shards = 8 + 3 * k, Spread = 0.15, CrackMs = 3, CrackHp = 1200 }, k, 1 - 0.15f * k);
                // Ice under tension rings with a dispersive "pew": high frequencies arrive first.
                var pew = c.NewBuffer(0.3);
                var o = new Osc(0);
                for (int i = 0; i < pew.Length; i++)
                {
                    double t = i * SoundCanvas.Dt;
                    // Later cracks start their glide lower, at 4000, 3400, 2800 and 2200 Hz, and
                    // all head for 350 Hz.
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
            // Starts 0.01 s into the 0.05 s pop, so the glass gives way while the bulb is still
            // popping.
            Break(c, new Material { Start = 0.02, Shards = 24, Spread = 0.6, FLo = 3500, FHi = 14000, DecayHi = 0.3, CrackMs = 2, BodyMs = 60 }, 0, 0.9f);
        }, lufs: L, emoji: "💡");
    }
}
