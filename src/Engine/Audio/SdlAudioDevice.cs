using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Engine.Audio;

/// <summary>
/// Plays the mixer through SDL: a callback-driven device stream, float stereo at 48 kHz with small
/// buffers. The callback runs on SDL's audio thread and only mixes into a preallocated buffer.
/// While nothing has sounded for a moment the stream is paused, so SDL plays silence without
/// calling in; the next play resumes it before the device's next buffer.
/// </summary>
public sealed unsafe class SdlAudioDevice : IAudioDevice
{
    private const int MaxFramesPerMix = 4096;

    private readonly float* _buffer;
    private GCHandle _self;
    private SDL_AudioStream* _stream;
    private bool _subsystemUp;
    private int _callbackFailed;
    private MixerRestGate? _restGate;

    private SdlAudioDevice(AudioMixer mixer)
    {
        Mixer = mixer;
        _buffer = (float*)NativeMemory.AlignedAlloc((nuint)(MaxFramesPerMix * AudioFormat.OutputChannels * sizeof(float)), 64);
        _self = GCHandle.Alloc(this);
    }

    public AudioDeviceKind Kind => AudioDeviceKind.Sdl;

    public string Description { get; private set; } = "SDL";

    public AudioMixer Mixer { get; }

    /// <summary>The SDL driver in use, e.g. "pulseaudio", "dummy", "disk".</summary>
    public string Driver { get; private set; } = "";

    /// <summary>The device's buffer size as SDL reports it.</summary>
    public int DeviceBufferFrames { get; private set; }

    /// <summary>Whether the stream is paused because nothing sounds.</summary>
    public bool Resting => _restGate?.Asleep ?? false;

    /// <summary>How many times the stream was paused because nothing sounded, for measurement.</summary>
    public long Rests => _restGate?.Sleeps ?? 0;

    /// <summary>Time the stream has spent paused because nothing sounded, for measurement.</summary>
    public TimeSpan Rested => _restGate?.Rested ?? TimeSpan.Zero;

    /// <summary>Opens and starts the device, or returns null with the reason.</summary>
    public static SdlAudioDevice? TryOpen(AudioMixer mixer, SdlAudioOptions? options, out string error)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        options ??= new SdlAudioOptions();
        var device = new SdlAudioDevice(mixer);
        try
        {
            if (device.Open(options, out error)) return device;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            error = "the SDL library could not be loaded: " + e.Message;
        }
        device.Dispose();
        return null;
    }

    private bool Open(SdlAudioOptions options, out string error)
    {
        // Environment variables set from .NET never reach SDL's getenv, so pass them on as hints.
        // An explicit choice overrides the environment; a value only found in it keeps normal priority.
        ApplyHint(SDL_HINT_AUDIO_DRIVER, options.Driver, "SDL_AUDIO_DRIVER");
        ApplyHint(SDL_HINT_AUDIO_DISK_OUTPUT_FILE, options.DiskOutputFile, "SDL_AUDIO_DISK_OUTPUT_FILE");
        SDL_SetHint(SDL_HINT_AUDIO_DEVICE_SAMPLE_FRAMES, Math.Clamp(options.BufferFrames, 32, MaxFramesPerMix).ToString());

        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            error = "SDL audio could not start: " + SDL_GetError();
            return false;
        }
        _subsystemUp = true;
        Driver = SDL_GetCurrentAudioDriver() ?? "";

        var spec = new SDL_AudioSpec
        {
            format = SDL_AudioFormat.SDL_AUDIO_F32LE,
            channels = AudioFormat.OutputChannels,
            freq = AudioFormat.SampleRate,
        };
        _stream = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &spec, &OnAudio, GCHandle.ToIntPtr(_self));
        if (_stream == null)
        {
            error = $"SDL could not open an audio device (driver '{Driver}'): {SDL_GetError()}";
            return false;
        }

        SDL_AudioSpec deviceSpec;
        int frames;
        if (SDL_GetAudioDeviceFormat(SDL_GetAudioStreamDevice(_stream), &deviceSpec, &frames))
        {
            DeviceBufferFrames = frames;
            Description = $"SDL {Driver}, {deviceSpec.freq} Hz, {deviceSpec.channels} ch, {frames} frames";
        }
        else Description = $"SDL {Driver}";

        if (!SDL_ResumeAudioStreamDevice(_stream))
        {
            error = $"SDL could not start the audio device: {SDL_GetError()}";
            return false;
        }
        if (options.PauseWhenSilent) _restGate = new MixerRestGate(Mixer, PauseStream, ResumeStream);
        error = "";
        return true;
    }

    // Hints this class forced; a later open without an explicit value must not inherit them.
    private static readonly HashSet<string> Overridden = [];

    private static void ApplyHint(ReadOnlySpan<byte> hint, string? explicitValue, string environmentName)
    {
        lock (Overridden)
        {
            if (!string.IsNullOrEmpty(explicitValue))
            {
                SDL_SetHintWithPriority(hint, explicitValue, SDL_HintPriority.SDL_HINT_OVERRIDE);
                Overridden.Add(environmentName);
                return;
            }
            if (Overridden.Remove(environmentName)) SDL_ResetHint(hint);
            string? fromEnvironment = Environment.GetEnvironmentVariable(environmentName);
            if (!string.IsNullOrEmpty(fromEnvironment)) SDL_SetHint(hint, fromEnvironment);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnAudio(IntPtr userdata, SDL_AudioStream* stream, int additionalAmount, int totalAmount)
    {
        if (additionalAmount <= 0) return;
        var device = (SdlAudioDevice)GCHandle.FromIntPtr(userdata).Target!;
        device.Fill(stream, additionalAmount);
    }

    private void PauseStream() => SDL_PauseAudioStreamDevice(_stream);

    private void ResumeStream()
    {
        if (!SDL_ResumeAudioStreamDevice(_stream)) AudioLog.Warning("SDL could not resume the audio stream: " + SDL_GetError());
    }

    private void Fill(SDL_AudioStream* stream, int bytes)
    {
        const int frameBytes = AudioFormat.OutputChannels * sizeof(float);
        int frames = (bytes + frameBytes - 1) / frameBytes;
        while (frames > 0)
        {
            int n = Math.Min(frames, MaxFramesPerMix);
            var span = new Span<float>(_buffer, n * AudioFormat.OutputChannels);
            _restGate?.BeforeMix();
            try
            {
                Mixer.Mix(span);
            }
            catch (Exception e)
            {
                // An exception must not cross into SDL; play silence and say so once.
                span.Clear();
                if (Interlocked.Exchange(ref _callbackFailed, 1) == 0)
                    AudioLog.Warning("the audio mix failed; the failing buffers play as silence: " + e);
            }
            SDL_PutAudioStreamData(stream, (IntPtr)_buffer, n * frameBytes);
            frames -= n;
        }
        _restGate?.AfterMix(bytes / frameBytes);
    }

    public void Dispose()
    {
        // First, so no play resumes a stream that is going away.
        _restGate?.Dispose();
        if (_stream != null)
        {
            // Destroying the device stream closes the device and waits out a running callback.
            SDL_DestroyAudioStream(_stream);
            _stream = null;
        }
        if (_subsystemUp)
        {
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            _subsystemUp = false;
        }
        if (_self.IsAllocated)
        {
            _self.Free();
            NativeMemory.AlignedFree(_buffer);
        }
    }
}
