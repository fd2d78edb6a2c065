namespace Zonkbox.Sounds;

/// <summary>Draws one sound into its canvas.</summary>
public delegate void SoundRecipe(SoundCanvas canvas);

/// <summary>One sound of the library: its names, shape and the recipe that makes it. Rendering is separate.</summary>
public sealed class SoundDefinition
{
    public SoundDefinition(int category, int position, string displayName, string clipName, string emoji,
        double duration, bool loop, int channels, double targetLufs, SoundRecipe recipe, string? designName = null,
        string mechanism = "")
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
        DesignName = designName ?? clipName;
        Mechanism = mechanism;
        var h = new RecipeFingerprint.Fnv();
        h.Add(category);
        h.Add(DesignName);
        Seed = h.Value;
        _fingerprint = new Lazy<ulong>(ComputeFingerprint);
    }

    /// <summary>
    /// The name the sound was designed under (for sounds named by position, not the position). Its
    /// random content is seeded from it, so adding or moving another sound changes nothing here.
    /// </summary>
    public string DesignName { get; }

    /// <summary>What makes the sound, e.g. "modal", "voice", "noise": a category mixes several.</summary>
    public string Mechanism { get; }

    public ulong Seed { get; }

    private readonly Lazy<ulong> _fingerprint;

    /// <summary>Hash of every parameter that shapes the rendered sound, the recipe's own included.</summary>
    public ulong Fingerprint => _fingerprint.Value;

    private ulong ComputeFingerprint()
    {
        var h = new RecipeFingerprint.Fnv();
        h.Add(Category); h.Add(Position); h.Add(ClipName); h.Add(DesignName); h.Add(Mechanism);
        h.Add(BitConverter.DoubleToInt64Bits(Duration)); h.Add(Frames); h.Add(Loop ? 1 : 0); h.Add(Channels);
        h.Add(BitConverter.DoubleToInt64Bits(TargetLufs)); h.Add((long)Seed);
        h.Add((long)RecipeFingerprint.Of(Recipe));
        return h.Value;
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
