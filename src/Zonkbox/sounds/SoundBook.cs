namespace Zonkbox.Sounds;

/// <summary>Collects the sounds of one category in order, numbering and naming them as it goes.</summary>
public sealed class SoundBook
{
    /// <summary>Sustained sounds sit here; spiky ones get their own target.</summary>
    public const double DefaultLufs = -16;
    public const double SpikyLufs = -17.5;

    private readonly List<SoundDefinition> _sounds = [];

    /// <summary>The mechanism named for sounds added without one of their own: the category's usual model.</summary>
    public string Mechanism { get; set; } = "";
    private readonly SoundCategory? _category;

    public SoundBook(int category) => _category = category == SoundCategories.Ringtone ? null : SoundCategories.Get(category);

    public IReadOnlyList<SoundDefinition> Sounds => _sounds;

    /// <summary>
    /// Adds a sound. Categories named by position get "Word N" as clip and display name (the design
    /// label is for us only); the others get "Word Display Name" as clip name.
    /// </summary>
    public SoundBook Add(string name, double seconds, SoundRecipe recipe, string? emoji = null, bool loop = false,
        bool stereo = false, double lufs = DefaultLufs, string mechanism = "")
    {
        int position = _sounds.Count + 1;
        string display, clip;
        if (_category is null) { display = name; clip = name; }
        else if (_category.NamedByPosition) { display = $"{_category.Word} {position}"; clip = display; emoji = null; }
        else { display = name; clip = $"{_category.Word} {name}"; }
        _sounds.Add(new SoundDefinition(_category?.Value ?? SoundCategories.Ringtone, position, display, clip,
            emoji ?? _category?.Emoji ?? "📞", seconds, loop, stereo ? 2 : 1, lufs, recipe, name, mechanism is "" ? Mechanism : mechanism));
        return this;
    }

    /// <summary>Ringtones keep exact clip names and a display name of their own.</summary>
    public SoundBook AddRingtone(string clipName, string display, double seconds, SoundRecipe recipe, string emoji, string mechanism = "modal")
    {
        _sounds.Add(new SoundDefinition(SoundCategories.Ringtone, _sounds.Count + 1, display, clipName, emoji,
            seconds, true, 1, DefaultLufs, recipe, clipName, mechanism));
        return this;
    }
}
