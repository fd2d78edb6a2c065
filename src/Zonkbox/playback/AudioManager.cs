using Engine.AudioComponents;
using Engine.Core;
using Engine.UI;
using Zonkbox.Catalog;

namespace Zonkbox.Playback;

/// <summary>
/// Owns every playable sound: a table of named entries, one audio source each on this object, so
/// different entries can sound together and one entry sounds once at a time. Lookups find the first
/// entry with the name; an unknown name is never an error.
/// </summary>
public class AudioManager : Component
{
    private static AudioManager? s_instance;

    /// <summary>The registered audio manager; one whose object was destroyed counts as absent.</summary>
    public static AudioManager? Instance => IsAlive(s_instance) ? s_instance : null;

    /// <summary>The entry table (a scene value). For duplicate names the first entry wins.</summary>
    public Sound[] sounds = [];

    /// <summary>Optional control of the music level (a scene value).</summary>
    public Slider? musicSlider;

    /// <summary>Optional control of the effect level (a scene value).</summary>
    public Slider? soundFXSlider;

    private float m_MusicVolume;
    private float m_SoundFXVolume;
    private readonly Dictionary<string, Sound> _byName = new(StringComparer.Ordinal);
    private bool _created;
    private bool _started;
    private bool _waitingAsDuplicate;

    public float musicVolume
    {
        get => m_MusicVolume;
        set
        {
            m_MusicVolume = value;
            SetLevel(Sound.Type.MUSIC, value);
        }
    }

    public float soundVolume
    {
        get => m_SoundFXVolume;
        set
        {
            m_SoundFXVolume = value;
            SetLevel(Sound.Type.EFFECT, value);
        }
    }

    protected override void Awake()
    {
        if (Instance is not null && !ReferenceEquals(Instance, this))
        {
            // Decided at start: a newer game manager on this object replaces the older one's object,
            // audio manager included, and this one then takes over; otherwise the first one wins.
            _waitingAsDuplicate = true;
            return;
        }
        Register();
    }

    protected override void Start()
    {
        if (_waitingAsDuplicate)
        {
            _waitingAsDuplicate = false;
            if (Instance is not null && !ReferenceEquals(Instance, this))
            {
                Destroy(gameObject);
                return;
            }
            Register();
        }
        _started = true;
        RenameEffects(sounds);
        IndexNames();
    }

    protected override void OnDestroy()
    {
        if (!_created) return;
        foreach (var s in sounds)
        {
            Destroy(s.source);
            s.source = null;
        }
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    /// <summary>
    /// Appends entries to the table. Before creation this is the same as setting them in the scene;
    /// afterwards their sources are made (and effect names rewritten) at once.
    /// </summary>
    public void AddSounds(IReadOnlyList<Sound> added)
    {
        ArgumentNullException.ThrowIfNull(added);
        if (added.Count == 0) return;
        sounds = [.. sounds, .. added];
        if (!_created) return;
        CreateSources(added);
        if (_started) RenameEffects(added);
        IndexNames();
    }

    /// <summary>Plays the entry once from the start at this level, unless it is already sounding.</summary>
    public void PlaySFX(string name, float volumeScale) => StartEntry(name, volumeScale, loop: false);

    /// <summary>Plays the entry in a loop from the start at this level, unless it is already sounding.</summary>
    public void PlayLoopSFX(string name, float volumeScale) => StartEntry(name, volumeScale, loop: true);

    public bool CheckPlaying(string name) => Find(name)?.source?.isPlaying ?? false;

    public void PauseLoopSFX(string name) => Find(name)?.source?.Pause();

    public void Stop(string name)
    {
        if (Find(name)?.source is { isPlaying: true } source) source.Stop();
    }

    /// <summary>Stops every other music entry, then plays this one.</summary>
    public void ChangeMainTheme(string name)
    {
        foreach (var s in sounds)
        {
            if (s.type == Sound.Type.MUSIC && !string.Equals(s.name, name, StringComparison.Ordinal))
                s.source?.Stop();
        }
        PlaySFX(name, 1f);
    }

    /// <summary>Sets every effect entry to the slider's level, including those sounding now.</summary>
    public void ChangeVolume(Slider volumeSlider)
    {
        ArgumentNullException.ThrowIfNull(volumeSlider);
        ChangeVolume(volumeSlider.value);
    }

    /// <summary>Sets every effect entry to this level, including those sounding now.</summary>
    public void ChangeVolume(float value) => SetLevel(Sound.Type.EFFECT, value);

    /// <summary>Bound to the music slider's value changes.</summary>
    public void OnMusicVolumeChange()
    {
        if (musicSlider is not null) SetLevel(Sound.Type.MUSIC, musicSlider.value);
    }

    /// <summary>Bound to the effect slider's value changes.</summary>
    public void OnSoundFXVolumeChange()
    {
        if (soundFXSlider is not null) SetLevel(Sound.Type.EFFECT, soundFXSlider.value);
    }

    /// <summary>The entry with this exact name, or null.</summary>
    public Sound? Find(string? name)
    {
        if (name is null) return null;
        if (!_created) return sounds.FirstOrDefault(s => string.Equals(s.name, name, StringComparison.Ordinal));
        return _byName.GetValueOrDefault(name);
    }

    private void Register()
    {
        s_instance = this;
        _created = true;
        CreateSources(sounds);
        IndexNames();
    }

    private void StartEntry(string name, float volumeScale, bool loop)
    {
        if (Find(name)?.source is not { } source || source.isPlaying) return;
        source.volume = volumeScale;
        source.loop = loop;
        source.Play();
    }

    private void SetLevel(Sound.Type type, float value)
    {
        foreach (var s in sounds)
        {
            if (s.type == type && s.source is not null) s.source.volume = value;
        }
    }

    private void CreateSources(IEnumerable<Sound> entries)
    {
        foreach (var s in entries)
        {
            s.source = gameObject.AddComponent<AudioSource>(a =>
            {
                a.clip = s.clip;
                a.volume = s.volume;
                a.pitch = s.pitch;
                a.loop = s.isLoop;
            });
        }
    }

    // An effect entry answers to its clip's name with blanks as underscores, whatever it was called.
    private static void RenameEffects(IEnumerable<Sound> entries)
    {
        foreach (var s in entries)
        {
            if (s.type == Sound.Type.EFFECT && s.clip is not null) s.name = s.clip.Name.Replace(' ', '_');
        }
    }

    private void IndexNames()
    {
        _byName.Clear();
        foreach (var s in sounds)
        {
            if (s.name is not null) _byName.TryAdd(s.name, s);
        }
    }
}
