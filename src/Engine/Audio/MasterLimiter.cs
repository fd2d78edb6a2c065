namespace Engine.Audio;

/// <summary>
/// The master bus's protection: a peak limiter that rides the gain down quickly when the sum gets
/// loud and recovers slowly, followed by a soft saturator that is exact below its knee and bends
/// smoothly towards ±1 above it. Together they keep every sample within [-1, 1] without the
/// flat-topped edges of hard clipping. A single voice below the knee passes untouched.
/// </summary>
internal struct MasterLimiter
{
    public const float Threshold = 0.95f;
    public const float Knee = 0.9f;
    private const float Headroom = 1f - Knee;

    // One-pole coefficients at 48 kHz: ~0.5 ms attack, ~150 ms release.
    private static readonly float Attack = 1f - MathF.Exp(-1f / (0.0005f * AudioFormat.SampleRate));
    private static readonly float Release = 1f - MathF.Exp(-1f / (0.150f * AudioFormat.SampleRate));

    private float _gain;
    private bool _started;

    /// <summary>
    /// Back at full gain (within 0.01 dB) or never engaged: nothing left to recover. The release
    /// itself stalls in float a little below 1 (near 0.9998), so the mark sits under that.
    /// </summary>
    public readonly bool Settled => !_started || _gain >= 0.999f;

    public void Process(Span<float> stereo)
    {
        if (!_started) { _gain = 1f; _started = true; }
        float gain = _gain;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float l = stereo[i], r = stereo[i + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float wanted = peak > Threshold ? Threshold / peak : 1f;
            gain += (wanted - gain) * (wanted < gain ? Attack : Release);
            stereo[i] = Saturate(l * gain);
            stereo[i + 1] = Saturate(r * gain);
        }
        _gain = gain;
    }

    /// <summary>Identity up to the knee, then a tanh curve with matching slope that never reaches 1.</summary>
    public static float Saturate(float x)
    {
        float a = MathF.Abs(x);
        if (a <= Knee) return x;
        if (float.IsNaN(x)) return 0f;
        float y = Knee + Headroom * MathF.Tanh((a - Knee) / Headroom);
        return x < 0 ? -y : y;
    }
}
