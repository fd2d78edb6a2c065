/*
 * Adds a reverberant tail to a buffer in place. Four parallel combs read the dry input and sum
 * into a pooled scratch buffer, two all-passes in series then smear that sum, and the last loop
 * blends it back. Delay lines start silent on each call and any tail past the buffer's end is
 * dropped.
 */
using System.Buffers;
using System.Runtime.CompilerServices;

namespace Zonkbox.Sounds.Dsp;

/// <summary>Small Schroeder reverb (parallel damped combs, then all-passes) for rooms and halls.</summary>
public static class Reverb
{
    /// <summary>
    /// Delays in hundredths of a millisecond: 2957 is 29.57 ms at size 1.
    /// </summary>
    private static readonly int[] CombMs = [2957, 3371, 3793, 4127];
    private static readonly int[] AllpassMs = [557, 181];

    /// <summary>Adds reverb in place. size scales the delays (1 ≈ a room), decay is the comb feedback.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Apply(Span<float> buf, double mix, double size = 1, double decay = 0.8, double damp = 0.3, int seedOffset = 0)
    {
        int n = buf.Length;
        var rented = RenderScratch.Floats.Rent(n);
        var wet = rented.AsSpan(0, n);
        // A rented array may hold old samples, and the combs add into it.
        wet.Clear();
        foreach (int ms in CombMs)
        {
            // Each seedOffset step lengthens the combs by 7 samples, so calls with different
            // offsets get different echo patterns.
            int d = Math.Max(8, (int)(ms / 100.0 * size * SoundCanvas.SampleRate / 1000) + seedOffset * 7);
            var line = new float[d];
            int p = 0;
            float lp = 0;
            for (int i = 0; i < n; i++)
            {
                float y = line[p];
                // Low-pass inside the feedback loop: a higher damp makes treble die faster.
                lp = (float)(y * (1 - damp) + lp * damp);
                line[p] = buf[i] + lp * (float)decay;
                wet[i] += y;
                if (++p == d) p = 0;
            }
        }
        foreach (int ms in AllpassMs)
        {
            int d = Math.Max(4, (int)(ms / 100.0 * size * SoundCanvas.SampleRate / 1000));
            var line = new float[d];
            int p = 0;
            for (int i = 0; i < n; i++)
            {
                float x = wet[i], y = line[p];
                // The two 0.5 factors must match for the stage to stay all-pass.
                line[p] = x + y * 0.5f;
                wet[i] = y - x * 0.5f;
                if (++p == d) p = 0;
            }
        }
        // Even at mix 1 half the dry signal remains; 0.25 averages the four combs.
        for (int i = 0; i < n; i++) buf[i] = (float)(buf[i] * (1 - mix * 0.5) + wet[i] * 0.25 * mix);
        RenderScratch.Floats.Return(rented);
    }
}
