namespace Zonkbox.Sounds;

/// <summary>Draws one sound into its canvas.</summary>
public delegate void SoundRecipe(SoundCanvas canvas);

/// <summary>One sound of the library: its names, shape and the recipe that makes it. Rendering is separate.</summary>
public sealed class SoundDefinition
{
    public SoundDefinition(int category, int position, string displayName, string clipName, string emoji,
        double duration, bool loop, int channels, double targetLufs, SoundRecipe recipe)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels));
        Category = category;
        Position = position;
        DisplayName = displayName;
        ClipName = clipName;
        Emoji = emoji;
        Duration = duration;
        Loop = loop;
        Channels = channels;
        TargetLufs = targetLufs;
        Recipe = recipe;
        EntryName = clipName.Replace(' ', '_');
        Frames = SoundCanvas.Samples(duration);
    }

    /// <summary>The category's enumeration value 0..27, or <see cref="SoundCategories.Ringtone"/>.</summary>
    public int Category { get; }

    /// <summary>1-based position in its category: the sound id.</summary>
    public int Position { get; }

    public string DisplayName { get; }
    public string ClipName { get; }

    /// <summary>The clip name with blanks replaced by "_": the name the audio table answers to.</summary>
    public string EntryName { get; }

    public string Emoji { get; }
    public double Duration { get; }
    public int Frames { get; }
    public bool Loop { get; }
    public int Channels { get; }
    public double TargetLufs { get; }
    public SoundRecipe Recipe { get; }
    public bool IsRingtone => Category == SoundCategories.Ringtone;

    public override string ToString() => $"{ClipName} ({Duration:0.00} s{(Loop ? ", loop" : "")})";
}
