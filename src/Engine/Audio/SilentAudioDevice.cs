using System.Diagnostics;

namespace Engine.Audio;

/// <summary>
/// Stands in when no sound card opens: a background thread pulls the mixer at the real-time rate and
/// throws the output away, so players still advance and one-shots still end when they would have.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    // After a stall (a suspended machine, a debugger) the clock skips ahead rather than bursting.
    private const int MaxCatchUpFrames = AudioFormat.SampleRate / 10;

    private readonly Thread _thread;
    private readonly ManualResetEventSlim _stop = new(false);
    private readonly float[] _buffer = new float[AudioFormat.BufferFrames * AudioFormat.OutputChannels];

    public SilentAudioDevice(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        Mixer = mixer;
        _thread = new Thread(Run) { IsBackground = true, Name = "Audio (silent)", Priority = ThreadPriority.AboveNormal };
        _thread.Start();
    }

    public AudioDeviceKind Kind => AudioDeviceKind.Silent;

    public string Description => "silent (no audio device)";

    public AudioMixer Mixer { get; }

    private void Run()
    {
        var clock = Stopwatch.StartNew();
        long framesDone = 0;
        bool failed = false;
        while (!_stop.IsSet)
        {
            long due = (long)(clock.Elapsed.TotalSeconds * AudioFormat.SampleRate);
            if (due - framesDone > MaxCatchUpFrames) framesDone = due - AudioFormat.BufferFrames;
            while (framesDone + AudioFormat.BufferFrames <= due)
            {
                try { Mixer.Mix(_buffer); }
                catch (Exception e)
                {
                    if (!failed) AudioLog.Warning("the audio mix failed on the silent device: " + e);
                    failed = true;
                }
                framesDone += AudioFormat.BufferFrames;
            }
            // Nobody hears this output, so wake rarely: often enough while something sounds that a
            // one-shot ends on time, seldom when idle so an idle app costs next to nothing.
            _stop.Wait(Mixer.SoundingVoices > 0 ? 5 : 25);
        }
    }

    public void Dispose()
    {
        if (_stop.IsSet) return;
        _stop.Set();
        if (Thread.CurrentThread != _thread) _thread.Join();
    }
}
