namespace Engine.Audio;

/// <summary>Opens the device a host needs: the sound card through SDL (falling back to silence), or the virtual device.</summary>
public static class AudioDeviceFactory
{
    private static int _warnedSilent;

    /// <summary>
    /// The desktop's device: SDL when it opens, otherwise a silent device with one clear warning, so
    /// the app runs on without sound rather than failing.
    /// </summary>
    public static IAudioDevice OpenDefault(AudioMixer mixer, SdlAudioOptions? options = null)
    {
        var sdl = SdlAudioDevice.TryOpen(mixer, options, out string error);
        if (sdl is not null)
        {
            AudioLog.Info("audio device: " + sdl.Description);
            return sdl;
        }
        if (Interlocked.Exchange(ref _warnedSilent, 1) == 0)
            AudioLog.Warning($"no audio device could be opened ({error}); continuing silently: sounds play in time but are not heard.");
        return new SilentAudioDevice(mixer);
    }

    /// <summary>The headless host's device, driven by its manual clock; see <see cref="VirtualAudioDevice"/>.</summary>
    public static VirtualAudioDevice OpenVirtual(AudioMixer mixer, string? captureFile = null, double keepSeconds = 0)
        => new(mixer, captureFile, keepSeconds);
}
