namespace Engine.Audio;

/// <summary>How to open the SDL device. Unset values fall back to SDL_AUDIO_DRIVER / SDL_AUDIO_DISK_OUTPUT_FILE.</summary>
public sealed record SdlAudioOptions
{
    /// <summary>An SDL audio driver name ("pulseaudio", "alsa", "dummy", "disk", …); it overrides the environment.</summary>
    public string? Driver { get; init; }

    /// <summary>For the disk driver: the file that receives the played stream (raw interleaved F32LE).</summary>
    public string? DiskOutputFile { get; init; }

    /// <summary>Device buffer size in frames; small buffers keep touch-to-sound latency low.</summary>
    public int BufferFrames { get; init; } = AudioFormat.BufferFrames;

    /// <summary>Pause the stream while nothing sounds (SDL then plays silence without calling in) and resume it on the next play.</summary>
    public bool PauseWhenSilent { get; init; } = true;
}
