namespace Engine.Audio;

/// <summary>The one format the audio layer works in: interleaved float stereo at 48 kHz.</summary>
public static class AudioFormat
{
    public const int SampleRate = 48000;

    /// <summary>Output channels of the mixer and every device (interleaved left, right).</summary>
    public const int OutputChannels = 2;

    /// <summary>Frames per device buffer; small so a touch is heard within a few milliseconds.</summary>
    public const int BufferFrames = 256;
}
