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
    public static double Loss(ReadOnlySpan<float> left, ReadOnlySpan<float> right, bool loop)
    {
        double full = Loudness.Measure(left, right, loop);
        if (full <= Loudness.Silent) return 0;
        var hl = HighPassed(left, loop);
        var hr = right.IsEmpty ? null : HighPassed(right, loop);
        return full - Loudness.Measure(hl, hr, loop);
    }

    private static float[] HighPassed(ReadOnlySpan<float> x, bool loop)
    {
        var y = x.ToArray();
        Filter(y, Biquad.HighPass(CutoffHz, 0.7071), loop);
        return y;
    }

    /// <summary>
    /// Adds harmonics of the low end when the loss exceeds maxLoss; returns the gain of the added
    /// layer in dB re the low band, or null when nothing was needed.
    /// </summary>
    public static double? Ensure(float[] left, float[]? right, bool loop, double maxLoss = 4.5)
    {
        double loss = Loss(left, right, loop);
        if (loss <= maxLoss) return null;
        var hl = Harmonics(left, loop);
        var hr = right is null ? null : Harmonics(right, loop);
        var tl = new float[left.Length];
        var tr = right is null ? null : new float[right.Length];
        // The smallest layer that meets the goal, else the one that comes closest.
        double best = loss, bestGain = 0, gain = 0.25;
        for (int step = 0; step < 16; step++, gain *= 1.41)
        {
            Blend(left, hl, tl, (float)gain);
            if (right is not null) Blend(right, hr!, tr!, (float)gain);
            double l = Loss(tl, tr, loop);
            if (l < best - 0.05) { best = l; bestGain = gain; }
            if (l <= maxLoss) break;
        }
        if (bestGain == 0) return null;
        Blend(left, hl, left, (float)bestGain);
        if (right is not null) Blend(right, hr!, right, (float)bestGain);
        return 20 * Math.Log10(bestGain);
    }

    private static void Blend(float[] x, float[] h, float[] dst, float g)
    {
        for (int i = 0; i < x.Length; i++) dst[i] = x[i] + g * h[i];
    }

    /// <summary>
    /// The low band squared off at its own envelope (so the layer follows the sound's level), then
    /// kept to about 260-650 Hz: the upper harmonics of a 40-100 Hz body, from which the ear rebuilds it.
    /// </summary>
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
    public static void Filter(float[] x, Biquad f, bool loop)
    {
        if (loop) for (int i = 0; i < x.Length; i++) f.Process(x[i]);
        for (int i = 0; i < x.Length; i++) x[i] = f.Process(x[i]);
    }
}
