/*
 * Exercises the home screen's four tabs by tapping through a headless run of the app and reading
 * the resulting scene. Each test starts its own app, taps, lets the motions settle or stops
 * partway, and then checks pages, header, tiles and notices. Click counts and the selected tab are
 * read from static members and compared with absolute values, so the tests depend on each start
 * resetting them. Tile events are observed by adding listeners to the EventManager fields through
 * reflection.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Zonkbox.Catalog;
using Zonkbox.Core;
using Zonkbox.UI;
using Zonkbox.TestSupport;

namespace Zonkbox.Tests.Browse;

public class TabTests
{
    /// <summary>
    /// Pages and Tabs run in parallel: tab number n, counted from 1, is at index n - 1 in both.
    /// </summary>
    private static readonly string[] Pages = ["bannerHome", "bannerHot", "bannerLove", "bannerCall"];
    private static readonly string[] Tabs = ["tabHome", "tabHot", "tabLove", "tabCall"];

    /// <summary>
    /// The app starts on tab 1, so tapping it is no change and counts 0 clicks, while each other
    /// tab counts 1.
    /// </summary>
    [Theory]
    [InlineData(1, "有趣的声音", 0)]
    [InlineData(2, "热门", 1)]
    [InlineData(3, "收藏", 1)]
    [InlineData(4, "FAKE CALL", 1)]
    public void ATabShowsItsPageAndHeaderAndCountsOnlyAChange(int tab, string header, int clicks)
    {
        using var app = new HeadlessHarness().StartAppAtHome();
        app.Tap("#" + Tabs[tab - 1]);
        app.Settle();

        Assert.Equal(header, app.Find("textPrank").GetComponent<Label>()!.text);
        // Compares all four pages at once, so a page left open beside the right one fails as well.
        Assert.Equal(Pages.Select((_, i) => i == tab - 1), Pages.Select(p => app.Find(p).activeSelf));
        Assert.Equal(Tabs.Select((_, i) => i == tab - 1 ? Color.Parse("#FACFCE") : Color.white),
            Tabs.Select(t => app.Find(t).transform.Find("background")!.gameObject.GetComponent<Image>()!.color));
        Assert.Equal(clicks, AutoGenerateController.CountClick);

        // Tapping the selected tab again does nothing at all.
        int raised = 0;
        foreach (string e in new[] { "ShowAnimatePrank", "HideAnimatePrank", "ShowAnimateHot", "HideAnimateHot", "ShowAnimateLove", "HideAnimateLove" })
        {
            var field = typeof(EventManager).GetField(e)!;
            // Combine appends the counter to the handlers already in the field, so the app's own
            // reactions keep running.
            field.SetValue(EventManager.Instance!, Delegate.Combine((Action?)field.GetValue(EventManager.Instance!), (Action)(() => raised++)));
        }
        app.Tap("#" + Tabs[tab - 1]);
        app.Settle();
        Assert.Equal(clicks, AutoGenerateController.CountClick);
        Assert.Equal(0, raised);
        // The header is at rest at full size, so the repeated tap did not leave its pop animation
        // unfinished.
        Assert.Equal(Vector3.One, app.Find("textPrank").transform.localScale);
    }

    // Step 1 at the tap, the page swap after the header's pop-out, the show event with the pop-in.
    [Theory]
    [InlineData(1, "HideAnimateHot HideAnimateLove", "ShowAnimatePrank")]
    [InlineData(2, "HideAnimatePrank HideAnimateLove", "ShowAnimateHot")]
    [InlineData(3, "HideAnimatePrank HideAnimateHot", "ShowAnimateLove")]
    [InlineData(4, "HideAnimatePrank HideAnimateHot HideAnimateLove", "")]
    public void EachTabHidesTheOutgoingTilesAtOnceAndShowsItsOwnOnceItsPageIsIn(int tab, string atTap, string afterSwap)
    {
        using var app = new HeadlessHarness().StartAppAtHome();
        // Tab 1 is selected from the start and tapping it would do nothing, so the test first
        // moves to the call tab.
        if (tab == 1)
        {
            app.Tap("#tabCall");
            app.Settle();
        }
        // The listeners are attached after that preparing move, so its events do not enter the
        // list.
        var raised = new List<string>();
        foreach (string e in new[] { "ShowAnimatePrank", "HideAnimatePrank", "ShowAnimateHot", "HideAnimateHot", "ShowAnimateLove", "HideAnimateLove" })
        {
            var field = typeof(EventManager).GetField(e)!;
            field.SetValue(EventManager.Instance!, Delegate.Combine((Action?)field.GetValue(EventManager.Instance!), (Action)(() => raised.Add(e))));
        }
        GameObject page = app.Find(Pages[tab - 1]);

        app.Tap("#" + Tabs[tab - 1]);
        // Stops partway through the header's pop-out: the hide events have been raised, but the
        // new page must still be inactive.
        app.Host.RunFor(0.1);
        Assert.Equal(atTap, string.Join(' ', raised));
        Assert.False(page.activeSelf);

        // Another 0.1 s carries the run past the page swap, where the show event is due.
        app.Host.RunFor(0.1);
        Assert.True(page.activeSelf);
        // Tab 4 has no show event, so Trim removes the space left by its empty second part.
        Assert.Equal((atTap + " " + afterSwap).Trim(), string.Join(' ', raised));
        app.Settle();
        // Checked again after settling, to catch an event raised late or twice.
        Assert.Equal((atTap + " " + afterSwap).Trim(), string.Join(' ', raised));
    }

    [Fact]
    public void TheEmptyFavouritesNoticePopsInOnTheLoveTabAndAnotherTabSendsItAway()
    {
        using var app = new HeadlessHarness().StartAppAtHome();
        // Despite its name, textNoHot is the notice for an empty favourites page.
        RectTransform notice = app.Find("textNoHot").transform;
        app.Tap("#tabLove");
        app.Settle();
        Assert.Equal(1f, notice.localScale.X, 3);
        Assert.Empty(app.Find("loveHolder").children);

        app.Tap("#tabHot");
        app.Settle();
        // The notice is hidden by shrinking it to scale 0, so its scale tells whether it shows.
        Assert.Equal(0f, notice.localScale.X, 3);
    }

    // The love tab tapped while the home screen leaves for a category, or just before it does.
    [Theory]
    [InlineData("Airhorn", "#tabLove", 0.0)]
    [InlineData("Airhorn", "#tabLove", 0.08)]
    [InlineData("#tabLove", "Airhorn", 0.0)]
    public void TheLoveTabChosenAroundTheHomeScreensExitShowsTheNoticeWhenItsPageIsReached(string first, string second, double delay)
    {
        using var app = new HeadlessHarness().StartAppAtHome();
        RectTransform notice = app.Find("textNoHot").transform;
        app.Tap(first);
        // At 0.08 s the home panel is still leaving, so the tab is tapped in the middle of the
        // move; at 0 the second tap follows directly.
        app.Run(delay);
        app.Tap(second);
        app.Settle();
        // The category opens in either order of taps, while the tab choice is remembered for the
        // way back.
        Assert.True(app.Find("panelSound").activeSelf);
        Assert.Equal(BannerHomeController.TAB_LOVE, BannerHomeController.currentBanner);

        app.Tap("#backButton");
        app.Settle();
        Assert.True(app.Find("bannerLove").activeSelf);
        Assert.Equal("收藏", app.Find("textPrank").GetComponent<Label>()!.text);
        Assert.Equal(1f, notice.localScale.X, 3);
        Assert.True(app.Visible("No favourites yet"));
        // Three accepted taps: the category, the love tab and the back button.
        Assert.Equal(3, AutoGenerateController.CountClick);
    }

    [Fact]
    public void WithFavouritesTheNoticeStaysAwayAndTheTilesPopIn()
    {
        // Seeds category 2 with sounds 2 and 1, deliberately out of order, so that the check for
        // 1, 2 below can tell load order from marking order.
        using var app = new HeadlessHarness().StartAppAtHome(seed: p => p._loveDictionary[2] = [2, 1]);
        app.Tap("#tabLove");
        app.Settle();

        Assert.Equal(0f, app.Find("textNoHot").transform.localScale.X);
        Assert.True(app.Visible("#LoveBanner 0"));
        // Load order within the category, whatever the order of marking; one native tile at the end.
        var holder = app.Find("loveHolder");
        Assert.Equal("TTN", ListsScene.Layout(holder.GetComponent<LoveHolderController>()!));
        Assert.Equal([1, 2], holder.children.Take(2).Select(c => c.GetComponent<LoveBannerController>()!.idSound));
        Assert.All(holder.children.Take(2), c => Assert.Equal(2, c.GetComponent<LoveBannerController>()!.idPrank));
    }

    [Fact]
    public void FastTapsTapsDuringAnimationsAndAResizeMidAnimationNeverFail()
    {
        using var app = new HeadlessHarness().StartAppAtHome();
        // Turns on frame rendering, so half-finished animations are drawn as well as stepped.
        app.Host.RenderFrames = true;
        // Tabs hammered one frame apart, each change still running when the next one starts.
        foreach (string tab in new[] { "#tabHot", "#tabLove", "#tabCall", "#tabHot", "#tabHome", "#tabLove", "#tabHome" })
        {
            app.Tap(tab);
        }
        app.Settle();
        // The last tab tapped was home, so its header and page must win over the changes it
        // interrupted.
        Assert.Equal("有趣的声音", app.Find("textPrank").GetComponent<Label>()!.text);
        Assert.True(app.Find("bannerHome").activeSelf);

        // The same tile tapped again while the home panel hides, then a tab in mid-hide, and a resize.
        Vector2 tile = Engine.Automation.TargetResolver.Resolve("Airhorn")!.Value.screenCentre;
        for (int i = 0; i < 4; i++)
        {
            // The point was looked up once before the loop, so later presses land on the same spot
            // even when the tile has moved or gone.
            Press(app, tile);
        }
        app.Host.SetSurfaceSize(720, 960);
        // Tapped while the home panel is on its way out; the category must still open.
        app.Tap("#tabHot");
        app.Settle();

        Assert.True(app.Find("panelSound").activeSelf);
        Assert.False(app.Find("panelPrank").activeSelf);
        Assert.True(app.Visible("#Sound 0"));
        app.Tap("#backButton");
        // The second tap comes while the first is still being carried out, and must not disturb
        // the return to the home screen.
        app.Tap("#backButton");
        app.Settle();
        Assert.True(app.Find("panelPrank").activeSelf);
        Assert.False(app.Find("panelSound").activeSelf);
        // The wider window keeps the screens in a 1080-unit column of the 1440-unit-wide canvas; each tab cell is a quarter of it.
        Assert.Equal(270f, app.Find("menuBanner").GetComponent<GridLayoutGroup>()!.cellSize.X, 1);
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// Presses a fixed point without looking up a control. Down and up each get a frame of their
    /// own, so the app handles them as separate events.
    /// </summary>
    private static void Press(HeadlessHarness app, Vector2 at)
    {
        app.Host.Inject(new PointerEvent(PointerPhase.Down, at));
        app.Host.Step();
        app.Host.Inject(new PointerEvent(PointerPhase.Up, at));
        app.Host.Step();
    }
}
