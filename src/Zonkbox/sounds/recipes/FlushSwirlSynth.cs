using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

internal sealed class SwirlPlan
{
    public required double Seconds { get; init; }
    /// <summary>Bubbles born per second over time: the water's churn.</summary>
    public required Curve Rate { get; init; }
    /// <summary>The typical bubble radius in metres over time; the swirl swings it about this.</summary>
    public required Curve Radius { get; init; }
    public double Spread { get; init; } = 0.45;
    public double SwirlHz { get; init; } = 0.7;
    /// <summary>Chance per bubble of a big glug from the drain instead.</summary>
    public double Glugs { get; init; } = 0.01;
    public Curve? Amp { get; init; }
    /// <summary>The hush of the bubbles too small and many to draw one by one.</summary>
    public double Hush { get; init; } = 0.25;
}

/// <summary>
/// Water made of bubbles: a cloud of thousands of small bubbles born at random, each ringing at its
/// own resonance; the swirl round the bowl sweeps their sizes up and down, and now and then a big one
/// glugs down the drain.
/// </summary>
internal static class FlushSwirlSynth
{
    public static float[] Render(SwirlPlan s, ref Rng rng)
    {
        int n = SoundCanvas.Samples(s.Seconds);
        var dst = new float[n];
        var amp = s.Amp ?? new Curve(0, 0, 0.1, 1, s.Seconds * 0.6, 0.8, s.Seconds, 0);
        double sw = rng.NextDouble();
        double t = 0;
        while (t < s.Seconds)
        {
            double rate = Math.Max(1, s.Rate.At(t));
            t += -Math.Log(1 - rng.NextDouble() * 0.999) / rate;
            if (t >= s.Seconds) break;
            double a = amp.At(t);
            double swing = Math.Pow(2, 0.9 * Math.Sin(2 * Math.PI * (sw + s.SwirlHz * t)));
            if (rng.Chance(s.Glugs))
            {
                double big = rng.Range(0.01, 0.02);
                Bubbles.Add(dst, SoundCanvas.Samples(t), Bubbles.HzForRadius(big), big * 1.6, a * rng.Range(0.6, 1.1), 0.3);
                continue;
            }
            double r = s.Radius.At(t) * swing * Math.Exp(s.Spread * rng.Gauss());
            r = Math.Clamp(r, 0.0004, 0.02);
            // Small bubbles ring briefly and quietly; the few big ones carry the body.
            double gain = a * rng.Range(0.2, 1) * Math.Sqrt(r / 0.004);
            Bubbles.Add(dst, SoundCanvas.Samples(t), Bubbles.HzForRadius(r), Math.Clamp(r * 0.9, 0.0015, 0.02), gain * 0.5, rng.Range(0.05, 0.35));
        }
        if (s.Hush > 0)
        {
            var hp = Biquad.HighPass(1500, 0.7);
            var lp = Biquad.LowPass(6000, 0.7);
            for (int i = 0; i < n; i++) dst[i] += (float)(lp.Process(hp.Process(rng.Bipolar())) * amp.At(i * SoundCanvas.Dt) * s.Hush * 0.3);
        }
        return dst;
    }
}
