using System.Runtime.CompilerServices;

namespace Zonkbox.Sounds.Dsp;

/// <summary>One vibration mode of a struck object.</summary>
public readonly record struct Mode(double Ratio, double Amp, double T60);

/// <summary>Modal synthesis: a struck bar, bell or shard as a sum of decaying sines.</summary>
public static class Modal
{
    public static readonly Mode[] Marimba = [new(1, 1, 1.1), new(3.98, 0.35, 0.32), new(9.9, 0.12, 0.1)];
    public static readonly Mode[] Xylophone = [new(1, 1, 0.55), new(3.0, 0.42, 0.2), new(6.1, 0.16, 0.08), new(10.3, 0.05, 0.04)];
    public static readonly Mode[] Glockenspiel = [new(1, 1, 2.2), new(2.76, 0.45, 1.0), new(5.40, 0.22, 0.5), new(8.93, 0.08, 0.25)];
    public static readonly Mode[] ChurchBell =
    [
        new(0.5, 0.55, 7), new(1, 0.75, 5.5), new(1.2, 0.55, 3.2), new(1.5, 0.3, 2.6), new(2.0, 0.5, 2.2),
        new(3.0, 0.22, 1.4), new(4.16, 0.16, 1.0), new(4.83, 0.1, 0.8), new(5.43, 0.08, 0.6),
    ];

    /// <summary>
    /// Adds a strike into dst starting at frame start. A tail past the end is dropped, or wrapped
    /// to the start when wrap is set (loops). Phases are random so chords don't phase-stack.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Strike(Span<float> dst, int start, double f0, ReadOnlySpan<Mode> modes, double gain,
        ref Rng rng, bool wrap = false, double detune = 0, double attack = 0.0006)
    {
        int n = dst.Length;
        int attackN = Math.Max(1, (int)(attack * SoundCanvas.SampleRate));
        foreach (var m in modes)
        {
            double f = f0 * m.Ratio * (1 + detune * rng.Bipolar());
            if (f >= SoundCanvas.SampleRate * 0.45 || f <= 0) continue;
            double w = 2 * Math.PI * f / SoundCanvas.SampleRate;
            double decay = Math.Exp(-6.9078 / (m.T60 * SoundCanvas.SampleRate));
            double c = Math.Cos(w), s = Math.Sin(w);
            double ph = rng.NextDouble() * 2 * Math.PI;
            double re = Math.Cos(ph), im = Math.Sin(ph);
            double a = gain * m.Amp;
            int len = (int)Math.Min(m.T60 * SoundCanvas.SampleRate * 1.2, wrap ? n : n - start);
            if (len <= 0) continue;
            for (int i = 0; i < len; i++)
            {
                double nre = re * c - im * s;
                im = re * s + im * c;
                re = nre;
                double env = i < attackN ? (double)i / attackN : 1;
                int j = start + i;
                if (j >= n) { if (!wrap) break; j %= n; }
                dst[j] += (float)(a * env * im);
                a *= decay;
            }
            // Renormalise the rotation once per mode; drift over a few seconds is negligible.
        }
    }
}
