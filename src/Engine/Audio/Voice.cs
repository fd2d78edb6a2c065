namespace Engine.Audio;

internal enum VoiceState : byte { Idle, Playing, Paused }

/// <summary>
/// The meeting point of one player and the mixer. The main thread writes the request and the
/// targets; the audio thread writes the end marker and the published position. Everything else is
/// the audio thread's own.
/// </summary>
internal sealed class Voice
{
    // Written by the main thread.
    public VoiceRequest? Request;
    public volatile float TargetVolume = 1f;
    public volatile float TargetPitch = 1f;
    public volatile bool Loop;
    public volatile bool Disposed;

    // Written by the audio thread.
    /// <summary>Generation of the last play that ran to its end by itself.</summary>
    public int EndedGeneration;
    /// <summary>Cursor serial in the high 32 bits, clip frame in the low 32 bits.</summary>
    public long PublishedPosition;
    public volatile bool Retired;

    // The audio thread's own.
    internal VoiceRequest? Seen;
    internal int Generation;
    internal int CursorSerial;
    internal VoiceState State;
    internal AudioClip? Clip;
    internal SampleCursor Cursor;
    internal long LatencyStamp;
    internal long PendingStartFrame;
}
