using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Zonkbox.Sounds.Dsp;

/// <summary>Outcome of mastering one sound. Frames is the length kept: a one-shot loses its silent head and tail.</summary>
public readonly record struct MasteringResult(double Lufs, double PeakDbfs, double TruePeakDbtp, double GainDb, double LimitDb,
    int Frames, int BadSamples, double? HarmonicsDb = null);

/// <summary>
/// Brings a rendered sound to the library's level: removes DC, gives a sub-bass body harmonics a small
/// speaker can play, sets the loudness to the sound's target under a true-peak ceiling with at most
/// <see cref="MaxLimitDb"/> of limiting, and lets a one-shot start at its first audible sample and end
/// shortly after its last.
/// </summary>
public static class Mastering
{
    /// <summary>The true-peak ceiling, -1 dBTP, with a little room for rounding to 16 bits.</summary>
    public const double CeilingDbtp = -1.0;
    public const float Ceiling = 0.8810f;

    /// <summary>Beyond this much gain reduction a transient loses its punch: it is left quieter instead.</summary>
    public const double MaxLimitDb = 6;

    /// <summary>Audible: above -60 dBFS.</summary>
    public const float AudibleFloor = 0.001f;

    /// <summary>What a one-shot keeps after its last audible sample, and how many samples before its first.</summary>
    public const double TailAfterLast = 0.1;
    public const int LeadSamples = 24;

    public static MasteringResult Process(float[] left, float[]? right, bool loop, double targetLufs)
    {
        int bad = Sanitize(left) + (right is null ? 0 : Sanitize(right));
        DcBlock(left, loop);
        if (right is not null) DcBlock(right, loop);
        double? harmonics = SmallSpeaker.Ensure(left, right, loop, out double? unchanged);

        int n = left.Length;
        double measured = unchanged ?? Loudness.Measure(left, right, loop);
        if (measured <= Loudness.Silent + 1)
            return new MasteringResult(Loudness.Silent, -200, -200, 0, 0, n, bad, harmonics);

        var (gainDb, limitDb) = Level(left, right, loop, targetLufs, n, measured);
        if (!loop)
        {
            int before = n;
            n = Trim(left, right);
            // Crossing the integrated-loudness length changes how the sound is measured: level it again.
            if ((before >= Loudness.IntegratedFrom * SoundCanvas.SampleRate) != (n >= Loudness.IntegratedFrom * SoundCanvas.SampleRate))
            {
                float undo = (float)Shape.Db(-gainDb);
                Scale(left.AsSpan(0, n), undo);
                if (right is not null) Scale(right.AsSpan(0, n), undo);
                (gainDb, limitDb) = Level(left, right, loop, targetLufs, n, null);
            }
            var tl = left.AsSpan(0, n);
            var tr = right is null ? default : right.AsSpan(0, n);
            Tails.SoftenStopsThenFade(tl, tr, FadeOutSamples);
            FadeEnds(tl);
            if (right is not null) FadeEnds(tr);
        }
        else
        {
            Tails.SoftenStops(left, right);
            int first = FirstAudible(left, right, n);
            if (first > LeadSamples * 2)
            {
                Rotate(left, first - LeadSamples);
                if (right is not null) Rotate(right, first - LeadSamples);
            }
        }

        var l = left.AsSpan(0, n);
        var r = right is null ? default : right.AsSpan(0, n);
        double tp = TruePeak.Dbtp(l, r, loop);
        if (tp > CeilingDbtp - 0.02)
        {
            // The gain between samples can let a point slip a hair over; take it back down.
            float trim = (float)Shape.Db(CeilingDbtp - 0.05 - tp);
            Scale(l, trim);
            if (!r.IsEmpty) Scale(r, trim);
            tp = TruePeak.Dbtp(l, r, loop);
        }
        float peak = Math.Max(PeakOf(l), PeakOf(r));
        return new MasteringResult(Loudness.Measure(l, r, loop), 20 * Math.Log10(Math.Max(peak, 1e-10)), tp, gainDb, limitDb, n, bad, harmonics);
    }

    /// <summary>
    /// Finds the gain that meets the target, limited on the true peak; the gain never asks the limiter
    /// for more than the allowed reduction, which a crest-heavy sound pays for in loudness.
    /// </summary>
    /// <param name="measured">The loudness of the first n frames as they are, when already measured.</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (double GainDb, double LimitDb) Level(float[] left, float[]? right, bool loop, double targetLufs, int n, double? measured)
    {
        var pool = RenderScratch.Floats;
        var env = pool.Rent(n);
        var workL = pool.Rent(n);
        var workR = right is null ? null : pool.Rent(n);
        try
        {
            var src = left.AsSpan(0, n);
            var srcR = right is null ? default : right.AsSpan(0, n);
            var e = env.AsSpan(0, n);
            TruePeak.Envelope(src, srcR, loop, e);
            float envPeak = 0;
            foreach (var v in e) envPeak = Math.Max(envPeak, v);
            double maxGain = MaxLimitDb + 20 * Math.Log10(Ceiling / Math.Max(envPeak, 1e-9f));
            double gainDb = Math.Min(targetLufs - (measured ?? Loudness.Measure(src, srcR, loop)), maxGain), limitDb = 0;
            var wl = workL.AsSpan(0, n);
            var wr = workR is null ? default : workR.AsSpan(0, n);
            for (int iter = 0; iter < 8; iter++)
            {
                float g = (float)Shape.Db(gainDb);
                Scaled(src, g, wl);
                if (!wr.IsEmpty) Scaled(srcR, g, wr);
                limitDb = Limiter.Apply(wl, wr, Ceiling, loop, e, g);
                double miss = targetLufs - Loudness.Measure(wl, wr, loop);
                if (Math.Abs(miss) < 0.08 || (miss > 0 && gainDb >= maxGain - 1e-9)) break;
                gainDb = Math.Min(gainDb + miss, maxGain);
            }
            wl.CopyTo(src);
            if (right is not null) wr.CopyTo(srcR);
            return (gainDb, limitDb);
        }
        finally
        {
            pool.Return(env);
            pool.Return(workL);
            if (workR is not null) pool.Return(workR);
        }
    }

