namespace Zonkbox.Sounds.Dsp;

/// <summary>
/// BS.1770 loudness at 48 kHz: K-weighting, 400 ms blocks with 75 % overlap, absolute (-70) and
/// relative (-10 LU) gates. Sounds shorter than one block are measured ungated over their length.
/// </summary>
public static class Loudness
{
    public const double Silent = -200;
    private const int SubBlock = SoundCanvas.SampleRate / 10;

    public static double Measure(ReadOnlySpan<float> left, ReadOnlySpan<float> right, bool loop)
    {
        int n = left.Length;
        if (n == 0) return Silent;
        int subs = Math.Max(1, (n + SubBlock - 1) / SubBlock);
        var power = new double[subs];
        Accumulate(left, loop, power);
        if (!right.IsEmpty) Accumulate(right, loop, power);
        return Integrate(power, n);
    }

    private static double Integrate(double[] power, int n)
    {
        if (n < 4 * SubBlock)
        {
            double sum = 0;
            foreach (var p in power) sum += p;
            return ToLufs(sum / n);
        }

        int blocks = Math.Max(1, Math.Min(power.Length - 3, n / SubBlock - 3));
        Span<double> z = blocks <= 512 ? stackalloc double[blocks] : new double[blocks];
        for (int j = 0; j < blocks; j++)
            z[j] = (power[j] + power[j + 1] + power[j + 2] + power[j + 3]) / (4.0 * SubBlock);

        double absSum = 0; int absCount = 0;
        foreach (var v in z)
            if (ToLufs(v) > -70) { absSum += v; absCount++; }
        if (absCount == 0) return Silent;
        double relGate = ToLufs(absSum / absCount) - 10;
        double s = 0; int c = 0;
        foreach (var v in z)
            if (ToLufs(v) > -70 && ToLufs(v) > relGate) { s += v; c++; }
        return c == 0 ? Silent : ToLufs(s / c);
    }

    /// <summary>Measures delivered 16-bit samples (interleaved when stereo) without copying them.</summary>
    public static double Measure(ReadOnlySpan<short> interleaved, int channels, bool loop)
    {
        int frames = interleaved.Length / channels;
        if (frames == 0) return Silent;
        Span<float> block = stackalloc float[1024];
        int subs = Math.Max(1, (frames + SubBlock - 1) / SubBlock);
        var power = new double[subs];
        for (int ch = 0; ch < channels; ch++)
        {
            var k = KFilter.Create();
            for (int pass = loop ? 0 : 1; pass < 2; pass++)
                for (int start = 0; start < frames; start += block.Length)
                {
                    int len = Math.Min(block.Length, frames - start);
                    for (int i = 0; i < len; i++) block[i] = interleaved[(start + i) * channels + ch] / 32768f;
                    k.Run(block[..len], pass == 1 ? power : null, start);
                }
        }
        return Integrate(power, frames);
    }

    private static double ToLufs(double meanSquare) => meanSquare <= 1e-20 ? Silent : -0.691 + 10 * Math.Log10(meanSquare);

    private static void Accumulate(ReadOnlySpan<float> x, bool loop, double[] power)
    {
        var k = KFilter.Create();
        // A loop is heard repeating, so the filters are warmed on one pass before measuring.
        if (loop) k.Run(x, null, 0);
        k.Run(x, power, 0);
    }

    /// <summary>The two K-weighting stages at 48 kHz.</summary>
    private struct KFilter
    {
        private Biquad _shelf, _hp;

        public static KFilter Create()
        {
            var k = new KFilter();
            k._shelf.SetRaw(1.53512485958697, -2.69169618940638, 1.19839281085285, -1.69065929318241, 0.73248077421585);
            k._hp.SetRaw(1.0, -2.0, 1.0, -1.99004745483398, 0.99007225036621);
            return k;
        }

        /// <summary>Filters x (starting at frame offset) and adds its power per 100 ms into power, if given.</summary>
        public void Run(ReadOnlySpan<float> x, double[]? power, int offset)
        {
            for (int i = 0; i < x.Length; i++)
            {
                double y = _hp.ProcessD(_shelf.ProcessD(x[i]));
                if (power is not null) power[(offset + i) / SubBlock] += y * y;
            }
        }
    }
}
