/*
 * Checks the table that links category ids, enumeration members, record types and asset folders.
 * Categories lists the expected rows by hand, and the main test sends each row through the table's
 * lookups and the builder's path methods, which must agree. The remaining tests cover values
 * outside the ranges, objects that are not sound records, and the order of the path fields. None
 * of this needs a running engine, so builders are created with plain new.
 */
using Zonkbox.Catalog;

namespace Zonkbox.Tests.Catalog;

/// <summary>
/// Categories is public and static because the numbering tests also take their rows from it. Copy
/// names exactly when editing it: from id 15 on the record types drop the "Scriptable" suffix, and
/// row 25 spells the type "Snezze" but the folder "Sneeze".
/// </summary>
public class CategoryTableTests
{
    // Written out independently of the table under test: id, member, record type, folder.
    public static TheoryData<int, PrankType, string, string> Categories => new()
    {
        { 1, PrankType.AIRHORN, "SoundAirhornScriptable", "ScriptableObject/SoundAirhorn" },
        { 2, PrankType.FART, "SoundFartScriptable", "ScriptableObject/SoundFart" },
        { 3, PrankType.HAIRCLIPPER, "SoundHairClipperScriptable", "ScriptableObject/SoundHairClipper" },
        { 4, PrankType.GUN, "SoundGunScriptable", "ScriptableObject/SoundGun" },
        { 5, PrankType.BURP, "SoundBurpScriptable", "ScriptableObject/SoundBurp" },
        { 6, PrankType.SCARY, "SoundScaryScriptable", "ScriptableObject/SoundScary" },
        { 7, PrankType.BREAKING, "SoundBreakingScriptable", "ScriptableObject/SoundBreaking" },
        { 8, PrankType.POLICE, "SoundPoliceScriptable", "ScriptableObject/SoundPolice" },
        { 9, PrankType.BELL, "SoundBellScriptable", "ScriptableObject/SoundBell" },
        { 10, PrankType.MOSQUITO, "SoundMosquitoScriptable", "ScriptableObject/SoundMosquito" },
        { 11, PrankType.SKIBIDI, "SoundSkibidiScriptable", "ScriptableObject/SoundSkibidi" },
        { 12, PrankType.ANIMAL, "SoundAnimalScriptable", "ScriptableObject/SoundAnimal" },
        { 13, PrankType.SNEEZE, "SoundSneezeScriptable", "ScriptableObject/SoundSneeze" },
        { 14, PrankType.EXPLOSION, "SoundExplosionScriptable", "ScriptableObject/SoundExplosion" },
        { 15, PrankType.HAIRDRYER, "SoundHairDryer", "ScriptableObject/SoundHairDryer" },
        { 16, PrankType.MEME1, "SoundMeme1", "ScriptableObject/SoundMeme1" },
        { 17, PrankType.MEME2, "SoundMeme2", "ScriptableObject/SoundMeme2" },
        { 18, PrankType.MEME3, "SoundMeme3", "ScriptableObject/SoundMeme3" },
        { 19, PrankType.MEME4, "SoundMeme4", "ScriptableObject/SoundMeme4" },
        { 20, PrankType.SCISSORS, "SoundScissors", "ScriptableObject/SoundScissors" },
        { 21, PrankType.SKIBIDITOILET, "SoundSkibidiToilet", "ScriptableObject/SoundSkibidiToilet" },
        { 22, PrankType.TOILETFLUSHING, "SoundToiletFlushing", "ScriptableObject/SoundToiletFlushing" },
        { 23, PrankType.TOOLS, "SoundTools", "ScriptableObject/SoundTools" },
        { 24, PrankType.WOMANCOUGH, "SoundWomanCough", "ScriptableObject/SoundWomanCough" },
        { 25, PrankType.WOMANSNEZZE, "SoundWomanSnezze", "ScriptableObject/SoundWomanSneeze" },
        { 26, PrankType.FARTSONG, "SoundFartSong", "ScriptableObject/SoundFartSong" },
        { 27, PrankType.FUNANIME, "SoundFunAnime", "ScriptableObject/SoundFunAnime" },
        { 28, PrankType.SNORING, "SoundSnoring", "ScriptableObject/SoundSnoring" },
    };