    /// <summary>Moves a one-shot to start just before its first audible sample and cuts it shortly after its last; returns the length kept.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Trim(float[] left, float[]? right)
    {
        int n = left.Length;
        int first = FirstAudible(left, right, n);
        if (first >= n) return n;
        int last = n - 1;
        while (last > first && Math.Abs(left[last]) <= AudibleFloor && (right is null || Math.Abs(right[last]) <= AudibleFloor)) last--;
        int start = Math.Max(0, first - LeadSamples);
        int end = Math.Min(n, last + 1 + SoundCanvas.Samples(TailAfterLast));
        int kept = end - start;
        if (start > 0)
        {
            Array.Copy(left, start, left, 0, kept);
            if (right is not null) Array.Copy(right, start, right, 0, kept);
        }
        Array.Clear(left, kept, n - kept);
        if (right is not null) Array.Clear(right, kept, n - kept);
        return kept;
    }

    /// <summary>Turns a loop to start at another point; the loop itself is unchanged.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Rotate(float[] x, int start)
    {
        int n = x.Length;
        start %= n;
        if (start == 0) return;
        var pool = RenderScratch.Floats;
        var head = pool.Rent(start);
        Array.Copy(x, head, start);
        Array.Copy(x, start, x, 0, n - start);
        Array.Copy(head, 0, x, n - start, start);
        pool.Return(head);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int FirstAudible(float[] left, float[]? right, int n)
    {
        for (int i = 0; i < n; i++)
            if (Math.Abs(left[i]) > AudibleFloor || (right is not null && Math.Abs(right[i]) > AudibleFloor)) return i;
        return n;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Scale(Span<float> x, float g) => Scaled(x, g, x);

    /// <summary>dst = x times g, eight samples at a time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Scaled(ReadOnlySpan<float> x, float g, Span<float> dst)
    {
        int i = 0;
        var gv = Vector256.Create(g);
        ref float xb = ref MemoryMarshal.GetReference(x);
        ref float db = ref MemoryMarshal.GetReference(dst);
        for (; i + 8 <= x.Length; i += 8) (Vector256.LoadUnsafe(ref xb, (nuint)i) * gv).StoreUnsafe(ref db, (nuint)i);
        for (; i < x.Length; i++) dst[i] = x[i] * g;
    }

    /// <summary>The largest absolute sample (0 for none).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float PeakOf(ReadOnlySpan<float> x)
    {
        int i = 0;
        var m = Vector256<float>.Zero;
        ref float xb = ref MemoryMarshal.GetReference(x);
        for (; i + 8 <= x.Length; i += 8) m = Vector256.Max(m, Vector256.Abs(Vector256.LoadUnsafe(ref xb, (nuint)i)));
        float peak = 0;
        for (int k = 0; k < 8; k++) peak = Math.Max(peak, m[k]);
        for (; i < x.Length; i++) peak = Math.Max(peak, Math.Abs(x[i]));
        return peak;
    }

    /// <summary>Zeroes every sample that is not a finite number; returns how many there were. Clean stretches are checked eight at a time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Sanitize(float[] x)
    {
        int bad = 0, i = 0;
        ref float xb = ref MemoryMarshal.GetArrayDataReference(x);
        for (; i + 8 <= x.Length; i += 8)
        {
            var v = Vector256.LoadUnsafe(ref xb, (nuint)i);
            // x - x is 0 for a finite x and NaN for an infinity or a NaN.
            if (Vector256.EqualsAll(v - v, Vector256<float>.Zero)) continue;
            for (int k = i; k < i + 8; k++)
                if (!float.IsFinite(x[k])) { x[k] = 0; bad++; }
        }
        for (; i < x.Length; i++)
            if (!float.IsFinite(x[i])) { x[i] = 0; bad++; }
        return bad;
    }

    /// <summary>20 Hz one-pole high-pass; a loop is warmed on its end first so the state wraps over the seam.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void DcBlock(float[] x, bool loop)
    {
        double r = 1 - 2 * Math.PI * 20 / SoundCanvas.SampleRate;
        double x1 = 0, y1 = 0;
        if (loop)
            foreach (float f in Loudness.WarmUp(x))
            {
                double v = f;
                double y = v - x1 + r * y1;
                x1 = v; y1 = y;
            }
        for (int i = 0; i < x.Length; i++)
        {
            double v = x[i];
            double y = v - x1 + r * y1;
            x1 = v; y1 = y;
            x[i] = (float)y;
        }
    }

    /// <summary>The fade at each end of a one-shot: 0.5 ms in, 5 ms out.</summary>
    public const int FadeInSamples = 24, FadeOutSamples = SoundCanvas.SampleRate / 200;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FadeEnds(Span<float> x)
    {
        int fadeIn = Math.Min(FadeInSamples, x.Length / 4);
        for (int i = 0; i < fadeIn; i++) x[i] *= (float)i / fadeIn;
        int fadeOut = Math.Min(FadeOutSamples, x.Length / 4);
        for (int i = 0; i < fadeOut; i++)
        {
            double t = (double)i / fadeOut;
            x[x.Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * t));
        }
    }
}
