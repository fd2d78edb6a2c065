using System.Runtime.CompilerServices;

namespace Engine.Audio;

/// <summary>
/// A read position in a clip with its gain and rate, both ramped per frame. Voices and the fading
/// tails of stopped voices share it, so every kind of fade goes through the same code.
/// </summary>
internal struct SampleCursor
{
    public const int FracBits = 32;
    public const long One = 1L << FracBits;
    private const float FracScale = 1f / One;
    private const float PcmScale = 1f / 32768f;

    public ClipData? Data;
    /// <summary>Source frame position, 32.32 fixed point.</summary>
    public long Position;
    /// <summary>Source frames per output frame, 32.32 fixed point.</summary>
    public long Step;
    public long StepTarget;
    public long StepDelta;
    public int StepRampLeft;
    public float Gain;
    public float GainTarget;
    public float GainStep;
    public int GainRampLeft;
    public bool Loop;

    public static long PitchToStep(float pitch) => (long)(pitch * (double)One);

    public readonly int Frame => (int)(Position >> FracBits);

    public void RampGain(float target, int frames)
    {
        GainTarget = target;
        GainRampLeft = frames;
        GainStep = (target - Gain) / frames;
    }

    public void RampStep(long target, int frames)
    {
        StepTarget = target;
        StepRampLeft = frames;
        StepDelta = (target - Step) / frames;
    }

    /// <summary>
    /// Adds up to <paramref name="frames"/> frames into the stereo buffer. Returns the frames produced;
    /// fewer than asked means a one-shot clip reached its end.
    /// </summary>
    public int MixInto(Span<float> stereo, int frames)
    {
        var data = Data!;
        int length = data.Frames;
        if (length == 0) return 0;
        int produced = 0;
        while (produced < frames)
        {
            long index = Position >> FracBits;
            if (index >= length)
            {
                if (!Loop) break;
                Position = ((index % length) << FracBits) | (Position & (One - 1));
                index = Position >> FracBits;
            }
            int done = Step == One && StepRampLeft == 0 && (Position & (One - 1)) == 0
                ? MixUnitRate(data, stereo, produced, frames - produced, (int)index)
                : MixResampled(data, stereo, produced, frames - produced, length);
            produced += done;
        }
        return produced;
    }

    // Pitch 1 on a whole frame: a straight copy up to the clip's end.
    private int MixUnitRate(ClipData data, Span<float> stereo, int offset, int frames, int index)
    {
        int n = Math.Min(frames, data.Frames - index);
        short[] s = data.Samples;
        int o = offset * 2;
        if (data.Channels == 1)
        {
            for (int i = 0; i < n; i++)
            {
                float g = NextGain();
                float v = s[index + i] * PcmScale * g;
                stereo[o++] += v;
                stereo[o++] += v;
            }
        }
        else
        {
            int si = index * 2;
            for (int i = 0; i < n; i++)
            {
                float g = NextGain();
                stereo[o++] += s[si++] * PcmScale * g;
                stereo[o++] += s[si++] * PcmScale * g;
            }
        }
        Position += (long)n << FracBits;
        return n;
    }

    // Any other rate: Catmull-Rom interpolation, stopping at the clip's end so the caller can wrap or finish.
    private int MixResampled(ClipData data, Span<float> stereo, int offset, int frames, int length)
    {
        short[] s = data.Samples;
        bool loop = Loop;
        int o = offset * 2;
        int produced = 0;
        bool stereoClip = data.Channels == 2;
        while (produced < frames)
        {
            long index = Position >> FracBits;
            if (index >= length) break;
            int i = (int)index;
            float t = (Position & (One - 1)) * FracScale;
            float g = NextGain() * PcmScale;
            if (stereoClip)
            {
                float l, r;
                if (i >= 1 && i + 2 < length)
                {
                    int b = i * 2;
                    l = Interpolate(s[b - 2], s[b], s[b + 2], s[b + 4], t);
                    r = Interpolate(s[b - 1], s[b + 1], s[b + 3], s[b + 5], t);
                }
                else
                {
                    l = Interpolate(At(s, length, 2, i - 1, 0, loop), s[i * 2], At(s, length, 2, i + 1, 0, loop), At(s, length, 2, i + 2, 0, loop), t);
                    r = Interpolate(At(s, length, 2, i - 1, 1, loop), s[i * 2 + 1], At(s, length, 2, i + 1, 1, loop), At(s, length, 2, i + 2, 1, loop), t);
                }
                stereo[o++] += l * g;
                stereo[o++] += r * g;
            }
            else
            {
                float v = i >= 1 && i + 2 < length
                    ? Interpolate(s[i - 1], s[i], s[i + 1], s[i + 2], t)
                    : Interpolate(At(s, length, 1, i - 1, 0, loop), s[i], At(s, length, 1, i + 1, 0, loop), At(s, length, 1, i + 2, 0, loop), t);
                v *= g;
                stereo[o++] += v;
                stereo[o++] += v;
            }
            Position += Step;
            if (StepRampLeft > 0) Step = --StepRampLeft == 0 ? StepTarget : Step + StepDelta;
            produced++;
        }
        return produced;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float NextGain()
    {
        float g = Gain;
        if (GainRampLeft > 0)
        {
            Gain = --GainRampLeft == 0 ? GainTarget : Gain + GainStep;
        }
        return g;
    }

    // A neighbour sample: wrapped across the seam when looping, silence outside a one-shot clip.
    private static float At(short[] s, int length, int channels, int frame, int channel, bool loop)
    {
        if ((uint)frame >= (uint)length)
        {
            if (!loop) return 0;
            frame = (frame % length + length) % length;
        }
        return s[frame * channels + channel];
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Interpolate(float ym1, float y0, float y1, float y2, float t)
    {
        float c1 = 0.5f * (y1 - ym1);
        float c2 = ym1 - 2.5f * y0 + 2f * y1 - 0.5f * y2;
        float c3 = 0.5f * (y2 - ym1) + 1.5f * (y0 - y1);
        return ((c3 * t + c2) * t + c1) * t + y0;
    }
}
