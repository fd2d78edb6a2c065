using System.Runtime.CompilerServices;

namespace Zonkbox.Sounds.Dsp;

/// <summary>
/// The library's loudness figure, BS.1770 K-weighting at 48 kHz: sounds of 3 s or more by integrated
/// loudness (400 ms blocks, 75 % overlap, absolute -70 and relative -10 LU gates), shorter ones by
/// their loudest 400 ms window, since a short sound is judged by its loudest moment. The figure is as
/// played per channel: the mixer sends a mono sound to both sides at full gain, so a stereo sound is
/// measured over its two channels and taken 3.01 dB down, and the two kinds come out equally loud.
/// </summary>
public static class Loudness
{
    public const double Silent = -200;

    /// <summary>Sounds at least this long are measured by integrated loudness.</summary>
    public const double IntegratedFrom = 3.0;

    private const int SubBlock = SoundCanvas.SampleRate / 10;

    public static double Measure(ReadOnlySpan<float> left, ReadOnlySpan<float> right, bool loop)
    {
        int n = left.Length;
        if (n == 0) return Silent;
        var power = new double[(n + SubBlock - 1) / SubBlock];
        if (right.IsEmpty) Accumulate(left, loop, power);
        else AccumulatePair(left, right, loop, power);
        return Level(power, n, right.IsEmpty ? 1 : 2, loop);
    }

    /// <summary>Measures delivered 16-bit samples (interleaved when stereo) without copying them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double Measure(ReadOnlySpan<short> interleaved, int channels, bool loop)
    {
        int frames = interleaved.Length / channels;
        if (frames == 0) return Silent;
        Span<float> block = stackalloc float[1024];
        var power = new double[(frames + SubBlock - 1) / SubBlock];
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
        return Level(power, frames, channels, loop);
    }

    /// <summary>Frames in one 100 ms sub-block, the grid the gates and windows are built on.</summary>
    internal const int SubBlockFrames = SubBlock;

    /// <summary>The K-weighted copy of one channel (a loop warmed by one pass, as it is heard repeating).</summary>
    internal static float[] Weighted(ReadOnlySpan<float> x, bool loop)
    {
        var k = KFilter.Create();
        var y = new float[x.Length];
        if (loop) k.Run(WarmUp(x), null, 0);
        k.Filter(x, y);
        return y;
    }

    /// <summary>The figure from K-weighted power summed per sub-block over all channels.</summary>
    internal static double FromPowers(double[] power, int frames, int channels, bool loop) => Level(power, frames, channels, loop);

    private static double Level(double[] power, int n, int channels, bool loop)
    {
        double perChannel = 10 * Math.Log10(channels);
        double v = n >= IntegratedFrom * SoundCanvas.SampleRate ? Integrate(power, n) : LoudestWindow(power, loop);
        return v <= Silent ? Silent : v - perChannel;
    }

