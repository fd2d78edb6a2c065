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
        float peak = Math.Max(MaxOf(left, loop), right.IsEmpty ? 0 : MaxOf(right, loop));
        return peak <= 0 ? -200 : 20 * Math.Log10(peak);
    }

    private static float MaxOf(ReadOnlySpan<float> x, bool loop)
    {
        float max = 0;
        int n = x.Length;
        var k = s_kernel;
        for (int i = 0; i < n; i++)
        {
            float a = Math.Abs(x[i]);
            if (a > max) max = a;
            for (int p = 0; p < Phases; p++)
            {
                float v = Interpolate(x, i, p, loop, k);
                if (Math.Abs(v) > max) max = Math.Abs(v);
            }
        }
        return max;
    }

    private static void Channel(ReadOnlySpan<float> x, bool loop, Span<float> env, bool overwrite)
    {
        int n = x.Length;
        var k = s_kernel;
        for (int i = 0; i < n; i++)
        {
            float m = Math.Abs(x[i]);
            for (int p = 0; p < Phases; p++) m = Math.Max(m, Math.Abs(Interpolate(x, i, p, loop, k)));
            env[i] = overwrite ? m : Math.Max(env[i], m);
        }
    }

    private static float Interpolate(ReadOnlySpan<float> x, int i, int phase, bool loop, float[] k)
    {
        int n = x.Length, first = i - Half + 1;
        int off = phase * Taps;
        float s = 0;
        if (first >= 0 && first + Taps <= n)
        {
            var w = x.Slice(first, Taps);
            for (int j = 0; j < Taps; j++) s += w[j] * k[off + j];
            return s;
        }
        for (int j = 0; j < Taps; j++)
        {
            int idx = first + j;
            float v;
            if (loop) { idx %= n; if (idx < 0) idx += n; v = x[idx]; }
            else v = (uint)idx < (uint)n ? x[idx] : 0f;
            s += v * k[off + j];
        }
        return s;
    }
}
