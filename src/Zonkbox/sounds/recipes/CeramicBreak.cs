using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// Ceramic giving way, as struck modes: the whole piece rings for an instant until the fracture
/// runs through it and chokes the ring, a crunch of tiny cracks, then the pieces, each a small
/// body with its own few modes, clink down and bounce. A hollow piece also thumps with its air.
/// </summary>
internal static class CeramicBreak
{
    internal sealed record Piece
    {
        public double Start { get; init; }
        public double Ring { get; init; } = 1100;
        public Mode[] RingModes { get; init; } =
            [new(1, 1, 0.5), new(1.62, 0.8, 0.4), new(2.41, 0.6, 0.3), new(3.07, 0.45, 0.25), new(4.3, 0.3, 0.2), new(5.6, 0.2, 0.15)];
        public double RingLevel { get; init; } = 0.5;
        /// <summary>How long the whole piece rings before the crack chokes it.</summary>
        public double CrackAt { get; init; } = 0.012;
        public int Crunch { get; init; } = 40;
        public int Pieces { get; init; } = 30;
        public double PieceLo { get; init; } = 1400;
        public double PieceHi { get; init; } = 5500;
        public double PieceT60 { get; init; } = 0.06;
        public double Spread { get; init; } = 0.9;
        public double Bounce { get; init; } = 0.55;
        public double Cavity { get; init; }
        public double CavityLevel { get; init; }
        public double Floor { get; init; } = 180;
        public double FloorLevel { get; init; } = 0.4;
    }

    public static void Break(SoundCanvas c, Piece p, int salt = 0, float gain = 1)
    {
        var rng = c.Fork(salt + 500);
        var buf = new float[c.Frames];
        int at = SoundCanvas.Samples(p.Start), crack = at + SoundCanvas.Samples(p.CrackAt);

        // The whole piece rings, then the fracture damps it within a few milliseconds.
        var ring = new float[Math.Min(c.Frames - at, SoundCanvas.Samples(0.4))];
        Modal.Strike(ring, 0, p.Ring, p.RingModes, p.RingLevel, ref rng, detune: 0.01);
        int choke = crack - at;
        for (int i = choke; i < ring.Length; i++) ring[i] *= (float)Math.Exp(-(i - choke) * SoundCanvas.Dt / 0.012);
        for (int i = 0; i < ring.Length; i++) buf[at + i] += ring[i];

        // The crack and the crunch: a sharp click, then tiny cracks running out over ~30 ms.
        var hp = Biquad.HighPass(700, 0.7);
        var cavity = Biquad.BandPass(Math.Max(p.Cavity, 50), 6);
        int crunchN = Math.Min(SoundCanvas.Samples(0.06), c.Frames - crack);
        var grains = new float[crunchN];
        for (int i = 0; i < Math.Min(48, crunchN); i++) grains[i] += rng.Bipolar() * (float)Math.Exp(-i / 10.0);
        for (int k = 0; k < p.Crunch; k++)
        {
            int g0 = (int)(crunchN * Math.Pow(rng.NextDouble(), 1.8));
            float a = (float)(rng.Range(0.1, 0.6) * (1 - (double)g0 / crunchN));
            for (int i = 0; i < 12 && g0 + i < crunchN; i++) grains[g0 + i] += rng.Bipolar() * a * (float)Math.Exp(-i / 3.0);
        }
        for (int i = 0; i < crunchN; i++)
        {
            float x = grains[i];
            buf[crack + i] += hp.Process(x) * 1.4f + (p.CavityLevel > 0 ? cavity.Process(x) * (float)(p.CavityLevel * 8) : 0);
        }
        if (p.CavityLevel > 0)
            for (int i = crunchN; i < Math.Min(crunchN + SoundCanvas.Samples(0.15), c.Frames - crack); i++) buf[crack + i] += cavity.Process(0) * (float)(p.CavityLevel * 8);
        if (p.FloorLevel > 0) Drums.Block(buf.AsSpan(at), 0, p.FloorLevel, p.Floor, 0.08, ref rng);

        // The pieces: each its own small body, landing and bouncing sooner and softer each time.
        Span<Mode> modes = stackalloc Mode[3];
        for (int k = 0; k < p.Pieces; k++)
        {
            double when = p.CrackAt + 0.01 + p.Spread * Math.Pow(rng.NextDouble(), 1.7);
            double f = rng.LogRange(p.PieceLo, p.PieceHi);
            double t60 = p.PieceT60 * rng.Range(0.5, 1.5);
            modes[0] = new Mode(1, 1, t60);
            modes[1] = new Mode(rng.Range(1.45, 1.95), rng.Range(0.4, 0.8), t60 * 0.7);
            modes[2] = new Mode(rng.Range(2.3, 3.1), rng.Range(0.2, 0.5), t60 * 0.45);
            double level = Shape.Db(-rng.Range(0, 12)) * (1 - 0.6 * (when - p.CrackAt) / (p.Spread + 0.01)) * 0.16;
            double gap = rng.Range(0.04, 0.1);
            for (int hit = 0; hit < 4; hit++)
            {
                int start = at + SoundCanvas.Samples(when);
                if (start >= c.Frames) break;
                Modal.Strike(buf, start, f, modes, level, ref rng);
                // The chip's edge on the floor: a click a fraction of a millisecond long.
                for (int i = 0; i < 24 && start + i < c.Frames; i++) buf[start + i] += rng.Bipolar() * (float)(level * 1.5 * Math.Exp(-i / 4.0));
                if (!rng.Chance(p.Bounce)) break;
                when += gap;
                gap *= 0.6;
                level *= 0.5;
            }
        }
        c.MixCentre(buf, 0, gain);
    }
}
