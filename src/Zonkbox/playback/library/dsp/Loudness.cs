/*
 * Turns PCM samples into one loudness figure in LUFS. The interleaved overload splits 16-bit
 * samples into float channels and hands them to the span overload. That one has Accumulate filter
 * each channel and add its squared output into shared tenth-of-a-second sums, then averages
 * overlapping groups of four sums and gates them.
 */
namespace Zonkbox.Playback.Library.Dsp;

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
        Span<double> power = subs <= 512 ? stackalloc double[subs] : new double[subs];
        power.Clear();
        Accumulate(left, loop, power);
        // Both channels add into the same sums at equal weight, so identical left and right read
        // about 3 dB above one alone.
        if (!right.IsEmpty) Accumulate(right, loop, power);

        if (n < 4 * SubBlock)
        {
            double sum = 0;
            foreach (var p in power) sum += p;
            return ToLufs(sum / n);
        }

        int blocks = subs - 3;
        // Drops a block that would reach into a partial last tenth: at 6.5 sub-blocks subs is 7
        // and blocks 4, but fullBlocks is 3.
        int fullBlocks = n / SubBlock - 3;
        if (fullBlocks < 1) fullBlocks = 1;
        blocks = Math.Min(blocks, fullBlocks);
        Span<double> z = blocks <= 512 ? stackalloc double[blocks] : new double[blocks];
        for (int j = 0; j < blocks; j++)
            z[j] = (power[j] + power[j + 1] + power[j + 2] + power[j + 3]) / (4.0 * SubBlock);

        double absSum = 0; int absCount = 0;
        foreach (var v in z)
            if (ToLufs(v) > -70) { absSum += v; absCount++; }
        if (absCount == 0) return Silent;
        // The mean is taken over power and converted afterwards, so loud blocks weigh more than in
        // a mean of LUFS values.
        double relGate = ToLufs(absSum / absCount) - 10;
        double s = 0; int c = 0;
        foreach (var v in z)
            if (ToLufs(v) > -70 && ToLufs(v) > relGate) { s += v; c++; }
        return c == 0 ? Silent : ToLufs(s / c);
    }

    /// <summary>
    /// Needs channels of at least 1; for a count other than 2 only the first channel is measured.
    /// </summary>
    public static double Measure(ReadOnlySpan<short> interleaved, int channels, bool loop)
    {
        int frames = interleaved.Length / channels;
        var l = new float[frames];
        var r = channels == 2 ? new float[frames] : [];
        for (int i = 0; i < frames; i++)
        {
            l[i] = interleaved[i * channels] / 32768f;
            if (channels == 2) r[i] = interleaved[i * 2 + 1] / 32768f;
        }
        return Measure(l, r, loop);
    }

    /// <summary>
    /// The floor keeps digital silence from becoming minus infinity.
    /// </summary>
    private static double ToLufs(double meanSquare) => meanSquare <= 1e-20 ? Silent : -0.691 + 10 * Math.Log10(meanSquare);

    /// <summary>
    /// Filters start fresh on each call, so channels do not share state. x may not run past
    /// power.Length * SubBlock samples.
    /// </summary>
    private static void Accumulate(ReadOnlySpan<float> x, bool loop, Span<double> power)
    {
        var shelf = new Biquad();
        shelf.SetRaw(1.53512485958697, -2.69169618940638, 1.19839281085285, -1.69065929318241, 0.73248077421585);
        var hp = new Biquad();
        hp.SetRaw(1.0, -2.0, 1.0, -1.99004745483398, 0.99007225036621);
        // A loop is heard repeating, so the filters are warmed on one pass before measuring.
        if (loop)
            for (int i = 0; i < x.Length; i++) hp.ProcessD(shelf.ProcessD(x[i]));
        for (int i = 0; i < x.Length; i++)
        {
            double y = hp.ProcessD(shelf.ProcessD(x[i]));
            power[i / SubBlock] += y * y;
        }
    }
}
