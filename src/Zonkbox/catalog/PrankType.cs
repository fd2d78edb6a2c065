namespace Zonkbox.Catalog;

/// <summary>The 28 prank categories. The values are stored and compared; never reorder them.</summary>
public enum PrankType
{
    AIRHORN = 0,
    FART = 1,
    HAIRCLIPPER = 2,
    GUN = 3,
    BURP = 4,
    SCARY = 5,
    BREAKING = 6,
    POLICE = 7,
    BELL = 8,
    MOSQUITO = 9,
    SKIBIDI = 10,
    SNEEZE = 11,
    EXPLOSION = 12,
    ANIMAL = 13,
    HAIRDRYER = 14,
    MEME1 = 15,
    MEME2 = 16,
    MEME3 = 17,
    MEME4 = 18,
    SCISSORS = 19,
    SKIBIDITOILET = 20,
    TOILETFLUSHING = 21,
    TOOLS = 22,
    WOMANCOUGH = 23,
    WOMANSNEZZE = 24,
    FARTSONG = 25,
    FUNANIME = 26,
    SNORING = 27,
}
