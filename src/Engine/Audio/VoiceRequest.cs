namespace Engine.Audio;

internal enum VoiceTransport : byte { Stopped, Playing, Paused }

/// <summary>
/// What the main thread wants a voice to be doing. Each change publishes a fresh immutable request by
/// one reference write; the mixer reconciles against the newest one it sees, so requests coalesce and
/// can never overflow a queue however long the audio thread is away.
/// </summary>
internal sealed class VoiceRequest(
    int generation, VoiceTransport transport, AudioClip? clip, int cursorSerial, long startFrame, long playTimestamp)
{
    /// <summary>Bumped by every Play: a new generation means "start over".</summary>
    public readonly int Generation = generation;
    public readonly VoiceTransport Transport = transport;
    public readonly AudioClip? Clip = clip;
    /// <summary>Bumped by Play and by every seek; a new serial means "move the cursor to StartFrame".</summary>
    public readonly int CursorSerial = cursorSerial;
    public readonly long StartFrame = startFrame;
    /// <summary>Stopwatch timestamp of the Play call, for latency measurement.</summary>
    public readonly long PlayTimestamp = playTimestamp;
}
