using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Zonkbox.Sounds.Dsp;

/// <summary>
/// True peak by 4x oversampling: three interpolated points between every pair of samples, from a
/// windowed-sinc kernel 16 samples wide. A sample peak misses the overshoot a converter produces
/// between samples, so the ceiling is set on this figure.
/// </summary>
public static class TruePeak
{
    private const int Half = 8, Taps = 2 * Half, Phases = 3;
    private static readonly float[] s_kernel = BuildKernel();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] BuildKernel()
    {
        var k = new float[Phases * Taps];
        for (int p = 0; p < Phases; p++)
        {
            double frac = (p + 1) / 4.0;
            double sum = 0;
            for (int j = 0; j < Taps; j++)
            {
                // Tap j weighs sample i + j - Half + 1 for the point at i + frac.
                double t = j - Half + 1 - frac;
                double sinc = Math.Abs(t) < 1e-9 ? 1 : Math.Sin(Math.PI * t) / (Math.PI * t);
                double w = 0.42 + 0.5 * Math.Cos(Math.PI * t / Half) + 0.08 * Math.Cos(2 * Math.PI * t / Half);
                k[p * Taps + j] = (float)(sinc * w);
                sum += sinc * w;
            }
            for (int j = 0; j < Taps; j++) k[p * Taps + j] /= (float)sum;
        }
        return k;
    }

    /// <summary>
    /// Largest absolute value over [i, i+1) for every sample i, with the interpolated points included;
    /// the larger of the two channels when stereo. A loop wraps at its ends, a one-shot sees silence.
    /// </summary>
    public static void Envelope(ReadOnlySpan<float> left, ReadOnlySpan<float> right, bool loop, Span<float> env)
    {
        Channel(left, loop, env, overwrite: true);
        if (!right.IsEmpty) Channel(right, loop, env, overwrite: false);
    }

    /// <summary>The true peak in dBTP of one or two channels.</summary>
    public static double Dbtp(ReadOnlySpan<float> left, ReadOnlySpan<float> right, bool loop)
    {
        var pool = RenderScratch.Floats;
        var env = pool.Rent(left.Length);
        try
        {
            var e = env.AsSpan(0, left.Length);
            Envelope(left, right, loop, e);
            float peak = 0;
            foreach (var v in e) peak = Math.Max(peak, v);
            return peak <= 0 ? -200 : 20 * Math.Log10(peak);
        }
        finally
        {
            pool.Return(env);
        }
    }

    private static readonly Vector256<float>[] s_taps = BuildTaps();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector256<float>[] BuildTaps()
    {
        var v = new Vector256<float>[s_kernel.Length];
        for (int i = 0; i < v.Length; i++) v[i] = Vector256.Create(s_kernel[i]);
        return v;
    }

    /// <summary>
    /// Eight output samples at a time: each tap's weight times eight neighbouring inputs, so the
    /// interpolation costs a few vector operations per sample instead of 48 multiplications.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Channel(ReadOnlySpan<float> x, bool loop, Span<float> env, bool overwrite)
    {
        int n = x.Length;
        if (n == 0) return;
        const int pad = Half - 1, lanes = 8;
        var pool = RenderScratch.Floats;
        var padded = pool.Rent(n + Taps + 2 * lanes);
        try
        {
            // padded[i + j] is the input that tap j weighs for the points after sample i.
            Array.Clear(padded, 0, n + Taps + 2 * lanes);
            x.CopyTo(padded.AsSpan(pad));
            if (loop)
                for (int k = 0; k < Half + lanes; k++)
                {
                    if (k < pad) padded[pad - 1 - k] = x[((n - 1 - k) % n + n) % n];
                    padded[pad + n + k] = x[k % n];
                }
            ref float b = ref MemoryMarshal.GetArrayDataReference(padded);
            var taps = s_taps;
            Span<float> block = stackalloc float[lanes];
            for (int i = 0; i < n; i += lanes)
            {
                var m = Vector256.Abs(Vector256.LoadUnsafe(ref b, (nuint)(i + pad)));
                for (int p = 0; p < Phases; p++)
                {
                    var acc = Vector256<float>.Zero;
                    for (int j = 0; j < Taps; j++) acc += Vector256.LoadUnsafe(ref b, (nuint)(i + j)) * taps[p * Taps + j];
                    m = Vector256.Max(m, Vector256.Abs(acc));
                }
                int count = Math.Min(lanes, n - i);
                if (count == lanes && overwrite) { m.CopyTo(env.Slice(i, lanes)); continue; }
                m.CopyTo(block);
                for (int k = 0; k < count; k++) env[i + k] = overwrite ? block[k] : Math.Max(env[i + k], block[k]);
            }
        }
        finally
        {
            pool.Return(padded);
        }
    }
}
