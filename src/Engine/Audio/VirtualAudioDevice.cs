namespace Engine.Audio;

/// <summary>
/// A device on a manual clock, for headless runs and tests. Each <see cref="Advance"/> mixes exactly
/// the frames that the elapsed time covers (in device-sized blocks, on the calling thread), so what
/// plays is deterministic. It can write everything it mixed to a file and keep the last seconds in
/// memory.
/// </summary>
public sealed class VirtualAudioDevice : IAudioDevice
{
    private readonly float[] _block = new float[AudioFormat.BufferFrames * AudioFormat.OutputChannels];
    private readonly AudioCaptureFile? _capture;
    private readonly float[] _recent;
    private long _recentWritten;
    private double _seconds;
    private long _frames;

    /// <param name="mixer">The mixer to pull.</param>
    /// <param name="captureFile">When set, everything mixed is written there as raw interleaved F32LE, 48 kHz stereo.</param>
    /// <param name="keepSeconds">How much of the latest output to keep in memory for <see cref="GetRecent"/>.</param>
    public VirtualAudioDevice(AudioMixer mixer, string? captureFile = null, double keepSeconds = 0)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        Mixer = mixer;
        if (!(keepSeconds >= 0)) throw new ArgumentOutOfRangeException(nameof(keepSeconds), keepSeconds, "must be 0 or more");
        _recent = new float[(long)Math.Ceiling(keepSeconds * AudioFormat.SampleRate) * AudioFormat.OutputChannels];
        if (!string.IsNullOrEmpty(captureFile))
        {
            try { _capture = new AudioCaptureFile(captureFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                AudioLog.Warning($"audio capture file '{captureFile}' cannot be written ({e.Message}); the run goes on without capture.");
            }
        }
    }

    /// <summary>True while mixed audio is being written to the capture file.</summary>
    public bool IsCapturing => _capture is { IsOpen: true };

    public AudioDeviceKind Kind => AudioDeviceKind.Virtual;

    public string Description => _capture is null ? "virtual" : $"virtual, capturing to {_capture.Path}";

    public AudioMixer Mixer { get; }

    /// <summary>Frames mixed so far.</summary>
    public long FramesMixed => _frames;

    /// <summary>The device's clock: total seconds advanced.</summary>
    public double Seconds => _seconds;

    /// <summary>Advances the clock and mixes the frames it covers; fractions carry over to the next call.</summary>
    public void Advance(double seconds)
    {
        if (!(seconds >= 0) || double.IsInfinity(seconds))
        {
            AudioLog.Warning($"virtual audio device: cannot advance by {seconds} s; ignored.");
            return;
        }
        _seconds += seconds;
        long due = (long)Math.Round(_seconds * AudioFormat.SampleRate);
        if (due > _frames) MixFrames(due - _frames);
    }

    /// <summary>Mixes exactly <paramref name="frames"/> frames and moves the clock with them.</summary>
    public void AdvanceFrames(long frames)
    {
        if (frames <= 0) return;
        _seconds += frames / (double)AudioFormat.SampleRate;
        MixFrames(frames);
    }

    private void MixFrames(long frames)
    {
        while (frames > 0)
        {
            int n = (int)Math.Min(frames, AudioFormat.BufferFrames);
            var block = _block.AsSpan(0, n * AudioFormat.OutputChannels);
            Mixer.Mix(block);
            _capture?.Write(block);
            Remember(block);
            _frames += n;
            frames -= n;
        }
    }

    private void Remember(ReadOnlySpan<float> block)
    {
        if (_recent.Length == 0) return;
        if (block.Length > _recent.Length) block = block[^_recent.Length..];
        int at = (int)(_recentWritten % _recent.Length);
        int first = Math.Min(block.Length, _recent.Length - at);
        block[..first].CopyTo(_recent.AsSpan(at));
        block[first..].CopyTo(_recent);
        _recentWritten += block.Length;
    }

    /// <summary>
    /// The latest mixed output, interleaved stereo, oldest first: the last <paramref name="seconds"/>
    /// (or all that is kept when null or more than kept).
    /// </summary>
    public float[] GetRecent(double? seconds = null)
    {
        long kept = Math.Min(_recentWritten, _recent.Length);
        if (seconds is { } s) kept = Math.Min(kept, (long)Math.Round(Math.Max(0, s) * AudioFormat.SampleRate) * AudioFormat.OutputChannels);
        var result = new float[kept];
        long start = _recentWritten - kept;
        for (long i = 0; i < kept; i++) result[i] = _recent[(start + i) % _recent.Length];
        return result;
    }

    /// <summary>Pushes captured audio to the file (also done on dispose).</summary>
    public void Flush() => _capture?.Flush();

    public void Dispose() => _capture?.Dispose();
}
