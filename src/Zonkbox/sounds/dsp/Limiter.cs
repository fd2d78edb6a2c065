using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Zonkbox.Sounds.Dsp;

/// <summary>
/// Offline look-ahead limiter: the gain needed per sample is min-filtered over the look-ahead window,
/// released exponentially and then box-smoothed over the same window, so the gain is smooth and never
/// lets a sample above the ceiling. Loops are treated circularly so the gain is continuous at the seam.
/// </summary>
public static class Limiter
{
    /// <summary>
    /// Limits in place; returns the largest gain reduction in dB (0 when nothing was touched). With a
    /// peak envelope (the true peak per sample of the unscaled sound, see <see cref="TruePeak.Envelope"/>)
    /// times its scale, the gain keeps the points between samples under the ceiling too.
    /// </summary>
    public static double Apply(Span<float> left, Span<float> right, float ceiling, bool loop,
        ReadOnlySpan<float> peaks = default, float peakScale = 1f, double lookaheadMs = 2.5, double releaseMs = 80)
    {
        int n = left.Length;
        if (n == 0) return 0;
        // Scratch comes from the render pool: the whole library renders in parallel and this runs
        // several times per sound, so fresh arrays here would keep the GC busy.
        var pool = RenderScratch.Floats;
        var need = pool.Rent(n);
        var held = pool.Rent(n);
        var rel = pool.Rent(n);
        var queue = RenderScratch.Ints.Rent(n + 2 * (int)(lookaheadMs * SoundCanvas.SampleRate / 1000) + 4);
        try
        {
            return Run(left, right, ceiling, loop, peaks, peakScale, lookaheadMs, releaseMs, need.AsSpan(0, n), held.AsSpan(0, n), rel.AsSpan(0, n), queue);
        }
        finally
        {
            pool.Return(need); pool.Return(held); pool.Return(rel);
            RenderScratch.Ints.Return(queue);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double Run(Span<float> left, Span<float> right, float ceiling, bool loop, ReadOnlySpan<float> peaks, float peakScale,
        double lookaheadMs, double releaseMs,
        Span<float> need, Span<float> held, Span<float> rel, int[] queue)
    {
        int n = left.Length;
        bool any = false;
        int start = 0;
        if (!peaks.IsEmpty)
        {
            // The gain each sample needs, eight at a time: the same division, taken only where it is used.
            var scale = Vector256.Create(peakScale);
            var ceil = Vector256.Create(ceiling);
            var one = Vector256.Create(1f);
            var anyV = Vector256<float>.Zero;
            ref float pb = ref MemoryMarshal.GetReference(peaks);
            ref float nb = ref MemoryMarshal.GetReference(need);
            for (; start + 8 <= n; start += 8)
            {
                var a = Vector256.LoadUnsafe(ref pb, (nuint)start) * scale;
                var over = Vector256.GreaterThan(a, ceil);
                var g = Vector256.ConditionalSelect(over, ceil / a, one);
                g.StoreUnsafe(ref nb, (nuint)start);
                anyV |= over;
            }
            any = anyV != Vector256<float>.Zero;
        }
        for (int i = start; i < n; i++)
        {
            float a;
            if (!peaks.IsEmpty) a = peaks[i] * peakScale;
            else
            {
                a = Math.Abs(left[i]);
                if (!right.IsEmpty) a = Math.Max(a, Math.Abs(right[i]));
            }
            float g = a > ceiling ? ceiling / a : 1f;
            need[i] = g;
            if (g < 1f) any = true;
        }
        if (!any) return 0;

        int half = Math.Max(1, (int)(lookaheadMs * SoundCanvas.SampleRate / 1000));
        if (loop) half = Math.Min(half, n / 4);
        SlidingMin(need, held, queue, half, loop);

        // Release: the gain may rise only slowly, but never above what the window allows.
        double c = 1 - Math.Exp(-1.0 / (releaseMs * SoundCanvas.SampleRate / 1000));
        Release(held, rel, c, loop ? 2 : 1);

        // Box smoothing over the same window keeps every sample at or under its own limit.
        double minGain = Smooth(left, right, need, rel, half, loop);
        return -20 * Math.Log10(minGain);
    }

    /// <summary>
    /// The released gain. Once a step leaves the gain where it was (at 1, or where the rise has
    /// become too small to change a double), it stays there until the held gain falls below it:
    /// those stretches, most of a sound, are filled without stepping.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Release(ReadOnlySpan<float> held, Span<float> rel, double c, int passes)
    {
        int n = held.Length;
        double r = 1;
        for (int p = 0; p < passes; p++)
        {
            int i = 0;
            while (i < n)
            {
                double prev = r;
                r += (1 - r) * c;
                bool still = r == prev;
                if (held[i] < r) r = held[i];
                rel[i] = (float)r;
                i++;
                if (still && r == prev)
                {
                    float f = (float)r;
                    while (i < n && !(held[i] < r)) rel[i++] = f;
                }
            }
        }
    }

    /// <summary>
    /// Applies the box-smoothed gain, capped by each sample's own need; returns the smallest gain.
    /// The running sum is serial; the division, cap and scaling are done four samples at a time.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double Smooth(Span<float> left, Span<float> right, ReadOnlySpan<float> need, ReadOnlySpan<float> rel, int half, bool loop)
    {
        int n = left.Length;
        int w = 2 * half + 1;
        double sum = 0;
        for (int k = -half; k <= half; k++) sum += rel[Index(k, n, loop)];
        const int chunk = 512;
        Span<double> sums = stackalloc double[chunk];
        var wv = Vector256.Create((double)w);
        var minV = Vector256.Create(1.0);
        double minGain = 1;
        bool stereo = !right.IsEmpty;
        for (int start = 0; start < n; start += chunk)
        {
            int len = Math.Min(chunk, n - start);
            if (start - half >= 0 && start + len + half < n)
                for (int j = 0; j < len; j++)
                {
                    int i = start + j;
                    sums[j] = sum;
                    sum += rel[i + half + 1] - rel[i - half];
                }
            else
                for (int j = 0; j < len; j++)
                {
                    int i = start + j;
                    sums[j] = sum;
                    sum += rel[Index(i + half + 1, n, loop)] - rel[Index(i - half, n, loop)];
                }
            int v = 0;
            ref double sb = ref MemoryMarshal.GetReference(sums);
            ref float nb = ref Unsafe.Add(ref MemoryMarshal.GetReference(need), start);
            ref float lb = ref Unsafe.Add(ref MemoryMarshal.GetReference(left), start);
            ref float rb = ref stereo ? ref Unsafe.Add(ref MemoryMarshal.GetReference(right), start) : ref lb;
            for (; v + 4 <= len; v += 4)
            {
                var g = Vector256.Min(Vector256.LoadUnsafe(ref sb, (nuint)v) / wv,
                    Vector256.WidenLower(Vector128.LoadUnsafe(ref nb, (nuint)v).ToVector256Unsafe()));
                minV = Vector256.Min(minV, g);
                var gf = Vector256.Narrow(g, g).GetLower();
                (Vector128.LoadUnsafe(ref lb, (nuint)v) * gf).StoreUnsafe(ref lb, (nuint)v);
                if (stereo) (Vector128.LoadUnsafe(ref rb, (nuint)v) * gf).StoreUnsafe(ref rb, (nuint)v);
            }
            for (; v < len; v++)
            {
                int i = start + v;
                double g = Math.Min(sums[v] / w, need[i]);
                if (g < minGain) minGain = g;
                left[i] *= (float)g;
                if (stereo) right[i] *= (float)g;
            }
        }
        for (int k = 0; k < 4; k++) minGain = Math.Min(minGain, minV[k]);
        return minGain;
    }

    private static int Index(int i, int n, bool loop)
    {
        // Inside the sound (all but a window's width at each end) no wrapping or clamping is needed.
        if ((uint)i < (uint)n) return i;
        if (loop) { i %= n; return i < 0 ? i + n : i; }
        return Math.Clamp(i, 0, n - 1);
    }

    /// <summary>
    /// Minimum over [i-half, i+half] (the gains are at most 1). Only the stretches within a window of
    /// a gain under 1 can hold anything else, so those are found eight samples at a time and run
    /// through a monotonic queue; the rest is 1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SlidingMin(ReadOnlySpan<float> x, Span<float> result, int[] queue, int half, bool loop)
    {
        int n = x.Length;
        int done = 0, from = 0, to = 0;
        bool open = false;
        // A loop's windows at its ends reach over the seam: they are always worked out.
        if (loop) { from = 0; to = Math.Min(n, 2 * half + 1); open = true; }
        var one = Vector256.Create(1f);
        ref float xb = ref MemoryMarshal.GetReference(x);
        int i = 0;
        while (i < n)
        {
            if (i + 8 <= n && Vector256.GreaterThanOrEqualAll(Vector256.LoadUnsafe(ref xb, (nuint)i), one)) { i += 8; continue; }
            int stop = Math.Min(n, i + 8);
            for (; i < stop; i++)
            {
                if (x[i] >= 1f) continue;
                int lo = Math.Max(0, i - half), hi = Math.Min(n, i + half + 1);
                if (open && lo <= to) { to = Math.Max(to, hi); continue; }
                if (open) { Flush(x, result, queue, half, loop, ref done, from, to); }
                from = lo; to = hi; open = true;
            }
        }
        if (loop)
        {
            int tailFrom = Math.Max(0, n - 2 * half - 1);
            if (open && tailFrom <= to) to = n;
            else
            {
                if (open) Flush(x, result, queue, half, loop, ref done, from, to);
                from = tailFrom; to = n; open = true;
            }
        }
        if (open) Flush(x, result, queue, half, loop, ref done, from, to);
        result[done..].Fill(1f);
    }

    /// <summary>Fills the results up to from with 1 and works out the centres [from, to) with the queue.</summary>
    private static void Flush(ReadOnlySpan<float> x, Span<float> result, int[] queue, int half, bool loop, ref int done, int from, int to)
    {
        result[done..from].Fill(1f);
        MinOver(x, result, queue, half, loop, from, to);
        done = to;
    }

    /// <summary>Minimum over [c-half, c+half] for the centres c in [from, to), with a monotonic queue: linear time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MinOver(ReadOnlySpan<float> x, Span<float> result, int[] queue, int half, bool loop, int from, int to)
    {
        int head = 0, tail = 0;
        for (int j = from - half; j < to + half; j++)
        {
            float v = ValueAt(x, j, loop);
            while (tail > head && ValueAt(x, queue[tail - 1], loop) >= v) tail--;
            queue[tail++] = j;
            while (queue[head] < j - 2 * half) head++;
            int centre = j - half;
            if (centre >= from) result[centre] = ValueAt(x, queue[head], loop);
        }
    }

    private static float ValueAt(ReadOnlySpan<float> x, int i, bool loop)
    {
        int n = x.Length;
        if ((uint)i < (uint)n) return x[i];
        if (loop) { i %= n; if (i < 0) i += n; return x[i]; }
        return 1f;
    }
}
