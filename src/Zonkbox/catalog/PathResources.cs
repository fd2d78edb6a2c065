/*
 * Holds, as plain strings, where the tile templates and the catalog records are found, and loads
 * nothing itself. Paths under GameObject/ lead to templates, those under ScriptableObject/ to
 * records: first the categories, then the sounds of each of the 28 categories. The paths are
 * instance fields, so changing one on an object leaves other instances as they were.
 */
namespace Zonkbox.Catalog;

/// <summary>Resource paths of the tile templates and the catalog records. The field order is fixed.</summary>
[Serializable]
public class PathResources
{
    public string PRANK_PATH = "GameObject/PrankSound";
    public string SOUND_PATH = "GameObject/Sound";
    public string HOT_PATH = "GameObject/HotBanner";
    public string LOVE_PATH = "GameObject/LoveBanner";
    public string CALL_PATH = "GameObject/Contact";
    /// <summary>
    /// Ends in PrankSound just as PRANK_PATH does; only the ScriptableObject/ prefix tells the
    /// category records from the tile template.
    /// </summary>
    public string PRANK_SOUND = "ScriptableObject/PrankSound";
    public string AIRHORN_PATH = "ScriptableObject/SoundAirhorn";
    public string FART_PATH = "ScriptableObject/SoundFart";
    public string HAIRCLIPPER_PATH = "ScriptableObject/SoundHairClipper";
    public string GUN_PATH = "ScriptableObject/SoundGun";
    public string BURP_PATH = "ScriptableObject/SoundBurp";
    public string SCARY_PATH = "ScriptableObject/SoundScary";
    public string BREAKING_PATH = "ScriptableObject/SoundBreaking";
    public string POLICE_PATH = "ScriptableObject/SoundPolice";
    public string BELL_PATH = "ScriptableObject/SoundBell";
    public string MOSQUITO_PATH = "ScriptableObject/SoundMosquito";
    public string SNEEZE_PATH = "ScriptableObject/SoundSneeze";
    public string EXPLOSION_PATH = "ScriptableObject/SoundExplosion";
    public string ANIMAL_PATH = "ScriptableObject/SoundAnimal";
    /// <summary>
    /// Skibidi comes after Animal here, while PrankType numbers it 10, ahead of SNEEZE 11,
    /// EXPLOSION 12 and ANIMAL 13, so a field's position does not give the enum value.
    /// </summary>
    public string SKIBIDI_PATH = "ScriptableObject/SoundSkibidi";
    public string HAIRDRYER_PATH = "ScriptableObject/SoundHairDryer";
    public string MEME1_PATH = "ScriptableObject/SoundMeme1";
    public string MEME2_PATH = "ScriptableObject/SoundMeme2";
    public string MEME3_PATH = "ScriptableObject/SoundMeme3";
    public string MEME4_PATH = "ScriptableObject/SoundMeme4";
    public string SCISSORS_PATH = "ScriptableObject/SoundScissors";
    public string SKIBIDITOILET_PATH = "ScriptableObject/SoundSkibidiToilet";
    public string TOILETFLUSHING_PATH = "ScriptableObject/SoundToiletFlushing";
    public string TOOLS_PATH = "ScriptableObject/SoundTools";
    public string WOMANCOUGH_PATH = "ScriptableObject/SoundWomanCough";
    /// <summary>
    /// The field is spelt like the PrankType member, but the path says Sneeze, so the path cannot
    /// be built from the enum name.
    /// </summary>
    public string WOMANSNEZZE_PATH = "ScriptableObject/SoundWomanSneeze";
    public string FARTSONG_PATH = "ScriptableObject/SoundFartSong";
    public string FUNANIME_PATH = "ScriptableObject/SoundFunAnime";
    public string SNORING_PATH = "ScriptableObject/SoundSnoring";
}
