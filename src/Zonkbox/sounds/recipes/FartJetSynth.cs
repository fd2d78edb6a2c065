using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

internal sealed class JetPlan
{
    public required double Seconds { get; init; }
    /// <summary>The valve's own frequency; the limit cycle settles near it.</summary>
    public required Curve F0 { get; init; }
    public Curve? Amp { get; init; }
    /// <summary>How hard the valve slaps: near 0 it swings smoothly, above 2 it snaps open and shut.</summary>
    public double Snap { get; init; } = 1.5;
    /// <summary>Pressure noise pushing the valve, which makes each swing its own length.</summary>
    public double Jitter { get; init; } = 0.3;
    /// <summary>Share of hiss in the jet (the rest is the flow's own pulse).</summary>
    public double Hiss { get; init; } = 0.6;
    public double HissLo { get; init; } = 500;
    public double HissHi { get; init; } = 2500;
    /// <summary>The cavity the jet blows into: resonant low-pass corner and Q.</summary>
    public double Cavity { get; init; } = 700;
    public double CavityQ { get; init; } = 2;
    public double Drive { get; init; } = 1.8;
    public double VibratoHz { get; init; }
    public double VibratoCents { get; init; }
}

/// <summary>
/// An air jet through a flapping aperture: the aperture is a self-oscillating valve (a van der Pol
/// limit cycle pushed by pressure noise), and the air through it is turbulent hiss plus its own flow
/// pulse, both scaled by how far the valve stands open, into a resonant cavity.
/// </summary>
internal static class FartJetSynth
{
    public static float[] Render(JetPlan s, ref Rng rng)
    {
        int n = SoundCanvas.Samples(s.Seconds);
        var dst = new float[n];
        var amp0 = s.Amp ?? new Curve(0, 0, 0.03, 1, s.Seconds * 0.8, 0.9, s.Seconds, 0);
        var hissHp = Biquad.HighPass(s.HissLo, 0.7);
        var hissLp = Biquad.LowPass(s.HissHi, 0.7);
        var cavity = Biquad.LowPass(s.Cavity, s.CavityQ);
        var dc = new OnePole(25);
        double x = 0.5, v = 0, vib = 0, vibMul = 1, push = 0;
        const double dt = SoundCanvas.Dt;
        int fadeFrom = n - SoundCanvas.Samples(0.012);
        for (int i = 0; i < n; i++)
        {
            double t = i * dt;
            // Vibrato is slow: worked out once every 16 samples.
            if (s.VibratoCents > 0 && (i & 15) == 0) vibMul = Math.Pow(2, s.VibratoCents / 1200 * Math.Sin(2 * Math.PI * (vib + s.VibratoHz * t)));
            double f0 = s.F0.At(t) * vibMul;
            double w = 2 * Math.PI * f0;
            // Slowly wandering pressure: a low-passed random push on the valve.
            push += (rng.Bipolar() - push) * 0.004;
            v += dt * (s.Snap * w * (1 - x * x) * v - w * w * x + w * w * s.Jitter * push * 4);
            x += dt * v;
            double open = Math.Max(0, x * 0.5);
            double flow = open * Math.Sqrt(open);
            double hiss = hissLp.Process(hissHp.Process(rng.Bipolar())) * flow * 3;
            double pulse = dc.HighPass((float)flow) * 2;
            double src = s.Hiss * hiss + (1 - s.Hiss) * pulse;
            double y = cavity.Process((float)src);
            double amp = amp0.At(t) * (i > fadeFrom ? (double)(n - i) / (n - fadeFrom) : 1);
            dst[i] = Shape.Sat((float)(y * s.Drive * amp));
        }
        return dst;
    }
}