    /// <summary>Loudest 400 ms window on a 100 ms grid; a loop's windows wrap over the seam, a short one-shot is padded with silence.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double LoudestWindow(double[] power, bool loop)
    {
        int m = power.Length;
        double best = 0;
        int windows = loop ? m : Math.Max(1, m - 3);
        for (int j = 0; j < windows; j++)
        {
            double s = 0;
            for (int k = 0; k < 4; k++)
            {
                int idx = j + k;
                if (loop) idx %= m;
                if (idx < m) s += power[idx];
            }
            best = Math.Max(best, s);
        }
        return ToLufs(best / (4.0 * SubBlock));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double Integrate(double[] power, int n)
    {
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

    private static double ToLufs(double meanSquare) => meanSquare <= 1e-20 ? Silent : -0.691 + 10 * Math.Log10(meanSquare);

    private static void Accumulate(ReadOnlySpan<float> x, bool loop, double[] power)
    {
        var k = KFilter.Create();
        // A loop is heard repeating, so the filters are warmed on the loop's end before measuring.
        if (loop) k.Run(WarmUp(x), null, 0);
        k.Run(x, power, 0);
    }

    /// <summary>
    /// Both channels as <see cref="Accumulate"/> would do them one after the other, the right one a
    /// sub-block behind the left: each sub-block's sum then still starts from the left's total and
    /// adds the right's samples in order, while the two filters' steps overlap.
    /// </summary>
    private static void AccumulatePair(ReadOnlySpan<float> left, ReadOnlySpan<float> right, bool loop, double[] power)
    {
        var kl = KFilter.Create();
        var kr = KFilter.Create();
        if (loop)
        {
            kl.Run(WarmUp(left), null, 0);
            kr.Run(WarmUp(right), null, 0);
        }
        int n = left.Length, blocks = power.Length;
        kl.Run(left[..Math.Min(n, SubBlock)], power, 0);
        for (int b = 1; b < blocks; b++)
        {
            int ls = b * SubBlock, lenL = Math.Min(SubBlock, n - ls), rs = (b - 1) * SubBlock;
            KFilter.RunPair(ref kl, left.Slice(ls, lenL), ref power[b], ref kr, right.Slice(rs, lenL), ref power[b - 1]);
            if (lenL < SubBlock) kr.Run(right.Slice(rs + lenL, SubBlock - lenL), power, rs + lenL);
        }
        int last = (blocks - 1) * SubBlock;
        kr.Run(right[last..], power, last);
    }

    /// <summary>
    /// What a filter is warmed on to sound as it does when a loop repeats: the loop's last second.
    /// What came before that has died away in every filter of the mastering chain (their slowest
    /// pole falls below 1e-50 within a second), so the state is the one a pass over the whole loop leaves.
    /// </summary>
    internal static ReadOnlySpan<float> WarmUp(ReadOnlySpan<float> x) =>
        x.Length > WarmUpFrames ? x[^WarmUpFrames..] : x;

    internal const int WarmUpFrames = SoundCanvas.SampleRate;

    /// <summary>The two K-weighting stages at 48 kHz; a copy carries its state on from where the original is.</summary>
    internal struct KFilter
    {
        private Biquad _shelf, _hp;

        internal readonly Biquad Shelf => _shelf;
        internal readonly Biquad HighPass => _hp;

        public static KFilter Create()
        {
            var k = new KFilter();
            k._shelf.SetRaw(1.53512485958697, -2.69169618940638, 1.19839281085285, -1.69065929318241, 0.73248077421585);
            k._hp.SetRaw(1.0, -2.0, 1.0, -1.99004745483398, 0.99007225036621);
            return k;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Filter(ReadOnlySpan<float> x, Span<float> y)
        {
            var (sb0, sb1, sb2, sa1, sa2, sz1, sz2) = _shelf.State;
            var (hb0, hb1, hb2, ha1, ha2, hz1, hz2) = _hp.State;
            for (int i = 0; i < x.Length; i++)
            {
                double v = x[i];
                double u = sb0 * v + sz1;
                sz1 = sb1 * v - sa1 * u + sz2 + 1e-25;
                sz2 = sb2 * v - sa2 * u - 1e-25;
                double w = hb0 * u + hz1;
                hz1 = hb1 * u - ha1 * w + hz2 + 1e-25;
                hz2 = hb2 * u - ha2 * w - 1e-25;
                y[i] = (float)w;
            }
            _shelf.SetState(sz1, sz2);
            _hp.SetState(hz1, hz2);
        }

        /// <summary>Two filters over two runs of equal length, each run's power added into its own sum.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static void RunPair(ref KFilter a, ReadOnlySpan<float> xa, ref double pa, ref KFilter b, ReadOnlySpan<float> xb, ref double pb)
        {
            var (asb0, asb1, asb2, asa1, asa2, asz1, asz2) = a._shelf.State;
            var (ahb0, ahb1, ahb2, aha1, aha2, ahz1, ahz2) = a._hp.State;
            var (bsb0, bsb1, bsb2, bsa1, bsa2, bsz1, bsz2) = b._shelf.State;
            var (bhb0, bhb1, bhb2, bha1, bha2, bhz1, bhz2) = b._hp.State;
            double accA = pa, accB = pb;
            xb = xb[..xa.Length];
            for (int i = 0; i < xa.Length; i++)
            {
                double va = xa[i];
                double ua = asb0 * va + asz1;
                asz1 = asb1 * va - asa1 * ua + asz2 + 1e-25;
                asz2 = asb2 * va - asa2 * ua - 1e-25;
                double ya = ahb0 * ua + ahz1;
                ahz1 = ahb1 * ua - aha1 * ya + ahz2 + 1e-25;
                ahz2 = ahb2 * ua - aha2 * ya - 1e-25;
                accA += ya * ya;
                double vb = xb[i];
                double ub = bsb0 * vb + bsz1;
                bsz1 = bsb1 * vb - bsa1 * ub + bsz2 + 1e-25;
                bsz2 = bsb2 * vb - bsa2 * ub - 1e-25;
                double yb = bhb0 * ub + bhz1;
                bhz1 = bhb1 * ub - bha1 * yb + bhz2 + 1e-25;
                bhz2 = bhb2 * ub - bha2 * yb - 1e-25;
                accB += yb * yb;
            }
            pa = accA; pb = accB;
            a._shelf.SetState(asz1, asz2); a._hp.SetState(ahz1, ahz2);
            b._shelf.SetState(bsz1, bsz2); b._hp.SetState(bhz1, bhz2);
        }

        /// <summary>Filters x (starting at frame offset) and adds its power per 100 ms into power, if given.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Run(ReadOnlySpan<float> x, double[]? power, int offset)
        {
            // Every sound is measured several times while it is levelled, so this is the hottest loop
            // of a render: the two stages run on locals (the same arithmetic as Biquad.ProcessD, in
            // the same order) and each sub-block's power is summed in a register.
            var (sb0, sb1, sb2, sa1, sa2, sz1, sz2) = _shelf.State;
            var (hb0, hb1, hb2, ha1, ha2, hz1, hz2) = _hp.State;
            int i = 0;
            while (i < x.Length)
            {
                int block = (offset + i) / SubBlock;
                int end = power is null ? x.Length : Math.Min(x.Length, (block + 1) * SubBlock - offset);
                double acc = power is null ? 0 : power[block];
                for (; i < end; i++)
                {
                    double v = x[i];
                    double u = sb0 * v + sz1;
                    sz1 = sb1 * v - sa1 * u + sz2 + 1e-25;
                    sz2 = sb2 * v - sa2 * u - 1e-25;
                    double y = hb0 * u + hz1;
                    hz1 = hb1 * u - ha1 * y + hz2 + 1e-25;
                    hz2 = hb2 * u - ha2 * y - 1e-25;
                    acc += y * y;
                }
                if (power is not null) power[block] = acc;
            }
            _shelf.SetState(sz1, sz2);
            _hp.SetState(hz1, hz2);
        }
    }
}
