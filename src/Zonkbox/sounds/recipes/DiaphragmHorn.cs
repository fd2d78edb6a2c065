using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// An electric car horn: an electromagnet pulls a steel diaphragm and an interrupter breaks the current
/// each cycle, so the diaphragm is driven at the horn's note a little below its own resonance. It swings
/// hard enough to strike the pole piece every cycle, and that knock is the horn's harsh edge; the coil's
/// lag softens the drive, the swing builds over the first cycles and rings down when the current stops.
/// A short spiral trumpet carries the sound out.
/// </summary>
internal static class DiaphragmHorn
{
    public static float[] Blast(double[] freqs, double seconds, ref Rng rng, double drive = 1.4, double horn = 1900)
    {
        int n = SoundCanvas.Samples(seconds + 0.08);
        var dst = new float[n];
        var trumpet = new[] { Biquad.Peak(horn * 0.38, 1.2, 5), Biquad.Peak(horn, 1.6, 7) };
        var hp = Biquad.HighPass(220, 0.7);
        var lp = Biquad.LowPass(4200, 0.6);
        int on = SoundCanvas.Samples(seconds);
        foreach (double f in freqs)
        {
            double hz = f * Shape.Semis(rng.Bipolar() * 0.05);
            double w = 2 * Math.PI * hz * 1.06 / SoundCanvas.SampleRate, zeta = 0.035;
            double force = drive * w * w;
            double lag = 1 - Math.Exp(-2 * Math.PI * hz * 1.5 / SoundCanvas.SampleRate);
            double x = 0, v = 0, current = 0, phase = rng.NextDouble(), lastV = 0;
            for (int i = 0; i < n; i++)
            {
                phase += hz / SoundCanvas.SampleRate;
                if (phase >= 1) phase -= 1;
                bool contact = i < on && phase < 0.5;
                current += ((contact ? 1 : 0) - current) * lag;
                double a = force * current - w * w * x - 2 * zeta * w * v;
                v += a;
                x += v;
                // The pole piece stops the diaphragm dead with a small rebound.
                if (x > 1) { x = 1; v = -0.25 * v; }
                dst[i] += (float)((v - lastV) / (w * w));
                lastV = v;
            }
        }
        for (int i = 0; i < n; i++)
        {
            float y = dst[i] * (float)(0.6 / freqs.Length);
            foreach (ref var t in trumpet.AsSpan()) y = t.Process(y);
            dst[i] = lp.Process(hp.Process(y));
        }
        return dst;
    }
}
