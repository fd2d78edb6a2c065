namespace Engine.Audio;

/// <summary>
/// The immutable sample block of a clip. It is published to the audio thread by a single reference
/// write, so a clip can be filled from any thread without locks.
/// </summary>
internal sealed class ClipData
{
    public readonly short[] Samples;
    public readonly int Channels;
    public readonly int Frames;

    public ClipData(short[] samples, int channels)
    {
        Samples = samples;
        Channels = channels;
        Frames = samples.Length / channels;
    }
}
