using Engine.Audio;
using Engine.Core;

namespace Engine.AudioComponents;

/// <summary>
/// Plays one clip on an object (add one per sound entry). Wraps an <see cref="AudioPlayer"/> on the
/// engine's mixer: <see cref="clip"/>, <see cref="volume"/>, <see cref="pitch"/>, <see cref="loop"/>,
/// <see cref="Play"/> (from the start, cutting what it played), <see cref="Pause"/>,
/// <see cref="UnPause"/>, <see cref="Stop"/>, <see cref="isPlaying"/>. Values may be set before the
/// component wakes; disabling the component or its object stops the sound.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioPlayer? _player;
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            _clip = value;
            if (_player != null)
            {
                _player.Clip = value;
            }
        }
    }

    /// <summary>0 to 1; a change while sounding glides over a few milliseconds.</summary>
    public float volume
    {
        get => _player?.Volume ?? _volume;
        set
        {
            _volume = float.IsNaN(value) ? _volume : Math.Clamp(value, 0f, 1f);
            if (_player != null)
            {
                _player.Volume = _volume;
            }
        }
    }

    public float pitch
    {
        get => _player?.Pitch ?? _pitch;
        set
        {
            if (value > 0)
            {
                _pitch = Math.Clamp(value, AudioPlayer.MinPitch, AudioPlayer.MaxPitch);
            }
            if (_player != null)
            {
                _player.Pitch = value;
            }
        }
    }

    public bool loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_player != null)
            {
                _player.Loop = value;
            }
        }
    }

    /// <summary>Starts playing when the component wakes.</summary>
    public bool playOnAwake { get; set; }

    /// <summary>True from Play until Stop, Pause or the end of a one-shot.</summary>
    public bool isPlaying => _player?.IsPlaying ?? false;

    /// <summary>Position in the clip in seconds.</summary>
    public float time
    {
        get => (float)(_player?.Time ?? 0);
        set
        {
            if (_player != null)
            {
                _player.Time = value;
            }
        }
    }

    public void Play() => Player()?.Play();

    public void Pause() => _player?.Pause();

    public void UnPause() => _player?.UnPause();

    public void Stop() => _player?.Stop();

    protected override void Awake()
    {
        Player();
        if (playOnAwake)
        {
            Play();
        }
    }

    protected override void OnDisable() => _player?.Stop();

    protected override void OnDestroy()
    {
        _player?.Dispose();
        _player = null;
    }

    private AudioPlayer? Player()
    {
        if (_player == null && !isDestroyed)
        {
            _player = new AudioPlayer(AudioSystem.Current.Mixer, _clip)
            {
                Volume = _volume,
                Pitch = _pitch,
                Loop = _loop,
            };
        }
        return _player;
    }
}
