using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// Wood breaking as a train of fibre cracks: under load the fibres creak in sparse ticks that come
/// faster, the main crack goes, then a burst of splinters snapping one after another, thinning out.
/// Every crack is an impulse rung by the stick's dry, low-Q resonances; the two halves knock low.
/// </summary>
internal static class WoodSplinter
{
    internal sealed record Stick
    {
        public double CreakSeconds { get; init; } = 0.09;
        public int CreakTicks { get; init; } = 9;
        public int Splinters { get; init; } = 140;
        public double SplinterSeconds { get; init; } = 0.3;
        public double[] Body { get; init; } = [540, 1150, 2200, 3900];
        public double Knock { get; init; } = 170;
        public double KnockLevel { get; init; } = 0.3;
    }

    public static void Snap(SoundCanvas c, Stick s, int salt = 0)
    {
        var rng = c.Fork(salt + 600);
        var pulses = new float[c.Frames];
        void Crack(double t, double a, ref Rng r)
        {
            int j = SoundCanvas.Samples(t);
            // Each fibre lets go in a fraction of a millisecond.
            for (int i = 0; i < 40 && j + i < pulses.Length; i++) pulses[j + i] += r.Bipolar() * (float)(a * Math.Exp(-i / 10.0));
        }
        // The creak before the break: ticks coming closer together.
        for (int k = 0; k < s.CreakTicks; k++)
        {
            double u = (double)k / s.CreakTicks;
            Crack(s.CreakSeconds * (1 - (1 - u) * (1 - u)), 0.25 + 0.3 * u, ref rng);
        }
        double main = s.CreakSeconds;
        Crack(main, 1.0, ref rng);
        Crack(main + 0.0012, 0.7, ref rng);
        // The splinters: dense just after the crack, then fewer and softer.
        for (int k = 0; k < s.Splinters; k++)
        {
            double d = s.SplinterSeconds * Math.Pow(rng.NextDouble(), 2.4);
            Crack(main + 0.002 + d, rng.Range(0.1, 0.55) * (1 - 0.7 * d / s.SplinterSeconds), ref rng);
        }
        var res = s.Body.Select((f, k) => Biquad.BandPass(f * rng.Range(0.95, 1.05), 8 - k)).ToArray();
        var dry = Biquad.HighPass(2500, 0.7);
        var buf = new float[c.Frames];
        for (int i = 0; i < buf.Length; i++)
        {
            float x = pulses[i];
            double y = dry.Process(x) * 0.35;
            for (int k = 0; k < res.Length; k++) y += res[k].Process(x) * (2.6 - 0.4 * k);
            buf[i] = (float)y;
        }
        // The halves knock as they part.
        if (s.KnockLevel > 0) Drums.Block(buf.AsSpan(SoundCanvas.Samples(main)), 0, s.KnockLevel, s.Knock, 0.07, ref rng);
        c.MixCentre(buf, 0);
    }
}
