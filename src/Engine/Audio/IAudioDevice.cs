namespace Engine.Audio;

public enum AudioDeviceKind { Sdl, Silent, Virtual }

/// <summary>Something that pulls the mixer: a sound card through SDL, a silent real-time clock, or a manual clock.</summary>
public interface IAudioDevice : IDisposable
{
    AudioDeviceKind Kind { get; }

    /// <summary>A short description for the log, e.g. "SDL pulseaudio, 256 frames".</summary>
    string Description { get; }

    AudioMixer Mixer { get; }
}
