using System.Diagnostics;

namespace Engine.Audio;

/// <summary>
/// One playable source: a clip with its volume, pitch and loop flag. Call it from the main thread.
/// Its state changes the moment a method returns (<see cref="IsPlaying"/> is true right after
/// <see cref="Play"/> and false right after <see cref="Stop"/>); the mixer follows on its next buffer.
/// A one-shot that reaches its end in the mixer reads as not playing as soon as that buffer is mixed.
/// <para>
/// A clip that is not ready yet: <see cref="Play"/> counts as playing and the sound starts from its
/// beginning the moment the samples arrive, provided the player is still playing by then; a
/// <see cref="Stop"/> before that means it never sounds.
/// </para>
/// </summary>
public sealed class AudioPlayer : IDisposable
{
    private enum PlayerState : byte { Stopped, Playing, Paused }

    private readonly Voice _voice = new();
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private PlayerState _state;
    private int _generation;
    private int _cursorSerial;
    private double _requestedSeconds;
    private bool _warnedNoClip;
    private bool _disposed;

    public AudioPlayer(AudioMixer mixer, AudioClip? clip = null)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        Mixer = mixer;
        _clip = clip;
        mixer.Register(_voice);
    }

    /// <summary>Lowest and highest playback rate accepted; others are clamped into this range.</summary>
    public const float MinPitch = 1f / 16f, MaxPitch = 16f;

    public AudioMixer Mixer { get; }

    /// <summary>The clip to play. Changing it stops what this player is playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>Level from 0 to 1 (clamped). A change while sounding glides over a few milliseconds.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            if (float.IsNaN(value)) { AudioLog.Warning($"{Describe()}: volume NaN ignored."); return; }
            _volume = Math.Clamp(value, 0f, 1f);
            _voice.TargetVolume = _volume;
        }
    }

    /// <summary>Playback rate: 2 is an octave up and twice as fast. Must be above 0; clamped to [1/16, 16].</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            if (!(value > 0f)) { AudioLog.Warning($"{Describe()}: pitch {value} ignored; it must be above 0."); return; }
            _pitch = Math.Clamp(value, MinPitch, MaxPitch);
            _voice.TargetPitch = _pitch;
        }
    }

    /// <summary>Whether the clip repeats. May change while sounding; it takes effect on the next buffer.</summary>
    public bool Loop
    {
        get => _loop;
        set { _loop = value; _voice.Loop = value; }
    }

    /// <summary>True from Play until Stop, Pause, or the end of a one-shot clip.</summary>
    public bool IsPlaying
    {
        get
        {
            SyncEnd();
            return _state == PlayerState.Playing;
        }
    }

    public bool IsPaused
    {
        get
        {
            SyncEnd();
            return _state == PlayerState.Paused;
        }
    }

    /// <summary>
    /// Position in the clip in seconds (clip time, not affected by pitch); 0 when stopped. Setting it
    /// while playing or paused moves there with a short crossfade; while stopped it is ignored, as Play
    /// always starts from the beginning.
    /// </summary>
    public double Time
    {
        get
        {
            SyncEnd();
            if (_state == PlayerState.Stopped) return 0;
            long published = Volatile.Read(ref _voice.PublishedPosition);
            if ((int)(published >> 32) != _cursorSerial) return _requestedSeconds;
            return (uint)published / (double)AudioFormat.SampleRate;
        }
        set
        {
            SyncEnd();
            if (_state == PlayerState.Stopped) return;
            if (double.IsNaN(value)) { AudioLog.Warning($"{Describe()}: time NaN ignored."); return; }
            double length = _clip?.LengthSeconds ?? 0;
            _requestedSeconds = Math.Max(0, length > 0 ? Math.Min(value, length) : value);
            _cursorSerial++;
            Post(_state == PlayerState.Playing ? VoiceTransport.Playing : VoiceTransport.Paused);
        }
    }

    /// <summary>Starts the clip from the beginning, cutting short (with a quick fade) whatever this player was playing.</summary>
    public void Play()
    {
        if (_disposed) return;
        if (_clip is null)
        {
            if (!_warnedNoClip) AudioLog.Warning("AudioPlayer.Play: the player has no clip; nothing plays.");
            _warnedNoClip = true;
            return;
        }
        _generation++;
        _cursorSerial++;
        _requestedSeconds = 0;
        _state = PlayerState.Playing;
        Post(VoiceTransport.Playing);
    }

    public void Pause()
    {
        SyncEnd();
        if (_state != PlayerState.Playing) return;
        _state = PlayerState.Paused;
        _requestedSeconds = Time;
        Post(VoiceTransport.Paused);
    }

    /// <summary>Continues a paused play where it stopped, with a 2 ms fade-in.</summary>
    public void UnPause()
    {
        SyncEnd();
        if (_state != PlayerState.Paused) return;
        _state = PlayerState.Playing;
        Post(VoiceTransport.Playing);
    }

    public void Resume() => UnPause();

    /// <summary>Stops at once (the sound fades out over 2 ms). Does nothing when already stopped.</summary>
    public void Stop()
    {
        SyncEnd();
        if (_state == PlayerState.Stopped) return;
        _state = PlayerState.Stopped;
        Post(VoiceTransport.Stopped);
    }

    public void Dispose()
    {
        if (_disposed) return;
        Stop();
        _disposed = true;
        _voice.Disposed = true;
        Mixer.Prune();
    }

    // A one-shot that the mixer finished is stopped here too, so later Pause/UnPause do nothing.
    private void SyncEnd()
    {
        if (_state != PlayerState.Stopped && Volatile.Read(ref _voice.EndedGeneration) == _generation)
            _state = PlayerState.Stopped;
    }

    private void Post(VoiceTransport transport)
    {
        long startFrame = (long)Math.Round(_requestedSeconds * AudioFormat.SampleRate);
        var request = new VoiceRequest(_generation, transport, _clip, _cursorSerial, startFrame,
            transport == VoiceTransport.Playing ? Stopwatch.GetTimestamp() : 0);
        Volatile.Write(ref _voice.Request, request);
        if (transport == VoiceTransport.Playing) Mixer.NotePlay();
    }

    private string Describe() => $"AudioPlayer '{_clip?.Name ?? "(no clip)"}'";
}
