using Engine.Audio;
using Engine.Hosting;

namespace Zonkbox;

/// <summary>
/// The app's sound output for one engine run: one mixer and its device. On the desktop that is the
/// sound card (silence if none opens); on the headless host a virtual device that mixes exactly the
/// frames each frame's virtual time covers, optionally captured with <c>--audio-capture FILE</c>.
/// </summary>
public sealed class AudioOutput : IFrameService, IDisposable
{
    public const string CaptureOption = "--audio-capture";

    private readonly EngineRuntime _runtime;
    private bool _disposed;

    private AudioOutput(EngineRuntime runtime, AudioMixer mixer, IAudioDevice device)
    {
        _runtime = runtime;
        Mixer = mixer;
        Device = device;
    }

    public AudioMixer Mixer { get; }

    public IAudioDevice Device { get; }

    /// <summary>The running engine's output, opened on first use.</summary>
    public static AudioOutput ForCurrentEngine()
    {
        var runtime = EngineRuntime.Current ?? throw new InvalidOperationException("No engine is running; there is no audio output");
        if (runtime.GetService<AudioOutput>() is { _disposed: false } open) return open;
        var mixer = new AudioMixer();
        IAudioDevice device = runtime.IsHeadless
            ? AudioDeviceFactory.OpenVirtual(mixer, CaptureFile(runtime.Options.AppArguments))
            : AudioDeviceFactory.OpenDefault(mixer);
        var output = new AudioOutput(runtime, mixer, device);
        runtime.AddService(output);
        return output;
    }

    public void OnFrame(in FrameInfo frame)
    {
        if (!_disposed && Device is VirtualAudioDevice virtualDevice) virtualDevice.Advance(frame.UnscaledDeltaTime);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _runtime.RemoveService(this);
        Device.Dispose();
    }

    private static string? CaptureFile(IReadOnlyList<string> args)
    {
        for (int i = 0; i + 1 < args.Count; i++)
        {
            if (args[i] == CaptureOption) return args[i + 1];
        }
        return null;
    }
}