    [Theory]
    [MemberData(nameof(Categories))]
    public void EveryLookupAgreesWithTheTable(int id, PrankType type, string recordType, string path)
    {
        var byId = CategoryTable.ForId(id)!;
        // Same instead of Equal: the lookups must return the one shared table entry, not an equal
        // copy.
        Assert.Same(byId, CategoryTable.ForType(type));
        Assert.Equal(recordType, byId.RecordType.Name);
        Assert.Equal(path, byId.DefaultPath);
        Assert.Same(byId, CategoryTable.ForPath(path, new PathResources()));

        // The record's type alone decides its category, and the builder's two path lookups agree.
        Assert.Equal(id, CategoryTable.IdOf(byId.CreateRecord()));
        var builder = new AutoGenerateController();
        // SetUpPath goes by enumeration member and LovePath by id; a mismatch would make the
        // builder load different folders for one category.
        Assert.Equal(path, builder.SetUpPath(type));
        Assert.Equal(path, builder.LovePath(id));
    }

    [Theory]
    [InlineData(PrankType.SKIBIDI, 11)]
    [InlineData(PrankType.ANIMAL, 12)]
    [InlineData(PrankType.SNEEZE, 13)]
    [InlineData(PrankType.EXPLOSION, 14)]
    public void FourCategoriesLeaveEnumerationOrder(PrankType type, int id)
    {
        Assert.Equal(id, CategoryTable.ForType(type)!.Id);
        // Ids start at 1 and enumeration values at 0, so a category in enumeration order has id =
        // value + 1. SKIBIDI still fits, with value 10 and id 11; the other three rows do not.
        Assert.Equal((int)type + 1 == id, type == PrankType.SKIBIDI);
    }

    /// <summary>
    /// Valid ids run from 1 to 28, so 0 and 29 are the nearest misses; lookups answer null and do
    /// not throw.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(29)]
    [InlineData(-1)]
    public void IdsOutsideTheTableHaveNoPath(int id)
    {
        Assert.Null(CategoryTable.ForId(id));
        Assert.Null(new AutoGenerateController().LovePath(id));
    }

    /// <summary>
    /// The enumeration covers 0 to 27. C# lets any integer be cast to an enumeration, so such
    /// values can reach SetUpPath, which must return null.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(28)]
    public void ValuesOutsideTheEnumerationHaveNoPath(int value) =>
        Assert.Null(new AutoGenerateController().SetUpPath((PrankType)value));

    [Fact]
    public void ObjectsOfNoRecordTypeHaveNoCategory()
    {
        // A string holding a record type's name still gives 0, since the object's own type counts
        // and not its text.
        Assert.Equal(0, CategoryTable.IdOf("SoundAirhornScriptable"));
        Assert.Equal(0, CategoryTable.IdOf(null));
        Assert.Equal(0, new AutoGenerateController().TypeSound(new PrankSoundScriptable()));
        // TypeSound returns the record's sound id, not its category: the result is 7, although
        // SoundMeme1 is category 16.
        Assert.Equal(7, new AutoGenerateController().TypeSound(new SoundMeme1 { _idSound = 7 }));
    }

    [Fact]
    public void PathFieldsKeepTheirDeclaredOrder()
    {
        // The sequence is compared, so moving, renaming or adding a public field fails the test.
        // It is not id order: SNEEZE comes before SKIBIDI here, but their ids are 13 and 11.
        string[] expected =
        [
            "PRANK_PATH", "SOUND_PATH", "HOT_PATH", "LOVE_PATH", "CALL_PATH", "PRANK_SOUND",
            "AIRHORN_PATH", "FART_PATH", "HAIRCLIPPER_PATH", "GUN_PATH", "BURP_PATH", "SCARY_PATH", "BREAKING_PATH",
            "POLICE_PATH", "BELL_PATH", "MOSQUITO_PATH", "SNEEZE_PATH", "EXPLOSION_PATH", "ANIMAL_PATH", "SKIBIDI_PATH",
            "HAIRDRYER_PATH", "MEME1_PATH", "MEME2_PATH", "MEME3_PATH", "MEME4_PATH", "SCISSORS_PATH",
            "SKIBIDITOILET_PATH", "TOILETFLUSHING_PATH", "TOOLS_PATH", "WOMANCOUGH_PATH", "WOMANSNEZZE_PATH",
            "FARTSONG_PATH", "FUNANIME_PATH", "SNORING_PATH",
        ];
        Assert.Equal(expected, typeof(PathResources).GetFields().Select(f => f.Name));
        var paths = new PathResources();
        // Only the first six values are checked here; the category folders are covered by the
        // table rows.
        Assert.Equal(
            ["GameObject/PrankSound", "GameObject/Sound", "GameObject/HotBanner", "GameObject/LoveBanner", "GameObject/Contact", "ScriptableObject/PrankSound"],
            new[] { paths.PRANK_PATH, paths.SOUND_PATH, paths.HOT_PATH, paths.LOVE_PATH, paths.CALL_PATH, paths.PRANK_SOUND });
    }
}
