namespace Zonkbox.Sounds;

/// <summary>One category of prank sounds as the library knows it.</summary>
public sealed record SoundCategory(int Value, string EnumName, string Word, int CatalogId, string Emoji)
{
    /// <summary>Sounds of these categories are named by position ("Sneeze 1", …) by the catalog.</summary>
    public bool NamedByPosition => Value is SoundCategories.Sneeze or SoundCategories.Explosion or SoundCategories.Animal;

    /// <summary>Sounds of these categories are continuous noises that loop until stopped.</summary>
    public bool Loops => Value is SoundCategories.HairClipper or SoundCategories.Police or SoundCategories.Mosquito
        or SoundCategories.HairDryer or SoundCategories.Snoring;
}

/// <summary>The 28 categories keyed by enumeration value, with their catalog ids and icons.</summary>
public static class SoundCategories
{
    public const int Ringtone = -1;
    public const int HairClipper = 2, Police = 7, Mosquito = 9, Sneeze = 11, Explosion = 12, Animal = 13, HairDryer = 14,
        WomanCough = 23, WomanSneeze = 24, Snoring = 27;
    public const int Count = 28;

    public static IReadOnlyList<SoundCategory> All { get; } =
    [
        new(0, "AIRHORN", "Airhorn", 1, "📯"),
        new(1, "FART", "Fart", 2, "💨"),
        new(2, "HAIRCLIPPER", "Hairclipper", 3, "💈"),
        new(3, "GUN", "Gun", 4, "🔫"),
        new(4, "BURP", "Burp", 5, "🤢"),
        new(5, "SCARY", "Scary", 6, "👻"),
        new(6, "BREAKING", "Breaking", 7, "💥"),
        new(7, "POLICE", "Police", 8, "🚓"),
        new(8, "BELL", "Bell", 9, "🔔"),
        new(9, "MOSQUITO", "Mosquito", 10, "🦟"),
        new(10, "SKIBIDI", "Skibidi", 11, "🕺"),
        new(11, "SNEEZE", "Sneeze", 13, "🤧"),
        new(12, "EXPLOSION", "Explosion", 14, "💣"),
        new(13, "ANIMAL", "Animal", 12, "🐶"),
        new(14, "HAIRDRYER", "Hairdryer", 15, "💇"),
        new(15, "MEME1", "Meme1", 16, "😂"),
        new(16, "MEME2", "Meme2", 17, "🤡"),
        new(17, "MEME3", "Meme3", 18, "😜"),
        new(18, "MEME4", "Meme4", 19, "🙈"),
        new(19, "SCISSORS", "Scissors", 20, "✂️"),
        new(20, "SKIBIDITOILET", "Skibiditoilet", 21, "🚽"),
        new(21, "TOILETFLUSHING", "Toiletflushing", 22, "🧻"),
        new(22, "TOOLS", "Tools", 23, "🔨"),
        new(23, "WOMANCOUGH", "Womancough", 24, "😷"),
        new(24, "WOMANSNEZZE", "Womansnezze", 25, "🤧"),
        new(25, "FARTSONG", "Fartsong", 26, "🎺"),
        new(26, "FUNANIME", "Funanime", 27, "🌸"),
        new(27, "SNORING", "Snoring", 28, "😴"),
    ];

    public static SoundCategory Get(int value) =>
        (uint)value < Count ? All[value] : throw new ArgumentOutOfRangeException(nameof(value));

    /// <summary>The catalog's category id (1..28) of an enumeration value.</summary>
    public static int CatalogId(int value) => Get(value).CatalogId;
}
