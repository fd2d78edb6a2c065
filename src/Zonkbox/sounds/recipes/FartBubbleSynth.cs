using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

internal sealed class WetPlan
{
    public required double Seconds { get; init; }
    /// <summary>Sputters a second: each one squelches and bursts a few bubbles.</summary>
    public required Curve Rate { get; init; }
    public Curve? Amp { get; init; }
    public double RadiusLo { get; init; } = 0.004;
    public double RadiusHi { get; init; } = 0.012;
    /// <summary>Bubbles burst per sputter, on average.</summary>
    public double PerBurst { get; init; } = 2.5;
    /// <summary>Level of the low squelch under the bubbles.</summary>
    public double Body { get; init; } = 0.6;
    public double BodyCut { get; init; } = 380;
    public double Drive { get; init; } = 2;
}

/// <summary>
/// A wet, bubbly one: a sputtering flutter, each sputter a short low squelch of noise and a few
/// bubbles bursting at their own resonances, their sizes drawn per burst.
/// </summary>
internal static class FartBubbleSynth
{
    public static float[] Render(WetPlan s, ref Rng rng)
    {
        int n = SoundCanvas.Samples(s.Seconds);
        var dst = new float[n];
        var amp0 = s.Amp ?? new Curve(0, 0, 0.02, 1, s.Seconds * 0.75, 0.8, s.Seconds, 0);
        var body = Biquad.LowPass(s.BodyCut, 1.6);
        var body2 = Biquad.LowPass(s.BodyCut * 2, 0.7);
        double ph = 1, rate = s.Rate.At(0), open = 0.45, level = 1;
        for (int i = 0; i < n; i++)
        {
            double t = i * SoundCanvas.Dt;
            ph += rate * SoundCanvas.Dt;
            if (ph >= 1)
            {
                ph -= Math.Floor(ph);
                rate = s.Rate.At(t) * rng.Range(0.75, 1.3);
                open = rng.Range(0.3, 0.6);
                level = rng.Range(0.55, 1);
                double a = amp0.At(t);
                int count = (int)(s.PerBurst * rng.Range(0.4, 1.6) + 0.5);
                for (int k = 0; k < count; k++)
                {
                    double r = rng.LogRange(s.RadiusLo, s.RadiusHi);
                    int at = i + SoundCanvas.Samples(rng.Range(0, 0.5 / rate));
                    Bubbles.Add(dst, at, Bubbles.HzForRadius(r), Math.Clamp(r * 1.6, 0.004, 0.03), a * rng.Range(0.35, 0.9), rng.Range(0.1, 0.3));
                }
            }
            // The squelch: a low noise puff while the sputter stands open.
            double g = ph < open ? Math.Sin(Math.PI * ph / open) : 0;
            double squelch = body2.Process(body.Process(rng.Bipolar())) * g * g * level * s.Body * 2.5;
            dst[i] += (float)(squelch * amp0.At(t));
        }
        int fadeFrom = n - SoundCanvas.Samples(0.012);
        for (int i = 0; i < n; i++)
        {
            double fade = i > fadeFrom ? (double)(n - i) / (n - fadeFrom) : 1;
            dst[i] = Shape.Sat((float)(dst[i] * s.Drive * fade));
        }
        return dst;
    }
}
