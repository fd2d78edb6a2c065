using System.Runtime.CompilerServices;

namespace Zonkbox.Sounds.Dsp;

/// <summary>
/// What a phone or laptop speaker leaves of a sound: little below 250 Hz. A body that lives in the
/// sub-bass vanishes there, so its upper harmonics (about 260-650 Hz) are added until the ear can rebuild the
/// fundamental from them.
/// </summary>
public static class SmallSpeaker
{
    public const double CutoffHz = 250;

    /// <summary>Loudness lost (LU) through a 250 Hz second-order high-pass.</summary>
    public static double Loss(ReadOnlySpan<float> left, ReadOnlySpan<float> right, bool loop) => Loss(left, right, loop, out _);

    /// <summary>The loss, and the sound's loudness as <see cref="Loudness.Measure(ReadOnlySpan{float}, ReadOnlySpan{float}, bool)"/> gives it, from the same weighting pass.</summary>
    public static double Loss(ReadOnlySpan<float> left, ReadOnlySpan<float> right, bool loop, out double loudness)
    {
        int blocks = (left.Length + Loudness.SubBlockFrames - 1) / Loudness.SubBlockFrames;
        loudness = Loudness.Silent;
        if (blocks == 0) return 0;
        var full = new double[blocks];
        var high = new double[blocks];
        var power = new double[blocks];
        Accumulate(left, loop, full, high, power);
        if (!right.IsEmpty) Accumulate(right, loop, full, high, power);
        int channels = right.IsEmpty ? 1 : 2;
        loudness = Loudness.FromPowers(power, left.Length, channels, loop);
        double f = Loudness.FromPowers(full, left.Length, channels, loop);
        return f <= Loudness.Silent ? 0 : f - Loudness.FromPowers(high, left.Length, channels, loop);
    }

    /// <summary>
    /// One K-weighting pass, and the speaker's high-pass run on its output: both powers per sub-block.
    /// The weighted signal is made a block at a time rather than kept whole: every sound goes through
    /// here once, and a copy of each would be most of what a render allocates.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Accumulate(ReadOnlySpan<float> x, bool loop, double[] full, double[] high, double[] power)
    {
        var k = Loudness.KFilter.Create();
        var hp = Biquad.HighPass(CutoffHz, 0.7071);
        Span<float> w = stackalloc float[1024];
        if (loop)
        {
            // Warmed as a loop is heard repeating: the weighting on the loop's end, then the
            // high-pass on the end of the weighted loop.
            k.Run(Loudness.WarmUp(x), null, 0);
            var ahead = k;
            int tail = x.Length - Loudness.WarmUp(x).Length;
            ahead.Run(x[..tail], null, 0);
            for (int start = tail; start < x.Length; start += w.Length)
            {
                var part = w[..Math.Min(w.Length, x.Length - start)];
                ahead.Filter(x.Slice(start, part.Length), part);
                foreach (var v in part) hp.Process(v);
            }
        }
        Both(x, k, hp, full, high, power);
    }

    /// <summary>
    /// The weighting and the high-pass on its output in one loop, each on locals (the same arithmetic,
    /// in the same order, as <see cref="Loudness.KFilter.Filter"/> and <see cref="Biquad.Process(float)"/>),
    /// so the two filters' steps overlap, and each sub-block's powers are summed in registers.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Both(ReadOnlySpan<float> x, Loudness.KFilter k, Biquad hp, double[] full, double[] high, double[] power)
    {
        var (sb0, sb1, sb2, sa1, sa2, sz1, sz2) = k.Shelf.State;
        var (kb0, kb1, kb2, ka1, ka2, kz1, kz2) = k.HighPass.State;
        var (hb0, hb1, hb2, ha1, ha2, hz1, hz2) = hp.State;
        int sub = Loudness.SubBlockFrames;
        for (int start = 0, b = 0; start < x.Length; start += sub, b++)
        {
            int end = Math.Min(x.Length, start + sub);
            double accF = full[b], accH = high[b], accP = power[b];
            for (int i = start; i < end; i++)
            {
                double v = x[i];
                double u = sb0 * v + sz1;
                sz1 = sb1 * v - sa1 * u + sz2 + 1e-25;
                sz2 = sb2 * v - sa2 * u - 1e-25;
                double w = kb0 * u + kz1;
                kz1 = kb1 * u - ka1 * w + kz2 + 1e-25;
                kz2 = kb2 * u - ka2 * w - 1e-25;
                accP += w * w;
                double wf = (float)w;
                double y = hb0 * wf + hz1;
                hz1 = hb1 * wf - ha1 * y + hz2;
                hz2 = hb2 * wf - ha2 * y;
                hz1 += 1e-25; hz2 -= 1e-25;
                double h = (float)y;
                accF += wf * wf;
                accH += h * h;
            }
            full[b] = accF;
            high[b] = accH;
            power[b] = accP;
        }
    }

    /// <summary>
    /// Adds harmonics of the low end when the loss exceeds maxLoss; returns the gain of the added
    /// layer in dB re the low band, or null when nothing was needed.
    /// </summary>
    public static double? Ensure(float[] left, float[]? right, bool loop, double maxLoss = 4.5) => Ensure(left, right, loop, out _, maxLoss);

