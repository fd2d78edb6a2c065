/*
 * Checks how the catalog builder fills its hot and favourite lists from the player's stored data.
 * The constructor puts _data into a game manager, so the test and the builder work on the same
 * dictionaries: a test edits them, runs SetUpListSound or SetLoveList, then reads the resulting
 * lists. Assets must be registered before the builder runs, either the full library or the small
 * catalog with three sounds in category 1 and two in category 2. Expected lists are written as
 * "category:sound" keys.
 */
using Engine.Core;
using Zonkbox.Catalog;
using Zonkbox.Core;
using Zonkbox.TestSupport;

namespace Zonkbox.Tests.Catalog;

public class CatalogListsTests : IDisposable
{
    private readonly HeadlessHarness _host = new HeadlessHarness().Start();
    private readonly UserData _data = new();

    public CatalogListsTests() => _host.AddGameManager(_data);

    public void Dispose() => _host.Dispose();

    private static AutoGenerateController NewBuilder() => new GameObject("autoGenerate").AddComponent<AutoGenerateController>();

    [Fact]
    public void FirstRunRanksTheFirstTenSoundsInLoadOrderAndCountsEverySound()
    {
        CatalogSetup.RegisterAssets();
        var builder = NewBuilder();
        // The builder is not called directly here; this step makes it fill the list by itself.
        _host.Host.Step();

        // The builder holds the stored dictionary itself, not a copy, so counts it adds land in
        // the player's data.
        Assert.Same(_data._hotDictionary, builder.soundDiction);
        Assert.Equal(28, _data._hotDictionary.Count);
        Assert.All(_data._hotDictionary.Values, counts => Assert.All(counts.Values, c => Assert.Equal(0, c)));
        var airhorn = Engine.Resources.Assets.LoadAll<SoundRecord>(new PathResources().AIRHORN_PATH);
        Assert.Equal(airhorn.Length, _data._hotDictionary[1].Count);
        Assert.Equal(10, builder.listHot.Count);
        Assert.Equal(1, CategoryTable.IdOf(builder.listHot[0]));
        // With all counts at 0 the order is load order, so category 1 leads with its sounds from
        // id 1 up, cut off at ten.
        Assert.Equal(Enumerable.Range(1, Math.Min(10, airhorn.Length)), builder.listHot.Take(airhorn.Length).Select(r => r._idSound));
        Assert.Empty(builder.listLove);
    }

    // Counts as "category:sound=count"; the expected hot list as "category:sound" in rank order.
    [Theory]
    [InlineData("", "1:1 1:2 1:3 2:1 2:2")]
    [InlineData("2:2=4 1:3=1", "2:2 1:3 1:1 1:2 2:1")]
    [InlineData("2:1=3 1:2=3 1:1=1", "1:2 2:1 1:1 1:3 2:2")]
    [InlineData("1:1=2 1:2=2 1:3=2 2:1=2 2:2=2", "1:1 1:2 1:3 2:1 2:2")]
    [InlineData("9:1=50 2:7=50 2:2=1", "2:2 1:1 1:2 1:3 2:1")]
    public void HotListRanksByCountKeepingLoadOrderAmongEquals(string counts, string expected)
    {
        SmallCatalog.Register();
        foreach (var entry in counts.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // "2:1=3" splits into 2, 1 and 3: category, sound, count.
            var parts = entry.Split(':', '=').Select(int.Parse).ToArray();
            if (!_data._hotDictionary.TryGetValue(parts[0], out var map)) _data._hotDictionary[parts[0]] = map = new();
            map[parts[1]] = parts[2];
        }
        var builder = NewBuilder();

        builder.SetUpListSound();

        // In the third row 1:2 and 2:1 tie at 3 and keep load order, then 1:1 follows with 1, then
        // the sounds without plays. In the last row 9:1 and 2:7 match no loaded sound, so even a
        // count of 50 does not list them.
        Assert.Equal(expected, SmallCatalog.Keys(builder.listHot));
        // Sounds without a stored count get an entry, so category 1 ends with all three.
        Assert.Equal(3, _data._hotDictionary[1].Count);
        // Counts already stored are kept, strangers included.
        if (counts.Contains("9:1")) Assert.Equal(50, _data._hotDictionary[9][1]);
        // Sort takes the category id, then the sound id, and throws when either has no entry
        // instead of treating it as 0.
        Assert.Throws<KeyNotFoundException>(() => builder.Sort(1, 4));
        Assert.Throws<KeyNotFoundException>(() => builder.Sort(3, 1));
    }

