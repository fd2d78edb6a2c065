using System.Runtime.CompilerServices;

namespace Zonkbox.Sounds.Dsp;

/// <summary>
/// Bubble grains: a bubble of radius r metres rings near 3/r Hz (its Minnaert resonance), gliding up
/// as it rises and decaying within a few periods (drawn to -50 dB). A rotating phasor keeps thousands of them cheap.
/// </summary>
public static class Bubbles
{
    public static double HzForRadius(double radius) => 3.0 / radius;

    /// <summary>Adds one bubble at a start frame: pitch in Hz, decay time constant, gain, and how far it glides up per decay time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Add(Span<float> dst, int start, double hz, double tau, double gain, double rise = 0.15)
    {
        if (start < 0 || start >= dst.Length) return;
        int len = Math.Min(dst.Length - start, (int)(tau * 5.8 * SoundCanvas.SampleRate) + 1);
        double decay = Math.Exp(-SoundCanvas.Dt / tau);
        double re = 1, im = 0, cr = 1, sr = 0, g = gain;
        const int Block = 16;
        int attack = SoundCanvas.Samples(0.0005);
        for (int i = 0; i < len; i++)
        {
            if (i % Block == 0)
            {
                double t = i * SoundCanvas.Dt;
                double w = 2 * Math.PI * hz * (1 + rise * t / tau) * SoundCanvas.Dt;
                cr = Math.Cos(w) * decay; sr = Math.Sin(w) * decay;
            }
            double nr = re * cr - im * sr;
            im = re * sr + im * cr;
            re = nr;
            dst[start + i] += (float)(g * im * (i < attack ? (double)i / attack : 1));
        }
    }
}