    /// <summary>As <see cref="Ensure(float[], float[], bool, double)"/>; with nothing added, loudness is the sound's, else null.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double? Ensure(float[] left, float[]? right, bool loop, out double? loudness, double maxLoss = 4.5)
    {
        loudness = null;
        if (Loss(left, right, loop, out double measured) <= maxLoss) { loudness = measured; return null; }
        var hl = Harmonics(left, loop);
        var hr = right is null ? null : Harmonics(right, loop);
        // Filtering is linear, so the loudness of x + g h, with and without the speaker's high-pass,
        // follows from per-block sums of the weighted x·x, x·h and h·h: each trial gain costs no pass.
        var full = new Sums(left.Length);
        var high = new Sums(left.Length);
        AddBoth(full, high, left, hl, loop);
        if (right is not null) AddBoth(full, high, right, hr!, loop);
        int channels = right is null ? 1 : 2;
        double LossAt(double g) =>
            Loudness.FromPowers(full.At(g), left.Length, channels, loop) - Loudness.FromPowers(high.At(g), left.Length, channels, loop);

        // The smallest layer that meets the goal, else the one that comes closest.
        double best = LossAt(0), bestGain = 0, gain = 0.25;
        for (int step = 0; step < 16; step++, gain *= 1.41)
        {
            double l = LossAt(gain);
            if (l < best - 0.05) { best = l; bestGain = gain; }
            if (l <= maxLoss) break;
        }
        if (bestGain == 0) { loudness = measured; return null; }
        Blend(left, hl, left, (float)bestGain);
        if (right is not null) Blend(right, hr!, right, (float)bestGain);
        return 20 * Math.Log10(bestGain);
    }

    /// <summary>
    /// One channel's sums as heard in full and through the speaker's high-pass: the channel and its
    /// layer are weighted once, summed, then high-passed in place and summed again.
    /// </summary>
    private static void AddBoth(Sums full, Sums high, float[] x, float[] h, bool loop)
    {
        var wx = Loudness.Weighted(x, loop);
        var wh = Loudness.Weighted(h, loop);
        full.Add(wx, wh);
        Filter(wx, Biquad.HighPass(CutoffHz, 0.7071), loop);
        Filter(wh, Biquad.HighPass(CutoffHz, 0.7071), loop);
        high.Add(wx, wh);
    }

    /// <summary>Per sub-block sums of the weighted signal and layer, and their cross term.</summary>
    private sealed class Sums(int frames)
    {
        private readonly double[] _xx = new double[(frames + Loudness.SubBlockFrames - 1) / Loudness.SubBlockFrames];
        private readonly double[] _xh = new double[(frames + Loudness.SubBlockFrames - 1) / Loudness.SubBlockFrames];
        private readonly double[] _hh = new double[(frames + Loudness.SubBlockFrames - 1) / Loudness.SubBlockFrames];

        /// <summary>Adds the sums of a weighted signal and layer (both as long as the sound).</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Add(float[] wx, float[] wh)
        {
            for (int i = 0; i < wx.Length; i++)
            {
                int b = i / Loudness.SubBlockFrames;
                _xx[b] += wx[i] * (double)wx[i];
                _xh[b] += wx[i] * (double)wh[i];
                _hh[b] += wh[i] * (double)wh[i];
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public double[] At(double g)
        {
            var p = new double[_xx.Length];
            for (int b = 0; b < p.Length; b++) p[b] = Math.Max(0, _xx[b] + 2 * g * _xh[b] + g * g * _hh[b]);
            return p;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Blend(float[] x, float[] h, float[] dst, float g)
    {
        for (int i = 0; i < x.Length; i++) dst[i] = x[i] + g * h[i];
    }

    /// <summary>
    /// The low band squared off at its own envelope (so the layer follows the sound's level), then
    /// kept to about 260-650 Hz: the upper harmonics of a 40-100 Hz body, from which the ear rebuilds it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Harmonics(float[] x, bool loop)
    {
        var low = (float[])x.Clone();
        Filter(low, Biquad.LowPass(180, 0.7071), loop);
        Filter(low, Biquad.LowPass(180, 0.7071), loop);
        var h = new float[x.Length];
        double env = 0;
        double attack = 1 - Math.Exp(-1.0 / (0.001 * SoundCanvas.SampleRate));
        double release = 1 - Math.Exp(-1.0 / (0.03 * SoundCanvas.SampleRate));
        for (int pass = 0; pass < (loop ? 2 : 1); pass++)
            for (int i = 0; i < low.Length; i++)
            {
                double a = Math.Abs(low[i]);
                env += (a - env) * (a > env ? attack : release);
                h[i] = (float)(env * Math.Tanh(3 * low[i] / (env + 1e-9)));
            }
        // Kept above the small speaker's corner so every bit of the layer is heard there.
        Filter(h, Biquad.HighPass(260, 0.7071), loop);
        Filter(h, Biquad.HighPass(260, 0.7071), loop);
        Filter(h, Biquad.LowPass(650, 0.7071), loop);
        return h;
    }

    /// <summary>Runs a filter over x in place; a loop is run twice so the state wraps over the seam.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Filter(float[] x, Biquad f, bool loop)
    {
        if (loop) foreach (var v in Loudness.WarmUp(x)) f.Process(v);
        for (int i = 0; i < x.Length; i++) x[i] = f.Process(x[i]);
    }
}
