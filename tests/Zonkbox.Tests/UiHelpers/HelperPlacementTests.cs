using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Zonkbox.Catalog;
using Zonkbox.TestSupport;
using Zonkbox.UI.Helpers;

namespace Zonkbox.Tests.UiHelpers;

/// <summary>Where the scenes put the animation helpers and the click counter, and what they leave alone.</summary>
public class HelperPlacementTests : IDisposable
{
    private readonly HeadlessHarness _app = new();

    public void Dispose() => _app.Dispose();

    private void OpenPlayPanel()
    {
        _app.StartAppAtHome();
        _app.Tap("Airhorn");
        _app.Settle();
        _app.Tap("#Sound 0");
        _app.Settle();
    }

    private static IEnumerable<T> Everywhere<T>() where T : class =>
        EngineRuntime.RequireCurrent().World.LoadedScenes()
            .SelectMany(s => s.GetRootGameObjects())
            .SelectMany(r => r.GetComponentsInChildren<T>(includeInactive: true));

    [Fact]
    public void OnlyTheLoveButtonCountsPressesForTheInterstitial()
    {
        OpenPlayPanel();

        Assert.Equal(["loveButton"], Everywhere<PointerClickEvent>().Select(p => p.gameObject.name));
    }

    // Presses on the play panel's controls; only the love button adds to the counter, on the press itself.
    [Theory]
    [InlineData("touchZone", 0)]
    [InlineData("volumeSlider", 0)]
    [InlineData("autoToggle", 0)]
    [InlineData("loopHolder", 0)]
    [InlineData("timerDropdown", 0)]
    [InlineData("timerHolder", 0)]
    [InlineData("loveButton", 1)]
    public void APressCountsTowardsTheInterstitialOnlyWhereTheDesignWantsIt(string control, int counted)
    {
        OpenPlayPanel();
        int before = AutoGenerateController.CountClick;

        _app.Press(_app.Find(control));
        _app.Run(0.05);

        Assert.Equal(before + counted, AutoGenerateController.CountClick);
    }

    [Fact]
    public void TheTutorialHintPulsesInsideItsElementAndStartsFromRestAtEachShowing()
    {
        OpenPlayPanel();
        GameObject hint = _app.Find("textTutor");
        RectTransform pill = hint.children.Single(c => c.GetComponent<ScaleAnimation>() != null).transform;
        Assert.False(pill.gameObject.GetComponent<ScaleAnimation>()!.isText);

        // Over a whole pulse (grow, shrink, rest) the pill reaches 1.2; the element the panel and the zone scale stays put.
        float largest = 0;
        for (int i = 0; i < 100; i++)
        {
            _app.Run(0.016);
            largest = MathF.Max(largest, pill.localScale.X);
            Assert.Equal(1f, hint.transform.localScale.X, 3);
        }
        Assert.InRange(largest, 1.18f, 1.2f);

        _app.Tap("#backButton");
        _app.Settle();
        // Left at some point of its pulse, the pill starts again from full size when the panel is back.
        _app.Tap("#Sound 0");
        GameObject panel = _app.Find("panelPlay");
        Assert.True(_app.Host.RunUntil(() => panel.activeInHierarchy, 2, 0.004));
        Assert.InRange(pill.localScale.X, 1f, 1.01f);
    }

    [Fact]
    public void ARippleGrowsAndFadesBehindTheTouchZone()
    {
        OpenPlayPanel();
        GameObject zone = _app.Find("touchZone");
        GameObject ripple = zone.parent!.children.Single(c => c.GetComponent<CircleController>() != null);
        Assert.True(ripple.transform.GetSiblingIndex() < zone.transform.GetSiblingIndex());

        for (int i = 0; i < 6; i++)
        {
            _app.Run(0.15);
            float scale = ripple.transform.localScale.X;
            Assert.InRange(scale, 1f, 2f);
            Assert.Equal(2f - scale, ripple.GetComponent<FadeGroup>()!.alpha, 3);
        }
    }

    [Fact]
    public void TheSplashsFourLoadingDotsHopInTurn()
    {
        _app.StartApp();
        var dots = _app.Find("loadingDots").GetComponent<DotAnimation>()!;
        RectTransform[] four = [dots.dot!, dots.dot1!, dots.dot2!, dots.dot3!];
        Assert.Equal(4, four.Distinct().Count());

        _app.Run(0.1);
        // The first has left the ground, the last waits its 0.15 s.
        Assert.True(four[0].anchoredPosition.Y > 0);
        Assert.Equal(0f, four[3].anchoredPosition.Y, 3);
        _app.Run(0.2);
        Assert.True(four[3].anchoredPosition.Y > 0);
    }
}
