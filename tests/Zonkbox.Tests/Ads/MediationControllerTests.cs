/*
 * Drives the mediation controller through an AdScene, a small scene with simulated networks and a
 * virtual clock. A test sets fill, failure and countdown values, waits until the formats it needs
 * are ready, shows an ad through the manager and closes it. It then compares the network requests,
 * the stored events and the log lines with the expected sequence. Waits are in virtual seconds, so
 * back-off of several minutes costs little real time.
 */
using Zonkbox.Ads;
using Zonkbox.Platform;

namespace Zonkbox.Tests.Ads;

/// <summary>The mediation controller: reloads with back-off, the rewarded callbacks and the attribution funnel.</summary>
public class MediationControllerTests
{
    /// <summary>
    /// One step of the virtual clock in seconds. It also limits how exactly a load can be timed, to
    /// about 0.03 s.
    /// </summary>
    private const double Frame = 1.0 / 30;

    /// <summary>Virtual seconds between successive interstitial loads, as the SDK saw them.</summary>
    private static int Loads(AdScene s) => s.Networks.Requests.Snapshot().Count(c => c == "LoadInterstitial");

    /// <summary>From the load after the first <paramref name="start"/> ones, the gaps between the next <paramref name="loads"/> + 1.</summary>
    private static List<double> LoadGaps(AdScene s, int loads, int start = 0)
    {
        // Holds one clock reading per load; n + 1 readings are needed for n gaps.
        var times = new List<double>();
        int seen = start;
        while (times.Count < loads + 1)
        {
            int now = Loads(s);
            // Stamps the loads that appeared since the last look with the current time, so two
            // loads within one step would give a gap of 0.
            for (; seen < now; seen++) times.Add(s.Ui.Host.Clock.Now);
            // Stops an endless loop if reloading ceases. The longest sequence used here adds up to
            // 254 s, far below this limit.
            Assert.True(s.Ui.Host.Clock.Now < 2000, "the loads stopped");
            s.Ui.Host.Step(1, Frame);
        }
        // Pairs each time with the next one and rounds to whole seconds, which removes the error
        // of a frame: a measured 2.03 becomes 2.
        return times.Zip(times.Skip(1), (a, b) => Math.Round(b - a)).ToList();
    }

    [Fact]
    public void FailedLoadsWaitTwoFourUpToSixtyFourSecondsAndOneSuccessStartsOverAtTwo()
    {
        // Eight failures mean nine loads: the eight gaps lie between them, and the ninth load
        // succeeds, which the readiness check below relies on.
        using var s = new AdScene(settings: x => x.interstitial.failFirstLoads = 8);
        Assert.Equal([2, 4, 8, 16, 32, 64, 64, 64], LoadGaps(s, 8));
        Assert.True(s.Ui.Host.RunUntil(() => s.Manager._mediationController!.IsInterAdsReady(), 2, Frame));

        // Shown and closed, the next load fails: the wait starts at 2 s again.
        s.Settings.interstitial.fillRate = 0;
        s.RunUntilClock(30);
        s.Manager.ShowInterstitial("");
        // Counted before the close, because closing triggers the next load. LoadGaps then starts
        // from that load and finds waits of 2 s and 4 s after it.
        int before = Loads(s);
        s.CloseFullScreen();
        Assert.Equal([2, 4], LoadGaps(s, 2, before));
    }

    [Fact]
    public void ADisplayFailureReloadsAtOnceAndKeepsTheBackOffCount()
    {
        using var s = new AdScene(settings: x => x.interstitial.failDisplay = true);
        s.UntilReady(rewarded: false, appOpen: false);
        s.RunUntilClock(30);
        int loads = s.Networks.Requests.Snapshot().Count(c => c == "LoadInterstitial");

        s.Manager.ShowInterstitial("");
        // Two frames are far shorter than the smallest back-off of 2 s, so a load counted by now
        // cannot have waited for one.
        s.Ui.Host.Step(2);

        Assert.Equal(loads + 1, s.Networks.Requests.Snapshot().Count(c => c == "LoadInterstitial"));
        Assert.Contains("ad_inter_fail", s.EventNames("analytics"));
        // Runs past the 2 s a first back-off would take. The missing "Interstitial reload in" line
        // then shows that the display failure scheduled no delayed load.
        s.Run(3.1);
        Assert.False(s.Manager._mediationController!.IsShowingNormalAd);
        Assert.DoesNotContain(s.Ui.Lines(), l => l.StartsWith("Interstitial reload in", StringComparison.Ordinal));
    }

