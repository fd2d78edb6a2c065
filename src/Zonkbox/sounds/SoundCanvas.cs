using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds;

/// <summary>
/// The float buffers a recipe draws into. One-shots drop what falls past the end; loops wrap it
/// back onto the start, so ringing tails fold into the head of the loop.
/// </summary>
public sealed class SoundCanvas
{
    public const int SampleRate = 48000;
    public const double Dt = 1.0 / SampleRate;

    public SoundCanvas(SoundDefinition def)
    {
        Definition = def;
        Frames = def.Frames;
        Loop = def.Loop;
        L = new float[Frames];
        R = def.Channels == 2 ? new float[Frames] : null;
        Rng = new Rng(def.Seed);
    }

    public SoundDefinition Definition { get; }
    public int Frames { get; }
    public bool Loop { get; }
    public float[] L { get; }
    public float[]? R { get; }
    public bool Stereo => R is not null;
    public double Seconds => Frames * Dt;

    /// <summary>The variant's own generator, seeded from its category and design name.</summary>
    public Rng Rng;

    /// <summary>A fresh generator for one layer, independent of how much the main stream was used.</summary>
    public Rng Fork(int salt) => new(Definition.Seed ^ (0x9E3779B97F4A7C15UL * (ulong)(uint)(salt + 1)));

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Mixes a mono layer in at a start frame with a gain per side.</summary>
    public void Mix(ReadOnlySpan<float> src, int start, float gainL = 1f, float gainR = 1f)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int j = start + i;
            if (Loop) { j %= Frames; if (j < 0) j += Frames; }
            else if ((uint)j >= (uint)Frames) { if (j >= Frames) break; continue; }
            L[j] += src[i] * gainL;
            if (R is not null) R[j] += src[i] * gainR;
        }
    }

    /// <summary>Mixes a mono layer equally into both sides.</summary>
    public void MixCentre(ReadOnlySpan<float> src, int start, float gain = 1f) => Mix(src, start, gain, gain);

    /// <summary>Adds one frame (left and right), dropped past the end of a one-shot, wrapped in a loop.</summary>
    public void Add(int frame, float l, float r)
    {
        if (Loop) { frame %= Frames; if (frame < 0) frame += Frames; }
        else if ((uint)frame >= (uint)Frames) return;
        L[frame] += l;
        if (R is not null) R[frame] += r;
    }

    /// <summary>Adds one centred sample, dropped past the end of a one-shot, wrapped in a loop.</summary>
    public void AddMono(int frame, float v) => Add(frame, v, v);

    public float[] NewBuffer(double seconds) => new float[Math.Max(1, Samples(seconds))];
}
