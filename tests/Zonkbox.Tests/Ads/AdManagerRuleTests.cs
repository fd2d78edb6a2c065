/*
 * Checks when the ad manager lets a full-screen ad or banner through, by moving virtual time to
 * just before and just after each limit. Each test builds an AdScene, waits until the needed ads
 * have loaded, advances to a chosen ad clock reading and asks for an ad. The outcome is read from
 * the show calls that reached the simulated networks, the stored events and the shared click
 * counter. Waiting for loads first matters, since otherwise a refusal could come from a missing ad
 * and not from the timing rule under test.
 */
using Zonkbox.Ads;
using Zonkbox.Catalog;
using Zonkbox.Platform;

namespace Zonkbox.Tests.Ads;

/// <summary>The ad manager's timing rules, on the ad clock of the manual clock.</summary>
public class AdManagerRuleTests
{
    [Fact]
    public void TheClockStandsAtFiveUntilTheMediationHasStartedThenCountsRunningTime()
    {
        using var s = new AdScene(settings: x => x.initDelaySeconds = 1);
        s.Run(0.5);
        Assert.False(s.Manager.IsInit);
        Assert.Equal(5f, s.Clock);
        s.UntilReady();
        float started = s.Clock;
        s.Run(2);
        // The clock must advance by the two seconds run, give or take about a frame.
        Assert.InRange(s.Clock - started, 1.99f, 2.02f);
    }

    public static TheoryData<float, bool> CappingCases() => new()
    {
        // seconds after the mediation started, interstitial shown (30 s capping, clock starting at 5)
        { 24.9f, false },
        { 25.0f, true },
    };

    [Theory]
    [MemberData(nameof(CappingCases))]
    public void TheFirstInterstitialWaitsTwentyFiveSecondsWithThirtySecondCapping(float afterInit, bool shown)
    {
        using var s = new AdScene();
        s.UntilReady();
        // The clock starts at 5, so 24.9 s leads to 29.9, just under the 30 s capping, and 25 s to
        // exactly 30, which is already allowed.
        s.RunUntilClock(5 + afterInit);
        // A non-zero marker: a shown interstitial resets the counter to 0, while a refused one
        // must leave the 7 alone.
        AutoGenerateController.CountClick = 7;

        s.Manager.ShowInterstitial("");

        Assert.Equal(shown ? 1 : 0, s.ShowCount("ShowInterstitial"));
        Assert.Equal(shown ? 1 : 0, s.EventNames("analytics").Count(n => n == "Show_Inter"));
        Assert.Equal(shown ? 0 : 7, AutoGenerateController.CountClick);
    }

    [Fact]
    public void AnAppOpenAdIsAllowedAtOnceAndBlocksEveryFullScreenAdForFourSeconds()
    {
        using var s = new AdScene();
        s.UntilReady();
        s.Manager.ShowOAA();
        Assert.Equal(1, s.ShowCount("ShowAppOpen"));
        float shownAt = s.Clock;
        s.CloseFullScreen();
        // A second ad has to be loaded here, or the refusal below would prove nothing about the
        // gap.
        Assert.True(s.Ui.Host.RunUntil(() => s.Manager.IsOAAReady(), 2), "no second app-open ad loaded");

        // Just short of the gap: refused, though an app-open ad is loaded.
        s.RunUntilClock(shownAt + 3.95f);
        s.Manager.ShowOAA();
        Assert.Equal(1, s.ShowCount("ShowAppOpen"));
        // The limit is inclusive: at 4 s the ad is allowed again.
        s.RunUntilClock(shownAt + 4f);
        s.Manager.ShowOAA();
        Assert.Equal(2, s.ShowCount("ShowAppOpen"));
    }

    [Fact]
    public void AFullScreenAdLessThanFourSecondsAgoBlocksAnInterstitialThatCappingWouldAllow()
    {
        using var s = new AdScene();
        s.UntilReady();
        // At 40 the 30 s capping has already passed, so only the gap after the app-open ad can
        // refuse the interstitial.
        s.RunUntilClock(40);
        s.Manager.ShowOAA();
        float shownAt = s.Clock;
        s.CloseFullScreen();

        s.RunUntilClock(shownAt + 3.95f);
        s.Manager.ShowInterstitial("");
        Assert.Equal(0, s.ShowCount("ShowInterstitial"));
        // A refusal by the gap comes before the ask is reported, so no event may be stored either.
        Assert.DoesNotContain("Show_Inter", s.EventNames());
        s.RunUntilClock(shownAt + 4f);
        s.Manager.ShowInterstitial("");
        Assert.Equal(1, s.ShowCount("ShowInterstitial"));
    }

