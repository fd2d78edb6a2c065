using System.Runtime.CompilerServices;

namespace Zonkbox.Sounds.Dsp;

/// <summary>
/// How sounds stop. A level that drops by tens of dB within a few milliseconds is heard as a click,
/// so every abrupt stop is turned into the fast decay of a damped source, and a one-shot whose render
/// ends while it still sounds is faded out before its end.
/// </summary>
public static class Tails
{
    private const int Window = SoundCanvas.SampleRate / 1000, Hop = Window / 4;

    /// <summary>A stop is a fall of this much within <see cref="StopSpanMs"/>.</summary>
    public const double StopDb = 28, StopSpanMs = 3;

    /// <summary>The decay that replaces a stop: this deep over this long, even in dB.</summary>
    public const double DecayDb = 90, DecayMs = 36;

    /// <summary>How long the quiet after a fall must last for it to be a stop.</summary>
    public const int QuietAfterMs = 10;

    /// <summary>Faded out from this level over the last <see cref="EndFadeSeconds"/> if still sounding.</summary>
    public const double SoundingEndDb = -50, EndFadeSeconds = 0.3;

    /// <summary>Replaces every abrupt stop by a decay; returns how many it softened.</summary>
    public static int SoftenStops(Span<float> left, Span<float> right)
    {
        var pool = RenderScratch.Doubles;
        var rented = Envelope(left, right, pool, out int steps);
        try { return SoftenStops(left, right, rented.AsSpan(0, steps)); }
        finally { pool.Return(rented); }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int SoftenStops(Span<float> left, Span<float> right, ReadOnlySpan<double> env)
    {
        int n = left.Length;
        int span = (int)(StopSpanMs * Window / Hop);
        int decay = (int)(DecayMs * Window);
        int softened = 0, lastStop = 0;
        for (int k = 0; k + span < env.Length; k++)
        {
            if (env[k] < -60) continue;
            int j = k + 1;
            while (j <= k + span && env[j] > env[k] - StopDb) j++;
            if (j > k + span) continue;
            // A stop is followed by quiet; a fall that comes straight back is the sound's own modulation.
            int quiet = j;
            while (quiet < env.Length && quiet < j + QuietAfterMs * Window / Hop && env[quiet] <= env[k] - StopDb + 6) quiet++;
            if (quiet < env.Length && quiet < j + QuietAfterMs * Window / Hop) continue;
            // A click that falls back to where the sound was before it keeps its edge.
            double before = env[k];
            for (int b = Math.Max(0, k - span); b < k; b++) before = Math.Min(before, env[b]);
            if (env[j] > before - 10) continue;
            // The stop: one past the last sample still near the level before the fall.
            float floor = (float)Math.Pow(10, (env[k] - StopDb) / 20);
            int stop = Math.Min(n, j * Hop + Window);
            while (stop > k * Hop && Math.Abs(left[stop - 1]) < floor && (right.IsEmpty || Math.Abs(right[stop - 1]) < floor)) stop--;
            int from = Math.Max(lastStop, stop - decay);
            if (stop - from < Window) { k = stop / Hop; continue; }
            double perSample = -DecayDb / (stop - from) / 20 * Math.Log(10);
            for (int i = from; i < stop; i++)
            {
                float g = (float)Math.Exp(perSample * (i - from));
                left[i] *= g;
                if (!right.IsEmpty) right[i] *= g;
            }
            softened++;
            lastStop = stop;
            k = Math.Max(k, stop / Hop);
        }
        return softened;
    }

    /// <summary>
    /// <see cref="SoftenStops(Span{float}, Span{float})"/> then <see cref="FadeIfStillSounding(Span{float}, Span{float}, int)"/>;
    /// the level is measured again only if a stop was softened, since otherwise nothing changed.
    /// </summary>
    public static void SoftenStopsThenFade(Span<float> left, Span<float> right, int fadeSamples)
    {
        var pool = RenderScratch.Doubles;
        var rented = Envelope(left, right, pool, out int steps);
        try
        {
            if (SoftenStops(left, right, rented.AsSpan(0, steps)) > 0)
            {
                pool.Return(rented);
                rented = Envelope(left, right, pool, out steps);
            }
            FadeIfStillSounding(left, right, fadeSamples, rented.AsSpan(0, steps));
        }
        finally { pool.Return(rented); }
    }

    /// <summary>
    /// Fades a one-shot out over its last <see cref="EndFadeSeconds"/> (before its last fadeSamples)
    /// when its level there is above <see cref="SoundingEndDb"/> re its loudest moment; true if it did.
    /// </summary>
    public static bool FadeIfStillSounding(Span<float> left, Span<float> right, int fadeSamples)
    {
        var pool = RenderScratch.Doubles;
        var rented = Envelope(left, right, pool, out int steps);
        try { return FadeIfStillSounding(left, right, fadeSamples, rented.AsSpan(0, steps)); }
        finally { pool.Return(rented); }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool FadeIfStillSounding(Span<float> left, Span<float> right, int fadeSamples, ReadOnlySpan<double> env)
    {
        int n = left.Length;
        if (env.Length == 0) return false;
        int end = Math.Max(0, (n - fadeSamples - Window) / Hop), start = Math.Max(0, end - 10 * Window / Hop);
        double peak = double.NegativeInfinity, last = double.NegativeInfinity;
        foreach (var v in env) peak = Math.Max(peak, v);
        for (int k = start; k <= end && k < env.Length; k++) last = Math.Max(last, env[k]);
        if (last - peak < SoundingEndDb) return false;
        int stop = n - fadeSamples;
        int from = Math.Max(0, stop - SoundCanvas.Samples(Math.Min(EndFadeSeconds, n * SoundCanvas.Dt / 3)));
        if (stop <= from) return false;
        double depth = -SoundingEndDb + 15;
        double perSample = -depth / (stop - from) / 20 * Math.Log(10);
        for (int i = from; i < n; i++)
        {
            float g = (float)Math.Exp(perSample * Math.Min(i - from, stop - from));
            left[i] *= g;
            if (!right.IsEmpty) right[i] *= g;
        }
        return true;
    }

    /// <summary>
    /// Level in dBFS of 1 ms windows every 0.25 ms: the louder channel's mean power, in the first
    /// <paramref name="steps"/> values of an array from the pool (every one-shot is measured twice,
    /// so these come from the render's scratch rather than the heap).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double[] Envelope(ReadOnlySpan<float> left, ReadOnlySpan<float> right, System.Buffers.ArrayPool<double> pool, out int steps)
    {
        int n = left.Length;
        steps = n < Window ? 0 : (n - Window) / Hop + 1;
        var env = pool.Rent(steps);
        if (steps == 0) return env;
        // Power per quarter window, then each window as the sum of its four quarters.
        int quarters = steps + Window / Hop - 1;
        var a = pool.Rent(quarters);
        var b = right.IsEmpty ? null : pool.Rent(quarters);
        try
        {
            for (int q = 0; q < quarters; q++)
            {
                double sa = 0, sb = 0;
                for (int i = q * Hop; i < (q + 1) * Hop; i++)
                {
                    sa += left[i] * left[i];
                    if (b is not null) sb += right[i] * right[i];
                }
                a[q] = sa;
                if (b is not null) b[q] = sb;
            }
            for (int k = 0; k < steps; k++)
            {
                double sa = a[k] + a[k + 1] + a[k + 2] + a[k + 3];
                double sb = b is null ? 0 : b[k] + b[k + 1] + b[k + 2] + b[k + 3];
                env[k] = 10 * Math.Log10(Math.Max(sa, sb) / Window + 1e-12);
            }
        }
        finally
        {
            pool.Return(a);
            if (b is not null) pool.Return(b);
        }
        return env;
    }
}
