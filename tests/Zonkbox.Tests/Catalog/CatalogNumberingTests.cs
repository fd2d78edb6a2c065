/*
 * Checks that the shipped sound library is already numbered and named the way the catalog builder
 * would do it, and how the builder behaves on bad input. The constructor registers the full
 * library and creates a builder; tests then call AutoGenPrank for categories or AutoGenSound for
 * one folder directly, without stepping the engine. Both methods change the loaded records in
 * place, and loading a folder again returns the same objects. Tests that compare before and after
 * therefore copy the values first.
 */
using Engine.Core;
using Engine.Imaging;
using Engine.Logging;
using Engine.Resources;
using SkiaSharp;
using Zonkbox.Catalog;
using Zonkbox.TestSupport;

namespace Zonkbox.Tests.Catalog;

public class CatalogNumberingTests : IDisposable
{
    private readonly HeadlessHarness _host = new HeadlessHarness().Start();
    private readonly AutoGenerateController _builder;
    private readonly PathResources _paths = new();

    public CatalogNumberingTests()
    {
        // Registered ahead of the builder so that the records exist whenever a test calls it.
        CatalogSetup.RegisterAssets();
        _builder = new GameObject("autoGenerate").AddComponent<AutoGenerateController>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void CategoriesLoadInIdOrderWithTheirTitles()
    {
        var records = Assets.LoadAll<PrankSoundScriptable>(_paths.PRANK_SOUND);
        Assert.Equal(CategoryTable.ById.Select(c => c.Type), records.Select(r => r.prankType));
        // The stored ids hold before the builder runs, and it gives the same ones.
        Assert.Equal(Enumerable.Range(1, 28), records.Select(r => r._idPrank));

        _builder.colorSound = [Color.red, Color.green, Color.blue];
        _builder.colorBanner = [Color.black, Color.white, Color.gray];
        _builder.AutoGenPrank();
        // The second run shows that numbering is repeatable and does not continue from 28.
        _builder.AutoGenPrank();

        Assert.Equal(Enumerable.Range(1, 28), records.Select(r => r._idPrank));
        // Titles come from the enumeration member with only its first letter kept upper case, so
        // SKIBIDITOILET gives "Skibiditoilet", not two words.
        var names = records.ToDictionary(r => r.prankType, r => r._namePrank);
        Assert.Equal("Airhorn", names[PrankType.AIRHORN]);
        Assert.Equal("Hairclipper", names[PrankType.HAIRCLIPPER]);
        Assert.Equal("Skibiditoilet", names[PrankType.SKIBIDITOILET]);
        Assert.Equal("Meme1", names[PrankType.MEME1]);
        Assert.Equal("Womansnezze", names[PrankType.WOMANSNEZZE]);
        // Colours cycle through the palette by load position.
        Assert.Equal([Color.red, Color.green, Color.blue, Color.red], records.Take(4).Select(r => r._holderColor));
        Assert.Equal([Color.black, Color.white, Color.gray, Color.black], records.Take(4).Select(r => r._bannerColor));
        // Loading hands out shared instances, so the builder's edits are visible to other code
        // that loads the same records.
        Assert.Same(records[0], Assets.LoadAll<PrankSoundScriptable>(_paths.PRANK_SOUND)[0]);
    }

    /// <summary>
    /// The rows come from the table test's own list, so a category added there is checked here too.
    /// </summary>
    [Theory]
    [MemberData(nameof(CategoryTableTests.Categories), MemberType = typeof(CategoryTableTests))]
    public void EveryCategoryHasEightDistinctNumberedSoundsWithIcons(int id, PrankType type, string recordType, string path)
    {
        var records = Assets.LoadAll<SoundRecord>(path);
        Assert.True(records.Length >= 8, $"{type} has {records.Length} sounds");
        Assert.All(records, r => Assert.Equal(recordType, r.GetType().Name));
        Assert.Equal(Enumerable.Range(1, records.Length), records.Select(r => r._idSound));
        Assert.Equal(records.Length, records.Select(r => r._nameSound).Distinct().Count());
        Assert.All(records, r => Assert.NotNull(r._iconSound));
        // Categories load in id order starting at 1, so category id sits at index id - 1.
        Assert.NotNull(Assets.LoadAll<PrankSoundScriptable>(_paths.PRANK_SOUND)[id - 1]._iconPrank);

        // Numbering again after the builder leaves the stored ids where they were.
        _builder.AutoGenSound(path);
        Assert.Equal(Enumerable.Range(1, records.Length), records.Select(r => r._idSound));
    }

    [Theory]
    [InlineData(PrankType.SNEEZE, "Sneeze")]
    [InlineData(PrankType.EXPLOSION, "Explosion")]
    [InlineData(PrankType.ANIMAL, "Animal")]
    public void ThreeCategoriesAreNamedByPositionWithTheChosenIcon(PrankType type, string prefix)
    {
        // SetUpPath returns null for values outside the enumeration; the three types used here
        // have a folder.
        string path = _builder.SetUpPath(type)!;
        // Copied into tuples before the builder runs, because the records themselves are about to
        // be overwritten.
        var stored = Assets.LoadAll<SoundRecord>(path).Select(r => (r._nameSound, r._sound)).ToList();
        using var icon = DrawnSprites.Render(8, 8, (_, _) => { });
        _builder.iconSound = icon;
        _builder.colorSound = [Color.red, Color.green];

        _builder.AutoGenSound(path);

        var records = Assets.LoadAll<SoundRecord>(path);
        Assert.NotEmpty(records);
        for (int i = 0; i < records.Length; i++)
        {
            Assert.Equal($"{prefix} {i + 1}", records[i]._nameSound);
            // The display name has a space and the sound key an underscore: "Sneeze 1" against
            // "Sneeze_1".
            Assert.Equal($"{prefix}_{i + 1}", records[i]._sound);
            Assert.Same(icon, records[i]._iconSound);
            // Two colours alternate by position: even indexes are red, odd ones green.
            Assert.Equal(i % 2 == 0 ? Color.red : Color.green, records[i]._colorSound);
        }
        // The library already ships the generated names, so nothing a list showed earlier changes.
        Assert.Equal(stored, records.Select(r => (r._nameSound, r._sound)));
    }

    [Fact]
    public void OtherCategoriesKeepTheirStoredNamesAndIcons()
    {
        var records = Assets.LoadAll<SoundRecord>(_paths.TOOLS_PATH);
        var before = records.Select(r => (r._nameSound, r._sound, r._iconSound)).ToList();
        // Setting an icon makes the test meaningful: outside the three position-named categories
        // the builder must ignore it.
        _builder.iconSound = DrawnSprites.Render(8, 8, (_, _) => { });

        _builder.AutoGenSound(_paths.TOOLS_PATH);

        Assert.Equal(before, records.Select(r => (r._nameSound, r._sound, r._iconSound)));
    }

    [Fact]
    public void AForeignRecordStopsTheListThereWithAnError()
    {
        const string folder = "ScriptableObject/SoundMeme1";
        var first = Assets.LoadAll<SoundRecord>(folder)[0];
        var foreign = new SoundMeme2 { _idSound = 99 };
        Assets.Register(folder + "/zz foreign", foreign);
        // Registered behind the foreign record, so numbering never reaches it and its 77 stays.
        Assets.Register(folder + "/zz after", new SoundMeme1 { _idSound = 77 });
        // A wrong id on the first record proves that numbering ran up to the foreign record
        // instead of rejecting the whole folder.
        first._idSound = 55;

        _builder.AutoGenSound(folder);

        Assert.Equal(1, first._idSound);
        Assert.Equal(99, foreign._idSound);
        Assert.Equal(77, Assets.Load<SoundRecord>(folder + "/zz after")!._idSound);
        Assert.Contains(_host.Lines(LogLevel.Error), m => m.Contains("SoundMeme2"));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 2)]
    public void APaletteTooShortStopsTheCategoriesThere(int sounds, int banners)
    {
        _builder.colorSound = Enumerable.Repeat(Color.red, sounds).ToList();
        _builder.colorBanner = Enumerable.Repeat(Color.blue, banners).ToList();
        var records = Assets.LoadAll<PrankSoundScriptable>(_paths.PRANK_SOUND);
        // Cleared first so that the red ones counted below can only come from this run.
        foreach (var r in records) r._holderColor = Color.clear;

        _builder.AutoGenPrank();

        // A category needs a colour from both palettes, so the shorter one sets the limit: 3 and 2
        // colours cover two categories, and empty palettes cover none.
        Assert.Equal(Math.Min(sounds, banners), records.Count(r => r._holderColor == Color.red));
        Assert.Contains(_host.Lines(LogLevel.Error), m => m.Contains("palettes"));
    }

    [Fact]
    public void IconsFallBackToADrawnDiscWithoutTheEmojiFont()
    {
        // A family name that should match no installed font forces the fallback; the warning is
        // swallowed.
        using var fonts = new Engine.Text.FontProvider(emojiFamily: "No Such Emoji Font Zq", warn: _ => { });

        var icon = CatalogIcons.ForCategory(CategoryTable.ForType(PrankType.GUN)!, fonts);

        Assert.Equal(CatalogIcons.Size, icon.Width);
        using var bitmap = SKBitmap.FromImage(icon.Image);
        // Sampled a quarter of the width in at half height; full alpha there means the disc covers
        // the point.
        var centre = bitmap.GetPixel(icon.Width / 4, icon.Height / 2);
        Assert.Equal(255, centre.Alpha);
        // Passing a font provider must not yield the icon that the default fonts give.
        Assert.NotEqual(CatalogIcons.ForCategory(CategoryTable.ForType(PrankType.GUN)!), icon);
    }
}
