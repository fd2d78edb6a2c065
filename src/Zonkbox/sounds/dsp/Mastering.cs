using System.Buffers;

namespace Zonkbox.Sounds.Dsp;

/// <summary>Outcome of mastering one sound.</summary>
public readonly record struct MasteringResult(double Lufs, double PeakDbfs, double GainDb, double LimitDb, int BadSamples);

/// <summary>
/// Brings a rendered sound to the library's level: removes DC, smooths the ends of one-shots, sets
/// the loudness to the sound's target and keeps peaks under the ceiling with the soft limiter.
/// </summary>
public static class Mastering
{
    /// <summary>-1 dBFS with a little room for rounding to 16 bits.</summary>
    public const float Ceiling = 0.8820f;

    /// <summary>Beyond this much gain reduction a sound would lose its punch: accept it quieter instead.</summary>
    public const double MaxLimitDb = 15;

    public static MasteringResult Process(float[] left, float[]? right, bool loop, double targetLufs)
    {
        int bad = Sanitize(left) + (right is null ? 0 : Sanitize(right));
        DcBlock(left, loop);
        if (right is not null) DcBlock(right, loop);
        if (!loop)
        {
            FadeEnds(left);
            if (right is not null) FadeEnds(right);
        }

        double raw = Loudness.Measure(left, right, loop);
        if (raw <= Loudness.Silent + 1) return new MasteringResult(Loudness.Silent, -200, 0, 0, bad);

        var pool = RenderScratch.Floats;
        var rentL = pool.Rent(left.Length);
        var rentR = right is null ? null : pool.Rent(right.Length);
        try
        {
            return Level(left, right, loop, targetLufs, raw, rentL.AsSpan(0, left.Length), rentR is null ? default : rentR.AsSpan(0, right!.Length), bad);
        }
        finally
        {
            pool.Return(rentL);
            if (rentR is not null) pool.Return(rentR);
        }
    }

    private static MasteringResult Level(float[] left, float[]? right, bool loop, double targetLufs, double raw,
        Span<float> workL, Span<float> workR, int bad)
    {
        double gainDb = targetLufs - raw, lufs = raw, limitDb = 0;
        for (int iter = 0; iter < 8; iter++)
        {
            float g = (float)Shape.Db(gainDb);
            for (int i = 0; i < left.Length; i++) workL[i] = left[i] * g;
            if (right is not null) for (int i = 0; i < workR.Length; i++) workR[i] = right[i] * g;
            limitDb = Limiter.Apply(workL, workR, Ceiling, loop);
            lufs = Loudness.Measure(workL, workR, loop);
            double miss = targetLufs - lufs;
            if (Math.Abs(miss) < 0.2) break;
            if (miss > 0 && limitDb > MaxLimitDb) break;
            gainDb += miss;
        }

        workL.CopyTo(left);
        if (right is not null) workR.CopyTo(right);
        float peak = 0;
        foreach (var v in left) peak = Math.Max(peak, Math.Abs(v));
        if (right is not null) foreach (var v in right) peak = Math.Max(peak, Math.Abs(v));
        return new MasteringResult(lufs, 20 * Math.Log10(Math.Max(peak, 1e-10)), gainDb, limitDb, bad);
    }

    private static int Sanitize(float[] x)
    {
        int bad = 0;
        for (int i = 0; i < x.Length; i++)
            if (!float.IsFinite(x[i])) { x[i] = 0; bad++; }
        return bad;
    }

    /// <summary>20 Hz one-pole high-pass; a loop runs it twice so its state wraps over the seam.</summary>
    public static void DcBlock(float[] x, bool loop)
    {
        double r = 1 - 2 * Math.PI * 20 / SoundCanvas.SampleRate;
        double x1 = 0, y1 = 0;
        int passes = loop ? 2 : 1;
        for (int p = 0; p < passes; p++)
        {
            bool write = p == passes - 1;
            for (int i = 0; i < x.Length; i++)
            {
                double v = x[i];
                double y = v - x1 + r * y1;
                x1 = v; y1 = y;
                if (write) x[i] = (float)y;
            }
        }
    }

    private static void FadeEnds(float[] x)
    {
        int fadeIn = Math.Min(24, x.Length / 4);
        for (int i = 0; i < fadeIn; i++) x[i] *= (float)i / fadeIn;
        int fadeOut = Math.Min(SoundCanvas.SampleRate / 200, x.Length / 4);
        for (int i = 0; i < fadeOut; i++)
        {
            double t = (double)i / fadeOut;
            x[x.Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * t));
        }
    }
}