    [Fact]
    public void ARankingFollowsPlaysMadeSinceTheLastOne()
    {
        SmallCatalog.Register();
        var builder = NewBuilder();
        builder.SetUpListSound();
        var shown = builder.listHot;

        _data._hotDictionary[2][2] += 1;
        // A new play does not reorder the list until the next SetUpListSound.
        Assert.Equal("1:1 1:2 1:3 2:1 2:2", SmallCatalog.Keys(builder.listHot));
        builder.SetUpListSound();

        Assert.Equal("2:2 1:1 1:2 1:3 2:1", SmallCatalog.Keys(builder.listHot));
        // The list is refilled in place, so code holding the earlier reference sees the new
        // ranking.
        Assert.Same(shown, builder.listHot);
    }

    [Fact]
    public void AForeignRecordStopsTheHotListThereWithoutAStrayCount()
    {
        SmallCatalog.Register();
        var paths = new PathResources();
        // A record of another category's type inside the fart folder, behind that category's two
        // regular sounds.
        Engine.Resources.Assets.Register(paths.FART_PATH + "/9", new SoundMeme1 { _idSound = 9 });
        Engine.Resources.Assets.Register(paths.PRANK_SOUND + "/3", new PrankSoundScriptable { prankType = PrankType.SNEEZE, _idPrank = 13 });
        Engine.Resources.Assets.Register(paths.SNEEZE_PATH + "/1", new SoundSneezeScriptable { _idSound = 1 });
        var builder = NewBuilder();

        builder.SetUpListSound();

        Assert.Equal("1:1 1:2 1:3 2:1 2:2", SmallCatalog.Keys(builder.listHot));
        Assert.Equal([1, 2], _data._hotDictionary[2].Keys.Order());
        // Building ends at the foreign record, so the sneeze category registered after it gets no
        // counts either.
        Assert.False(_data._hotDictionary.ContainsKey(13));
        Assert.Contains(_host.Lines(Engine.Logging.LogLevel.Error), m => m.Contains("SoundMeme1"));
    }

    // Favourites as "category:id,id;…" in the map's insertion order.
    [Theory]
    [InlineData("", "", "")]
    [InlineData("2:2,1;1:3", "2:1 2:2 1:3", "2 1")]
    [InlineData("1:3,1", "1:1 1:3", "1")]
    [InlineData("1:;2:2", "2:2", "1 2")]
    [InlineData("2:9;40:1;1:2", "1:2", "2 1")]
    public void FavouritesFollowTheMapThenLoadOrder(string love, string expected, string rebuilds)
    {
        SmallCatalog.Register();
        foreach (var entry in love.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split(':');
            _data._loveDictionary[int.Parse(parts[0])] =
                parts[1].Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToList();
        }
        var builder = NewBuilder();
        var requested = new List<int>();
        // Records the category ids whose favourites view the builder asks to have rebuilt.
        builder.LoveViewRequested += requested.Add;

        builder.SetLoveList();

        Assert.Same(_data._loveDictionary, builder.loveDictionary);
        Assert.Equal(expected, SmallCatalog.Keys(builder.listLove));
        // A known category is requested even if nothing is listed for it: "1:" is empty and "2:9"
        // names a missing sound. Category 40 does not exist and is not requested.
        Assert.Equal(rebuilds, string.Join(" ", requested));
    }

    [Fact]
    public void TenThousandUnknownCategoryIdsAreReportedInOneLine()
    {
        SmallCatalog.Register();
        // One valid favourite sits among the unknown ids.
        _data._loveDictionary[2] = [2];
        for (int id = 70_000; id < 80_000; id++) _data._loveDictionary[id] = [1];
        _host.ClearLogs();

        NewBuilder().SetLoveList();

        // Single fails on a second matching line, so a warning per id would not pass; the text
        // quotes ten ids and the total.
        string line = Assert.Single(_host.Lines(Engine.Logging.LogLevel.Warning), m => m.Contains("unknown category", StringComparison.Ordinal));
        Assert.Equal("Favourites hold 10000 unknown category ids (70000, 70001, 70002, 70003, 70004, 70005, 70006, 70007, 70008, 70009, …); skipped", line);
    }

    [Fact]
    public void RemovingTheLastFavouriteStillRebuildsTheView()
    {
        SmallCatalog.Register();
        _data._loveDictionary[2] = [1];
        var builder = NewBuilder();
        builder.SetLoveList();
        var requested = new List<int>();
        // Subscribed after the first build, so only the rebuild's requests are recorded.
        builder.LoveViewRequested += requested.Add;

        _data._loveDictionary[2].Remove(1);
        builder.SetLoveList();

        Assert.Empty(builder.listLove);
        // The emptied list keeps its key in the map, and that key is what still triggers the
        // request that clears the view.
        Assert.Equal([2], requested);
        Assert.True(_data._loveDictionary.ContainsKey(2));
    }
}
