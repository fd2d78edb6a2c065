
namespace Zonkbox.Catalog;

/// <summary>One category: its fixed id, its enumeration member, its record type and its folder.</summary>
public sealed class CategoryEntry
{
    private readonly Func<PathResources, string> _path;
    private readonly Func<SoundRecord> _create;
    private readonly Action<string, Action<SoundRecord>> _register;

    internal CategoryEntry(int id, PrankType type, Type recordType, string pathField,
        Func<PathResources, string> path, Func<SoundRecord> create, Action<string, Action<SoundRecord>> register)
    {
        _register = register;
        Id = id;
        Type = type;
        RecordType = recordType;
        PathField = pathField;
        _path = path;
        _create = create;
    }

    /// <summary>1..28; the key of the favourites and play-count maps.</summary>
    public int Id { get; }

    public PrankType Type { get; }

    public Type RecordType { get; }

    /// <summary>Name of the <see cref="PathResources"/> field that holds the folder.</summary>
    public string PathField { get; }

    /// <summary>The folder of this category's sound records in a path table.</summary>
    public string PathIn(PathResources paths) => _path(paths);

    /// <summary>The folder as the shipped path table has it.</summary>
    public string DefaultPath => _path(CategoryTable.DefaultPaths);

    public bool IsRecord(object? record) => record is not null && record.GetType() == RecordType;

    /// <summary>A new, empty record of this category's type.</summary>
    public SoundRecord CreateRecord() => _create();

    /// <summary>
    /// Registers a record of this category's own type at a resource path, filled on its first load,
    /// so typed loads of the folder find it as well as loads of any <see cref="SoundRecord"/>.
    /// </summary>
    public void RegisterRecord(string path, Action<SoundRecord> fill) => _register(path, fill);

    public override string ToString() => $"{Id} {Type} {RecordType.Name} {DefaultPath}";
}

/// <summary>
/// The one table that ties a category's id, enumeration member, record type and folder together.
/// Ids follow the enumeration except that Skibidi, Animal, Sneeze and Explosion are 11, 12, 13, 14.
/// </summary>
public static class CategoryTable
{
    public const int Count = 28;

    internal static readonly PathResources DefaultPaths = new();

