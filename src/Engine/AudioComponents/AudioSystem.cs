using Engine.Audio;
using Engine.Hosting;
using Engine.Logging;

namespace Engine.AudioComponents;

/// <summary>
/// The audio output of one running engine: a mixer and the device that pulls it. The desktop opens
/// the sound card through SDL (falling back to a silent device with one warning); the headless host
/// uses the virtual device, advanced by the manual clock after every frame, optionally writing what
/// it mixed to a capture file. Created on first use (the first <see cref="AudioSource"/>), or by the
/// launcher with its options; disposed with the engine.
/// </summary>
public sealed class AudioSystem : IFrameService, IDisposable
{
    private static AudioSystem? _current;

    private double _lastClock;
    private bool _disposed;

    private AudioSystem(EngineRuntime runtime, IAudioDevice device)
    {
        Runtime = runtime;
        Mixer = device.Mixer;
        Device = device;
        _lastClock = runtime.Clock.Now;
        runtime.AddService(this);
        if (device.Kind != AudioDeviceKind.Sdl)
        {
            Log.Info($"Audio: {device.Description}");
        }
    }

    /// <summary>The running engine's audio, opened with defaults on first use.</summary>
    public static AudioSystem Current
    {
        get
        {
            EngineRuntime runtime = EngineRuntime.Current
                ?? throw new InvalidOperationException("No engine is running: create a DesktopHost or HeadlessHost first");
            if (_current == null || _current.Runtime != runtime || _current._disposed)
            {
                _current = Open(runtime, null, null);
            }
            return _current;
        }
    }

    /// <summary>
    /// Opens the engine's audio: the virtual device on the headless host (capturing to
    /// <paramref name="captureFile"/> when given), SDL on the desktop (<paramref name="sdl"/> options).
    /// </summary>
    public static AudioSystem Open(EngineRuntime runtime, string? captureFile, SdlAudioOptions? sdl)
    {
        if (_current != null && _current.Runtime == runtime && !_current._disposed)
        {
            Log.Warning("Audio is already open for this run; the new settings are ignored");
            return _current;
        }
        RouteAudioLog();
        var mixer = new AudioMixer();
        IAudioDevice device = runtime.IsHeadless
            ? AudioDeviceFactory.OpenVirtual(mixer, captureFile)
            : AudioDeviceFactory.OpenDefault(mixer, sdl);
        if (!runtime.IsHeadless && captureFile != null)
        {
            Log.Warning("--audio-capture only works in headless runs; on the desktop use SDL's disk driver (SDL_AUDIO_DRIVER=disk)");
        }
        _current = new AudioSystem(runtime, device);
        return _current;
    }

    public EngineRuntime Runtime { get; }

    public AudioMixer Mixer { get; }

    public IAudioDevice Device { get; }

    /// <summary>The virtual device of a headless run, or null.</summary>
    public VirtualAudioDevice? VirtualDevice => Device as VirtualAudioDevice;

    // A real device mixes on its own thread; the virtual one advances with frames only while a voice sounds.
    public bool HasPendingWork => Device is VirtualAudioDevice && Mixer.SoundingVoices > 0;

    public void OnFrame(in FrameInfo frame)
    {
        if (Device is VirtualAudioDevice v)
        {
            // The virtual device follows the manual clock exactly: what a frame's time covers is mixed.
            double now = Runtime.Clock.Now;
            double elapsed = now - _lastClock;
            _lastClock = now;
            if (elapsed > 0)
            {
                v.Advance(elapsed);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        try
        {
            Device.Dispose();
        }
        catch (Exception e)
        {
            Log.Error("Closing the audio device failed", e);
        }
        if (_current == this)
        {
            _current = null;
        }
    }

    private static void RouteAudioLog()
    {
        AudioLog.LogWarning = static m => Log.Warning("Audio: " + m);
        AudioLog.LogInfo = static m => Log.Info("Audio: " + m);
    }
}
