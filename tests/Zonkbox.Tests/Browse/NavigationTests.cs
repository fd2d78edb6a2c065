/*
 * Drives the whole app through taps, direct calls and the Escape key, and checks which panel is
 * active, which events and analytics lines were raised and how many clicks were counted. Every
 * test starts its own app at the home screen. Animations take time, so Settle runs between an
 * action and checks on its end state; where a check follows without it, the state during the
 * transition is what is being tested.
 */
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Zonkbox.Catalog;
using Zonkbox.UI;
using Zonkbox.Core;
using Zonkbox.TestSupport;

namespace Zonkbox.Tests.Browse;

public class NavigationTests
{
    [Fact]
    public void TheHomePanelRaisesAllThreeTileEventsOnEveryShowWhicheverPageIsVisible()
    {
        using var app = new HeadlessHarness().StartAppAtHome();
        var raised = new Dictionary<string, int>();
        // The field is passed by ref because += stores a new delegate in it; by value, only a
        // local copy would get the handler. Subscribing after the start leaves the start-up's own
        // events uncounted.
        void Count(ref Action? e, string name) => e += () => raised[name] = raised.GetValueOrDefault(name) + 1;
        Count(ref EventManager.Instance!.ShowAnimatePrank, "showPrank");
        Count(ref EventManager.Instance!.ShowAnimateHot, "showHot");
        Count(ref EventManager.Instance!.ShowAnimateLove, "showLove");
        Count(ref EventManager.Instance!.HideAnimatePrank, "hidePrank");
        Count(ref EventManager.Instance!.HideAnimateHot, "hideHot");
        Count(ref EventManager.Instance!.HideAnimateLove, "hideLove");

        app.Tap("Airhorn");
        app.Settle();
        Assert.True(app.Find("panelSound").activeSelf);
        Assert.False(app.Find("panelPrank").activeSelf);
        app.Tap("#backButton");
        app.Settle();

        Assert.True(app.Find("panelPrank").activeSelf);
        Assert.False(app.Find("bannerHot").activeSelf);
        // Sorted by name, so the order of raising does not matter. An event that was never raised
        // would be missing from the text rather than shown as 0.
        Assert.Equal("hideHot=1 hideLove=1 hidePrank=1 showHot=1 showLove=1 showPrank=1",
            string.Join(" ", raised.OrderBy(p => p.Key).Select(p => $"{p.Key}={p.Value}")));
        // One click for the Airhorn tile and one for the back button.
        Assert.Equal(2, AutoGenerateController.CountClick);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void EachShowOfTheSoundPanelRebuildsTheListAndLogsItsTitleClickOnce()
    {
        using var app = new HeadlessHarness().StartAppAtHome();
        app.Tap("Airhorn");
        app.Settle();
        Assert.Equal(1, app.Count("Analytics event: Airhorn_Click"));
        Assert.Equal(1, AutoGenerateController.Instance!.idPrank);
        // Kept so that the rebuild can be proved: the old object must be destroyed while a new one
        // answers to the same name.
        GameObject first = app.Find("Sound 0");
        RectTransform list = app.Find("soundHolder").transform;
        // A made-up scroll offset, different from the starting position, shows whether the list
        // keeps or resets it.
        list.anchoredPosition = new System.Numerics.Vector2(0, 150);

        app.Tap("#Sound 0");
        app.Settle();
        Assert.True(MainController.Instance!.panelPlayController.IsShown);
        // False because the play panel was opened from the sound panel, which is where the back
        // button must lead.
        Assert.False(MainController.Instance!.backToHome);
        // The tile named 0 plays the sound with id 1, and the tap is counted once under category
        // 1.
        Assert.Equal(1, GameManager.Instance!.userData._hotDictionary[1][1]);
        app.Tap("#backButton");
        app.Settle();

        Assert.True(app.Find("panelSound").activeSelf);
        Assert.Equal(2, app.Count("Analytics event: Airhorn_Click"));
        Assert.True(first.isDestroyed);
        Assert.True(app.Visible("#Sound 0"));
        // The same category keeps its scroll position; another one starts at the top.
        Assert.Equal(150f, list.anchoredPosition.Y);
        app.Tap("#backButton");
        app.Settle();
        app.Tap("Fart");
        app.Settle();
        Assert.Equal(0f, list.anchoredPosition.Y);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void ComingBackFromTheHotListShowsTheHotPageAgainWithTheNewRanking()
    {
        using var app = new HeadlessHarness().StartAppAtHome();
        app.Tap("#tabHot");
        app.Settle();
        // The name is remembered rather than the tile, as the ranking is expected to move this
        // sound to another position.
        HotBannerController second = app.Find("HotBanner 1").GetComponent<HotBannerController>()!;
        string name = second.textPrank!.text;

        app.Tap("#HotBanner 1");
        app.Settle();
        // Opened from the home panel's hot list, so back must skip the sound panel, unlike a play
        // started from there.
        Assert.True(MainController.Instance!.backToHome);
        Assert.True(MainController.Instance!.panelPlayController.IsShown);
        app.Tap("#backButton");
        app.Settle();

        Assert.True(app.Find("bannerHot").activeSelf);
        Assert.False(app.Find("bannerHome").activeSelf);
        Assert.Equal("热门", app.Find("textPrank").GetComponent<Label>()!.text);
        Assert.Equal(BannerHomeController.TAB_HOT, BannerHomeController.currentBanner);
        // Its one play puts it at the top once the play panel has appeared.
        Assert.Equal(name, app.Find("HotBanner 0").GetComponent<HotBannerController>()!.textPrank!.text);
        // The native tile is present after the return, so the re-ranking has not left the list
        // without it.
        Assert.Equal("TTTTNTTTTTT", ListsScene.Layout(app.Find("hotHolder").GetComponent<HotHolderController>()!));
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// No frame runs between the call and the first two checks, so they see the category already
    /// changed while the home panel is still active. The title and the analytics line are checked
    /// after the hide has ended.
    /// </summary>
    [Fact]
    public void TheCategoryIsSetBeforeTheHomePanelHasFinishedHiding()
    {
        using var app = new HeadlessHarness().StartAppAtHome();
        MainController.Instance!.ShowPanelPrankSound(PrankType.FART);
        Assert.Equal(PrankType.FART, SoundHolderController.Prank);
        Assert.True(app.Find("panelPrank").activeSelf);
        app.Settle();
        Assert.Equal("Fart", app.Find("textSound").GetComponent<Label>()!.text);
        Assert.Equal(1, app.Count("Analytics event: Fart_Click"));
    }

    [Fact]
    public void EscapeGoesBackFromThePlayPanelAndThenFromTheSoundPanel()
    {
        using var app = new HeadlessHarness().StartAppAtHome();
        app.Tap("Airhorn");
        app.Settle();
        app.Tap("#Sound 0");
        app.Settle();

        Key(app, KeyCode.Escape);
        Assert.True(app.Find("panelSound").activeSelf);
        Assert.False(MainController.Instance!.panelPlayController.panelPlay!.activeSelf);
        Key(app, KeyCode.Escape);
        Assert.True(app.Find("panelPrank").activeSelf);
        Assert.False(app.Find("panelSound").activeSelf);
        // On the home screen it has nothing to go back to.
        Key(app, KeyCode.Escape);
        Assert.True(app.Find("panelPrank").activeSelf);
        // Two taps and two Escapes that went back make four; the third Escape, on the home screen,
        // adds nothing.
        Assert.Equal(4, AutoGenerateController.CountClick);
    }

    [Fact]
    public void EscapeWithTheTimerListOpenClosesTheListOnly()
    {
        using var app = new HeadlessHarness().StartAppAtHome();
        app.Tap("Airhorn");
        app.Settle();
        app.Tap("#Sound 0");
        app.Settle();
        Dropdown timer = MainController.Instance!.panelPlayController.touchZone!.timerDropdown!;
        app.Tap("#timerDropdown");
        Assert.True(timer.IsExpanded);
        // Read after the list was opened, so the later comparison covers the Escape alone.
        int clicks = AutoGenerateController.CountClick;

        Key(app, KeyCode.Escape);
        Assert.False(timer.IsExpanded);
        Assert.True(MainController.Instance!.panelPlayController.IsShown);
        Assert.False(app.Find("panelSound").activeSelf);
        // Closing the list must leave the selection on the first entry.
        Assert.Equal(0, timer.value);
        Assert.Equal(clicks, AutoGenerateController.CountClick);

        // The next Escape is the back button again.
        Key(app, KeyCode.Escape);
        Assert.True(app.Find("panelSound").activeSelf);
        Assert.False(MainController.Instance!.panelPlayController.panelPlay!.activeSelf);
        Assert.Equal(clicks + 1, AutoGenerateController.CountClick);
    }

    /// <summary>
    /// Holds the key down for one frame, then releases it and settles, so that the caller sees
    /// finished animations and a following press starts with the key up.
    /// </summary>
    private static void Key(HeadlessHarness app, KeyCode key)
    {
        app.Host.Inject(new KeyEvent(true, key));
        app.Host.Step();
        app.Host.Inject(new KeyEvent(false, key));
        app.Settle();
    }
}
