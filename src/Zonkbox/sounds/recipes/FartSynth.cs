using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

internal sealed class FartPlan
{
    public required double Seconds { get; init; }
    public required Curve F0 { get; init; }
    /// <summary>Level over time; by default a quick swell held to a short fade.</summary>
    public Curve? Amp { get; init; }
    public double Jitter { get; init; } = 0.17;
    public double FlutterHz { get; init; } = 12;
    public double FlutterDepth { get; init; } = 0.4;
    public double CutLo { get; init; } = 300;
    public double CutHi { get; init; } = 620;
    public double Q { get; init; } = 3;
    /// <summary>Share of pulse-gated noise in the source.</summary>
    public double Noise { get; init; } = 0.25;
    /// <summary>0..1: chance per cycle of a sputter, plus bubbly noise.</summary>
    public double Wet { get; init; }
    public double Drive { get; init; } = 2.2;
    /// <summary>Open part of each cycle.</summary>
    public double Width { get; init; } = 0.35;
    public double VibratoHz { get; init; }
    public double VibratoCents { get; init; }
}

/// <summary>
/// A flapping valve: a jittered pulse train (f0 falling over the sound), level flutter, pulse-gated
/// noise and a resonant low-pass whose cutoff is re-drawn every ~50 ms, softly clipped.
/// </summary>
internal static class FartSynth
{
    public static float[] Render(FartPlan s, ref Rng rng)
    {
        int n = SoundCanvas.Samples(s.Seconds);
        var dst = new float[n];
        double phase = 0, jit = 1, shim = 1, fl = rng.NextDouble(), vib = 0, vibMul = 1, flutter = 1;
        double cut = Math.Sqrt(s.CutLo * s.CutHi), cutTarget = cut;
        int redraw = 0;
        var lp = Biquad.LowPass(cut, s.Q);
        var lp2 = Biquad.LowPass(cut * 3.5, 0.7);
        var nbp = Biquad.BandPass(900, 0.6);
        double sputter = 1;
        var amp0 = s.Amp ?? new Curve(0, 0, 0.02, 1, s.Seconds * 0.8, 1, s.Seconds, 0);
        int fadeFrom = n - SoundCanvas.Samples(0.012);
        double flutterRate = s.FlutterHz;
        for (int i = 0; i < n; i++)
        {
            double t = i * SoundCanvas.Dt;
            if (--redraw <= 0)
            {
                redraw = (int)(SoundCanvas.SampleRate * rng.Range(0.035, 0.065));
                cutTarget = rng.LogRange(s.CutLo, s.CutHi);
                flutterRate = s.FlutterHz * rng.Range(0.85, 1.15);
            }
            cut += (cutTarget - cut) * 0.0015;
            if ((i & 31) == 0) { lp.SetLowPass(cut, s.Q); lp2.SetLowPass(cut * 3.5, 0.7); }
            // Vibrato and flutter are slow: worked out once every 16 samples.
            if ((i & 15) == 0)
            {
                vibMul = s.VibratoCents > 0 ? Math.Pow(2, s.VibratoCents / 1200 * Math.Sin(2 * Math.PI * (vib + s.VibratoHz * t))) : 1;
                fl += flutterRate * SoundCanvas.Dt * 16;
                flutter = 1 - s.FlutterDepth * (0.5 + 0.5 * Math.Sin(2 * Math.PI * fl));
            }
            double f0 = s.F0.At(t) * vibMul;
            phase += f0 * jit * SoundCanvas.Dt;
            if (phase >= 1)
            {
                phase -= Math.Floor(phase);
                jit = 1 + s.Jitter * rng.Bipolar();
                shim = 1 + 0.25 * rng.Bipolar();
                if (s.Wet > 0) sputter = rng.Chance(s.Wet * 0.35) ? rng.Range(0.1, 0.5) : 1;
            }
            double w = s.Width;
            double pulse = phase < w ? Math.Sin(Math.PI * phase / w) : 0;
            pulse *= pulse;
            double noise = nbp.Process(rng.Bipolar()) * (0.3 + pulse) * 2;
            double wetBubbles = s.Wet > 0 ? s.Wet * rng.Bipolar() * pulse * 0.6 : 0;
            double src = ((1 - s.Noise) * (pulse - w * 0.5) * 2 * shim + s.Noise * noise + wetBubbles) * sputter;
            float y = lp2.Process(lp.Process((float)src));
            double amp = amp0.At(t) * flutter * (i > fadeFrom ? (double)(n - i) / (n - fadeFrom) : 1);
            dst[i] = Shape.Sat((float)(y * s.Drive * amp)) ;
        }
        return dst;
    }
}
