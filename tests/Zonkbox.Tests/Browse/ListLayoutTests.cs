/*
 * Checks which tiles the grid, sound, hot and favourites lists build, each test on its own
 * ListsScene with a chosen number of sounds and favourites. The grid and sound lists are ready
 * once the scene is constructed. The hot and favourites pages start inactive and gain their native
 * tile when enabled, so a test calls Open on them before reading their children.
 */
using Engine.Core;
using Engine.UI;
using Zonkbox.Ads;
using Zonkbox.UI;

namespace Zonkbox.Tests.Browse;

public class ListLayoutTests
{
    // Per list, child by child: T a tile, N the native ad tile.
    [Theory]
    [InlineData(0, "N", "N", "N", "")]
    [InlineData(1, "TN", "TN", "TN", "TN")]
    [InlineData(4, "TTTTN", "TTTTN", "TTTTN", "TTTTN")]
    [InlineData(5, "TTTTNT", "TTTTNT", "TTTTNT", "TTTTT")]
    [InlineData(12, "TTTTNTTTTTTTT", "TTTTNTTTTTTTT", "TTTTNTTTTTT", "TTTTTTTTTTTT")]
    public void TheNativeTileSitsBeforeTheFifthTileOrEndsAShortList(int count, string grid, string sounds, string hot, string love)
    {
        // The expected strings differ by list: with 12 sounds the hot list stops at ten tiles, and
        // the favourites have a native tile with 1 or 4 entries but none with 0, 5 or 12.
        using var lists = new ListsScene(count, favourites: Enumerable.Range(1, count));
        lists.Open(lists.Hot);
        lists.Open(lists.Love);

        Assert.Equal(grid, ListsScene.Layout(lists.Grid));
        Assert.Equal(sounds, ListsScene.Layout(lists.Sounds));
        Assert.Equal(hot, ListsScene.Layout(lists.Hot));
        Assert.Equal(love, ListsScene.Layout(lists.Love));
        // A native tile between them does not shift the copies' numbering.
        if (count > 0)
        {
            Assert.Equal($"Sound {count - 1}", lists.Sounds.gameObject.children.Last(c => c.GetComponent<SoundPrank>() != null).name);
            Assert.Equal($"PrankSound {count - 1}", lists.Grid.gameObject.children.Last(c => c.GetComponent<PrankSound>() != null).name);
        }
        // The stand-in native view has no ad, so every native tile stays hidden.
        Assert.All(lists.Grid.gameObject.children.Where(c => c.GetComponent<VandryNativeAdController>() != null), n => Assert.False(n.activeSelf));
    }

    /// <summary>
    /// The numbers come from the layout ListsScene gives each holder: cells 200 high, spacing 40
    /// and a top padding of 100, which is counted twice. The favourites' sum comes to 670.
    /// </summary>
    [Fact]
    public void ContentHeightsFollowTheRowsWithTheNativeTileCounted()
    {
        using var lists = new ListsScene(5, favourites: [1, 2, 3]);
        lists.Open(lists.Love);

        // Grid: 6 children in 3 columns = 2 rows; 2 × 100 + 2 × (200 + 40) − 40.
        Assert.Equal(640f, lists.Grid.transform.sizeDelta.Y);
        // Favourites: 3 tiles and the native tile in 2 columns = 2 rows; a quarter spacing off.
        Assert.Equal(2 * 100 + 2 * (200 + 40) - 10f, lists.Love.transform.sizeDelta.Y);
    }

    [Fact]
    public void HotTilesShowRanksWithTheTopThreeColouredAndSwitchingBackReplacesOnlyTheNativeTile()
    {
        using var lists = new ListsScene(12);
        lists.Open(lists.Hot);
        // OfType drops the null that the native tile yields, leaving the ten ranked tiles.
        var tiles = lists.Hot.gameObject.children.Select(c => c.GetComponent<HotBannerController>()).OfType<HotBannerController>().ToList();

        Assert.Equal(Enumerable.Range(1, 10).Select(r => r.ToString("00")), tiles.Select(t => t.textRank!.text));
        Assert.All(tiles.Take(3), t => Assert.Equal(Color.Parse("#FAC9A0"), t.hotBackground!.color));
        Assert.All(tiles.Skip(3), t => Assert.Equal(Color.Parse("#EEEEEE"), t.hotBackground!.color));
        Assert.Equal(tiles.Select(t => t.currentCriptableObject!._nameSound), tiles.Select(t => t.textPrank!.text));
        Assert.All(tiles, t => Assert.Equal((1, t.currentCriptableObject!._idSound, t.currentCriptableObject._sound), (t.idPrank, t.idSound, t._nameSound)));

        // Index 4 is the N in TTTTNTTTTTT. The object is kept so that the one found after
        // reopening can be compared by reference.
        GameObject native = lists.Hot.gameObject.GetChild(4);
        lists.Hot.transform.parent!.gameObject.SetActive(false);
        lists.Open(lists.Hot);

        Assert.Equal("TTTTNTTTTTT", ListsScene.Layout(lists.Hot));
        Assert.NotSame(native, lists.Hot.gameObject.GetChild(4));
        Assert.Equal(tiles, lists.Hot.gameObject.children.Select(c => c.GetComponent<HotBannerController>()).OfType<HotBannerController>());

        // A rebuild starts from nothing: the native tile added on enable goes with the old tiles.
        lists.Hot.ShowListHot();
        // The page stayed active during the rebuild, so nothing has enabled it again to add a
        // native tile.
        Assert.Equal("TTTTTTTTTT", ListsScene.Layout(lists.Hot));
        Assert.DoesNotContain(lists.Hot.gameObject.children, c => tiles.Contains(c.GetComponent<HotBannerController>()!));
    }

    [Fact]
    public void FavouriteTilesTakeThePaletteInTurnAndCountTheirTapsUnderTheirOwnCategory()
    {
        using var lists = new ListsScene(10, favourites: Enumerable.Range(1, 10));
        lists.Open(lists.Love);
        var palette = lists.Catalog.colorSound;
        // Ten favourites get no native tile, so every child has the component and tile k is
        // favourite k + 1.
        var tiles = lists.Love.gameObject.children.Select(c => c.GetComponent<LoveBannerController>()!).ToList();

        for (int k = 0; k < tiles.Count; k++)
        {
            // The palette wraps round: if it held four colours, tile 4 would take colour 0 again.
            Assert.Equal(palette[k % palette.Count], tiles[k].loveBackground!.color);
        }
        // Keyed by category, then sound id: tiles[2] is sound 3 of category 1.
        int before = lists.Data._hotDictionary[1][3];
        tiles[2].OnClickLoveSound();
        Assert.Equal(before + 1, lists.Data._hotDictionary[1][3]);
        Assert.Equal("Horn 3", tiles[2].textSound!.text);
    }
}