    /// <summary>The categories in id order: entry i has id i + 1.</summary>
    public static IReadOnlyList<CategoryEntry> ById { get; } =
    [
        E<SoundAirhornScriptable>(1, PrankType.AIRHORN, nameof(PathResources.AIRHORN_PATH), p => p.AIRHORN_PATH),
        E<SoundFartScriptable>(2, PrankType.FART, nameof(PathResources.FART_PATH), p => p.FART_PATH),
        E<SoundHairClipperScriptable>(3, PrankType.HAIRCLIPPER, nameof(PathResources.HAIRCLIPPER_PATH), p => p.HAIRCLIPPER_PATH),
        E<SoundGunScriptable>(4, PrankType.GUN, nameof(PathResources.GUN_PATH), p => p.GUN_PATH),
        E<SoundBurpScriptable>(5, PrankType.BURP, nameof(PathResources.BURP_PATH), p => p.BURP_PATH),
        E<SoundScaryScriptable>(6, PrankType.SCARY, nameof(PathResources.SCARY_PATH), p => p.SCARY_PATH),
        E<SoundBreakingScriptable>(7, PrankType.BREAKING, nameof(PathResources.BREAKING_PATH), p => p.BREAKING_PATH),
        E<SoundPoliceScriptable>(8, PrankType.POLICE, nameof(PathResources.POLICE_PATH), p => p.POLICE_PATH),
        E<SoundBellScriptable>(9, PrankType.BELL, nameof(PathResources.BELL_PATH), p => p.BELL_PATH),
        E<SoundMosquitoScriptable>(10, PrankType.MOSQUITO, nameof(PathResources.MOSQUITO_PATH), p => p.MOSQUITO_PATH),
        E<SoundSkibidiScriptable>(11, PrankType.SKIBIDI, nameof(PathResources.SKIBIDI_PATH), p => p.SKIBIDI_PATH),
        E<SoundAnimalScriptable>(12, PrankType.ANIMAL, nameof(PathResources.ANIMAL_PATH), p => p.ANIMAL_PATH),
        E<SoundSneezeScriptable>(13, PrankType.SNEEZE, nameof(PathResources.SNEEZE_PATH), p => p.SNEEZE_PATH),
        E<SoundExplosionScriptable>(14, PrankType.EXPLOSION, nameof(PathResources.EXPLOSION_PATH), p => p.EXPLOSION_PATH),
        E<SoundHairDryer>(15, PrankType.HAIRDRYER, nameof(PathResources.HAIRDRYER_PATH), p => p.HAIRDRYER_PATH),
        E<SoundMeme1>(16, PrankType.MEME1, nameof(PathResources.MEME1_PATH), p => p.MEME1_PATH),
        E<SoundMeme2>(17, PrankType.MEME2, nameof(PathResources.MEME2_PATH), p => p.MEME2_PATH),
        E<SoundMeme3>(18, PrankType.MEME3, nameof(PathResources.MEME3_PATH), p => p.MEME3_PATH),
        E<SoundMeme4>(19, PrankType.MEME4, nameof(PathResources.MEME4_PATH), p => p.MEME4_PATH),
        E<SoundScissors>(20, PrankType.SCISSORS, nameof(PathResources.SCISSORS_PATH), p => p.SCISSORS_PATH),
        E<SoundSkibidiToilet>(21, PrankType.SKIBIDITOILET, nameof(PathResources.SKIBIDITOILET_PATH), p => p.SKIBIDITOILET_PATH),
        E<SoundToiletFlushing>(22, PrankType.TOILETFLUSHING, nameof(PathResources.TOILETFLUSHING_PATH), p => p.TOILETFLUSHING_PATH),
        E<SoundTools>(23, PrankType.TOOLS, nameof(PathResources.TOOLS_PATH), p => p.TOOLS_PATH),
        E<SoundWomanCough>(24, PrankType.WOMANCOUGH, nameof(PathResources.WOMANCOUGH_PATH), p => p.WOMANCOUGH_PATH),
        E<SoundWomanSnezze>(25, PrankType.WOMANSNEZZE, nameof(PathResources.WOMANSNEZZE_PATH), p => p.WOMANSNEZZE_PATH),
        E<SoundFartSong>(26, PrankType.FARTSONG, nameof(PathResources.FARTSONG_PATH), p => p.FARTSONG_PATH),
        E<SoundFunAnime>(27, PrankType.FUNANIME, nameof(PathResources.FUNANIME_PATH), p => p.FUNANIME_PATH),
        E<SoundSnoring>(28, PrankType.SNORING, nameof(PathResources.SNORING_PATH), p => p.SNORING_PATH),
    ];

    private static readonly CategoryEntry?[] s_byType = BuildByType();

    private static CategoryEntry E<T>(int id, PrankType type, string field, Func<PathResources, string> path)
        where T : SoundRecord, new() => new(id, type, typeof(T), field, path, () => new T(),
            (resource, fill) => Engine.Resources.Assets.Register(resource, () =>
            {
                var record = new T();
                fill(record);
                return record;
            }));

    private static CategoryEntry?[] BuildByType()
    {
        var table = new CategoryEntry?[Count];
        foreach (var e in ById) table[(int)e.Type] = e;
        return table;
    }

    /// <summary>The category with id 1..28, or null.</summary>
    public static CategoryEntry? ForId(int id) => id is >= 1 and <= Count ? ById[id - 1] : null;

    /// <summary>The category of an enumeration value, or null for a value outside 0..27.</summary>
    public static CategoryEntry? ForType(PrankType type) => (uint)type < Count ? s_byType[(int)type] : null;

    /// <summary>The category a record belongs to by its type, trying ids 1 to 28 in order; null if none.</summary>
    public static CategoryEntry? ForRecord(object? record)
    {
        if (record is null) return null;
        foreach (var e in ById)
        {
            if (e.IsRecord(record)) return e;
        }
        return null;
    }

    /// <summary>The category id of a record's type, or 0 when it is none of the 28 record types.</summary>
    public static int IdOf(object? record) => ForRecord(record)?.Id ?? 0;

    /// <summary>The category whose folder in <paramref name="paths"/> is exactly <paramref name="path"/>.</summary>
    public static CategoryEntry? ForPath(string? path, PathResources paths)
    {
        if (path is null) return null;
        foreach (var e in ById)
        {
            if (string.Equals(e.PathIn(paths), path, StringComparison.Ordinal)) return e;
        }
        return null;
    }
}