    public static TheoryData<bool, string> RewardCases() => new()
    {
        // watched to the end, callback that runs
        { true, "success" },
        { false, "fail" },
    };

    [Theory]
    [MemberData(nameof(RewardCases))]
    public void ARewardedAdCallsExactlyOneCallbackWhenItCloses(bool watched, string expected)
    {
        // The reward depends on this countdown: running 5.1 s passes it, while closing straight
        // away does not.
        using var s = new AdScene(settings: x => x.rewarded.countdownSeconds = 5);
        s.UntilReady(appOpen: false);
        var calls = new List<string>();

        s.Manager.ShowRewardedAd(() => calls.Add("success"), () => calls.Add("fail"), "bonus");
        Assert.True(s.Ui.Host.RunUntil(() => s.Presenter.FullScreen != null, 1));
        if (watched)
        {
            s.Run(5.1);
        }
        s.Presenter.FullScreen!.Close();
        s.Run(0.1);

        // Comparing the whole list checks two things at once: the expected callback ran a single
        // time and the other one did not run.
        Assert.Equal([expected], calls);
        List<string> funnel = s.EventNames("attribution").Where(n => n.StartsWith("af_rewarded", StringComparison.Ordinal)).ToList();
        // The two sequences differ only by the completed entry. The last api_called comes from the
        // load that replaces the closed ad.
        Assert.Equal(watched
            ? ["af_rewarded_api_called", "af_rewarded_ad_eligible", "af_rewarded_displayed", "af_rewarded_ad_completed", "af_rewarded_api_called"]
            : ["af_rewarded_api_called", "af_rewarded_ad_eligible", "af_rewarded_displayed", "af_rewarded_api_called"], funnel);
    }

    [Fact]
    public void ARewardedAskWithNothingReadyCallsNeitherCallback()
    {
        using var s = new AdScene(settings: x => x.rewarded.fillRate = 0);
        // With a fill rate of 0 a rewarded ad never becomes ready, so the wait must leave that
        // format out or it would not end well.
        s.UntilReady(rewarded: false, appOpen: false);
        var calls = new List<string>();

        // Asks once through the manager and once directly at the controller, so that both ways in
        // are covered.
        s.Manager.ShowRewardedAd(() => calls.Add("success"), () => calls.Add("fail"), "bonus");
        s.Manager._mediationController!.ShowRewardedAd(() => calls.Add("success"), () => calls.Add("fail"), "bonus");
        s.Run(0.5);

        Assert.Empty(calls);
        Assert.Contains("Show Reward Ads Failed : ads no ready", s.Ui.Lines());
    }

    [Fact]
    public void AnInterstitialsFunnelRunsCalledEligibleDisplayedThenCalledAgain()
    {
        // The first load fails and the second succeeds. The failure shows up in analytics as
        // ads_inter_loaded_fail but adds no api_called to the attribution funnel, which has just
        // one before the show.
        using var s = new AdScene(settings: x => x.interstitial.failFirstLoads = 1);
        s.UntilReady(rewarded: false, appOpen: false);
        s.RunUntilClock(30);

        s.Manager.ShowInterstitial("home");
        s.CloseFullScreen();
        // The second api_called belongs to the replacement ad, so the test waits until that one is
        // ready before it reads the funnel.
        Assert.True(s.Ui.Host.RunUntil(() => s.Manager._mediationController!.IsInterAdsReady(), 2));

        Assert.Equal(["af_inters_api_called", "af_inters_ad_eligible", "af_inters_displayed", "af_inters_api_called"],
            s.EventNames("attribution").Where(n => n.StartsWith("af_inters", StringComparison.Ordinal)));
        IReadOnlyList<string> analytics = s.EventNames("analytics");
        Assert.Equal(["ads_inter_loaded_fail", "Show_Inter", "Show_Inter_Success", "ad_inter_show"],
            analytics.Where(n => n is "ads_inter_loaded_fail" or "Show_Inter" or "Show_Inter_Success" or "ad_inter_show"));
        Assert.Contains(s.Events, e => e.Name == "ad_impression" && e.Parameters.Contains(("ad_format", "INTER")));
    }

    [Fact]
    public void TheMrecShowsOnlyWithAdsOnAndAlwaysHides()
    {
        using var s = new AdScene(ads: false);
        // Initialization completes with ads off too, so the missing show call below is not due to
        // a controller that has not started.
        Assert.True(s.Ui.Host.RunUntil(() => s.Manager.IsInit, 2));
        s.Manager._mediationController!.ShowMaxMrec();
        s.Manager._mediationController.HideMaxMrec();
        Assert.Equal(["HideMrec"], s.Shows);
    }
}