    [Fact]
    public void AClosedInterstitialKeepsTheShowingFlagForThreeSecondsWhateverTheAdClockSays()
    {
        using var s = new AdScene();
        s.UntilReady();
        s.RunUntilClock(30);
        s.Manager.ShowInterstitial("");
        Assert.True(s.Ui.Host.RunUntil(() => s.Manager._mediationController!.IsShowingNormalAd, 2));
        // Kept on screen past the 4 s gap, then closed.
        s.Run(6);
        s.CloseFullScreen();
        // The three seconds are measured on the host's clock from the closing, not on the ad clock
        // from the showing.
        double closedAt = s.Ui.Host.Clock.Now;

        s.Ui.Host.RunUntil(() => s.Ui.Host.Clock.Now >= closedAt + 2.9);
        Assert.True(s.Manager._mediationController!.IsShowingNormalAd);
        s.Manager.ShowOAA();
        Assert.Equal(0, s.ShowCount("ShowAppOpen"));

        Assert.True(s.Ui.Host.RunUntil(() => !s.Manager._mediationController.IsShowingNormalAd, 0.3));
        Assert.InRange(s.Ui.Host.Clock.Now - closedAt, 2.95, 3.1);
        s.Manager.ShowOAA();
        Assert.Equal(1, s.ShowCount("ShowAppOpen"));
    }

    [Fact]
    public void AShownInterstitialRestartsCappingAndAnUnreadyOneOnlyReportsItsAsk()
    {
        using var s = new AdScene();
        s.UntilReady(appOpen: false, rewarded: false);
        // Set after the first interstitial has loaded, so only its replacement takes 50 s.
        s.Settings.interstitial.latencySeconds = 50;
        s.RunUntilClock(30);
        AutoGenerateController.CountClick = 4;
        s.Manager.ShowInterstitial("");
        Assert.Equal(1, s.ShowCount("ShowInterstitial"));
        s.CloseFullScreen();
        // Within the capping time: not even the ask is reported.
        s.RunUntilClock(s.Clock + 5);
        s.Manager.ShowInterstitial("");
        Assert.Single(s.EventNames("analytics"), n => n == "Show_Inter");

        // The replacement is still loading when capping allows the next one: the ask is reported, nothing else.
        s.RunUntilClock(s.Clock + 26);
        Assert.False(s.Manager._mediationController!.IsInterAdsReady());
        AutoGenerateController.CountClick = 4;
        s.Manager.ShowInterstitial("");

        Assert.Equal(1, s.ShowCount("ShowInterstitial"));
        Assert.Equal(2, s.EventNames("analytics").Count(n => n == "Show_Inter"));
        // The counter is reset by a show, not by an ask, so it keeps its 4.
        Assert.Equal(4, AutoGenerateController.CountClick);
    }

    [Fact]
    public void RemoteCappingTakesEffectOnTheNextAsk()
    {
        using var s = new AdScene(manager: m => m._interCappingType = InterCappingType.Firebase);
        s.UntilReady(appOpen: false, rewarded: false);
        // The in-app default of 15 s holds until a fetched value is applied.
        s.RunUntilClock(14.9f);
        s.Manager.ShowInterstitial("");
        Assert.Equal(0, s.ShowCount("ShowInterstitial"));

        // With the capping at 0 the same ask succeeds without the clock moving, so the value is
        // read at each ask and not kept from the start.
        s.Analytics.remoteDiction[Zonkbox.Analytics.FirebaseManager.INTER_ADS_CAPPING] = 0f;
        s.Manager.ShowInterstitial("");
        Assert.Equal(1, s.ShowCount("ShowInterstitial"));
    }

    /// <summary>
    /// With ads on, the second ask in a row is swallowed and the one after the hide goes through.
    /// With ads off no show gets out, but the hide still does.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "ShowBanner", "HideBanner", "ShowBanner" })]
    [InlineData(false, new[] { "HideBanner" })]
    public void TheBannerIsAskedOnceUntilHiddenAndOnlyWithAdsOn(bool ads, string[] shows)
    {
        using var s = new AdScene(ads);
        Assert.True(s.Ui.Host.RunUntil(() => s.Manager.IsInit, 2));
        s.Manager.ShowBanner();
        s.Manager.ShowBanner();
        s.Manager.HideBanner();
        s.Manager.ShowBanner();
        // Must add no show call in either case, as the expected lists hold banner calls only.
        s.Manager.ShowMrec();
        Assert.Equal(shows, s.Shows);
    }
}
