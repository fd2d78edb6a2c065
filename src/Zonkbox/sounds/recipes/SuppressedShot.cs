using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// A shot through a suppressor: no crack, the gas leaves through a stack of baffles. Each chamber
/// lets its share out a little later, duller and softer, so the report smears into a short "pfft";
/// the can's air volume rings low underneath.
/// </summary>
internal static class SuppressedShot
{
    internal sealed record Can
    {
        public int Chambers { get; init; } = 7;
        public double ChamberMs { get; init; } = 0.45;
        public double PuffMs { get; init; } = 28;
        public double Top { get; init; } = 5200;
        public double BodyHz { get; init; } = 210;
        public double BodyLevel { get; init; } = 0.35;
    }

    public static float[] Puff(Can s, ref Rng rng)
    {
        double tau = s.PuffMs / 1000;
        int exN = SoundCanvas.Samples(tau * 7);
        var excite = new float[exN];
        for (int i = 0; i < exN; i++)
        {
            double t = i * SoundCanvas.Dt;
            excite[i] = rng.Bipolar() * (float)(Math.Min(1, t / 0.0015) * Math.Exp(-t / tau));
        }
        int span = SoundCanvas.Samples(s.Chambers * s.ChamberMs / 1000) + 1;
        var dst = new float[exN + span + SoundCanvas.Samples(0.12)];
        for (int k = 0; k < s.Chambers; k++)
        {
            // The first chamber takes most of the blast; the rest trickle out through ever smaller holes.
            int off = SoundCanvas.Samples(k * s.ChamberMs / 1000 * rng.Range(0.8, 1.2));
            var lp = Biquad.LowPass(s.Top / (1 + 0.45 * k), 0.8);
            float g = (float)(Math.Pow(0.72, k));
            for (int i = 0; i < exN; i++) dst[off + i] += lp.Process(excite[i]) * g;
        }
        // The can's air: a low resonance that the gas pushes once.
        var body = Biquad.BandPass(s.BodyHz, 4);
        var low = Biquad.HighPass(90, 0.7);
        for (int i = 0; i < dst.Length; i++)
        {
            float b = body.Process(i < exN ? excite[i] : 0) * (float)(s.BodyLevel * 6);
            dst[i] = low.Process(dst[i] * 0.9f + b);
        }
        return dst;
    }
}
