/*
 * Runs the whole app headless against simulated ad networks and checks what a user would see and
 * what gets recorded. AtHome starts the app and brings it to its home screen, except where a test
 * has to watch the start-up itself. From there a test taps controls by label or "#name", lets the
 * app settle, and looks at the presenter, the harness's lists of ad calls and the events read back
 * from the data directory. The click counter and the UI system are reached through static members,
 * so they are shared by the process rather than owned by one harness.
 */
using Zonkbox.Ads;
using Zonkbox.Catalog;
using Zonkbox.Core;
using Zonkbox.Platform;
using Zonkbox.TestSupport;

namespace Zonkbox.Tests.Ads;

/// <summary>The whole app with ads: where they show, when the interstitial comes, and what the event store holds.</summary>
public class AdsEndToEndTests
{
    /// <summary>
    /// Sets the countdown of each format to zero so that a test can close a full-screen ad at once.
    /// The change runs last and can therefore override any of these values, as the fill-rate test
    /// does.
    /// </summary>
    private static AdNetworks Networks(Action<AdSimulationSettings>? change = null)
    {
        AdSimulationSettings s = AdSimulationSettings.Instant();
        foreach (var (_, f) in s.Formats)
        {
            f.countdownSeconds = 0;
        }
        change?.Invoke(s);
        return new AdNetworks(s);
    }

    private static HouseAdPresenter Presenter(HeadlessHarness app) => (HouseAdPresenter)app.Ads.Presenter;

    private static List<StoredEvent> Events(HeadlessHarness app) => EventStoreReader.Read(app.DataDir).ToList();

    /// <summary>
    /// The order matters: the app is started with its networks first, then run to the main scene,
    /// then left to settle so that pending interface work is done before the first tap.
    /// </summary>
    private static void AtHome(HeadlessHarness app, bool ads, AdNetworks networks, bool consent = true)
    {
        app.StartApp(ads, networks, consent: consent);
        app.RunToMainScene();
        app.Settle();
    }

    [Fact]
    public void TheFirstLaunchShowsNoAppOpenAdAndTheSecondOne()
    {
        // Both launches use this one directory, so what the first leaves on disk is there for the
        // second. The random name keeps parallel or repeated runs apart.
        string data = Path.Combine(Path.GetTempPath(), "zonkbox-ads-e2e-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new HeadlessHarness(dataDir: data))
            {
                AtHome(first, ads: true, Networks(), consent: false);
                Assert.DoesNotContain("ShowAppOpen", first.AdShows);
                Assert.Null(Presenter(first).FullScreen);
                // The first app quits and is disposed before the second harness opens the same
                // directory.
                first.Host.Quit();
            }
            using var second = new HeadlessHarness(dataDir: data);
            second.StartApp(true, Networks());
            // The app-open ad comes up during start-up, so the test waits for it here and closes
            // it before going on to the main scene.
            Assert.True(second.Host.RunUntil(() => Presenter(second).FullScreen is { Format: AdFormat.AppOpen }, 10), "no app-open ad on the second launch");
            Presenter(second).FullScreen!.Close();
            second.RunToMainScene();
            second.Settle();

            Assert.Single(second.AdShows, c => c == "ShowAppOpen");
            Assert.Contains(Events(second), e => e.Name == "ad_impression" && e.Parameters.Contains(("ad_format", "AOA")));
            Assert.Contains("af_aoa_ad_displayed", Events(second).Select(e => e.Name));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void BannerAtHomeMrecOnThePlayPanelAndTheThirdClickAfterTenSecondsAsksForAnInterstitial()
    {
        using var app = new HeadlessHarness();
        AtHome(app, ads: true, Networks());
        HouseAdPresenter ads = Presenter(app);
        Assert.True(app.Host.RunUntil(() => ads.IsShowing(AdFormat.Banner), 2), "no banner at home");
        Assert.True(Engine.UI.UiSystem.Current.BottomInset > 0);

        app.Tap("Airhorn");
        app.Settle();
        app.Tap("#Sound 0");
        app.Settle();
        Assert.True(ads.IsShowing(AdFormat.Mrec), "no MREC on the play panel");
        Assert.False(ads.IsShowing(AdFormat.Banner));
        // The two taps so far, on the category and on the sound, have both been counted.
        Assert.Equal(2, AutoGenerateController.CountClick);

        // Ten seconds after the first play the next counted tap (the third) asks; capping allows it by then.
        app.Run(10.2);
        app.Tap("#backButton");
        Assert.True(app.Host.RunUntil(() => ads.FullScreen is { Format: AdFormat.Interstitial }, 1), "no interstitial after the third click");
        // Asking for the interstitial put the counter back from 3 to 0.
        Assert.Equal(0, AutoGenerateController.CountClick);
        // No banner is up at this point, so the space kept for it at the bottom is given back.
        Assert.Equal(0f, Engine.UI.UiSystem.Current.BottomInset);
        ads.FullScreen!.Close();
        app.Settle();
        Assert.False(ads.IsShowing(AdFormat.Mrec));
        Assert.True(ads.IsShowing(AdFormat.Banner), "the banner came back with the sound list");

        // Three more taps at once: capping refuses, the counter goes on.
        app.Tap("#Sound 1");
        app.Settle();
        app.Tap("#backButton");
        app.Settle();
        app.Tap("#Sound 1");
        app.Settle();
        // Counting restarted at 0, and these three taps bring it to 3. It stays there because the
        // refused request does not reset it, and the single ShowInterstitial below is still the
        // one from before.
        Assert.Equal(3, AutoGenerateController.CountClick);
        Assert.Single(app.AdShows, c => c == "ShowInterstitial");

        List<string> names = Events(app).Select(e => e.Name).ToList();
        Assert.True(names.IndexOf("User_Play_Sound") < names.IndexOf("Show_Inter"), string.Join(", ", names));
        Assert.Contains(Events(app), e => e.Name == "ad_impression" && e.Parameters.Contains(("ad_platform", "AppLovin")));
        Assert.Contains(Events(app), e => e.Name == "ad_impression" && e.Parameters.Contains(("ad_format", "NativeAd")));
        // One shown ad gives the first three names, and the last one belongs to the load that
        // follows its close. The capped request at the end adds nothing to the list.
        Assert.Equal(["af_inters_api_called", "af_inters_ad_eligible", "af_inters_displayed", "af_inters_api_called"],
            Events(app).Where(e => e.Source == "attribution" && e.Name.StartsWith("af_inters", StringComparison.Ordinal)).Select(e => e.Name));
    }

    [Theory]
    [InlineData(1.0, true)]
    [InlineData(0.0, false)]
    public void NativeTilesShowInTheListsWhenTheirAdLoadsAndStayHiddenWhenItFails(double fill, bool shown)
    {
        using var app = new HeadlessHarness();
        AtHome(app, ads: true, Networks(s => s.native.fillRate = fill));
        app.Settle(1);
        // Checked on the home list and again on the hot tab, because both lists carry a native
        // tile.
        Assert.Equal(shown, app.Visible("#adHeadline"));
        app.Tap("#tabHot");
        app.Settle();
        Assert.Equal(shown, app.Visible("#adHeadline"));
    }

    [Fact]
    public void WithAdsOffNoAdIsDrawnAskedForOrCounted()
    {
        using var app = new HeadlessHarness();
        AtHome(app, ads: false, Networks());
        // These are the same taps and the same wait that bring up an interstitial when ads are on,
        // so its absence here comes from the ads switch.
        app.Tap("Airhorn");
        app.Settle();
        app.Tap("#Sound 0");
        app.Settle();
        app.Run(10.2);
        app.Tap("#backButton");
        app.Settle(2);

        // The networks start (the start-up waits for them) and hide calls pass; nothing else reaches them.
        Assert.DoesNotContain(app.AdRequests, c => !c.StartsWith("Initialize", StringComparison.Ordinal) && c is not ("HideBanner" or "HideMrec"));
        Assert.Null(Presenter(app).FullScreen);
        Assert.Equal(0f, Engine.UI.UiSystem.Current.BottomInset);
        Assert.DoesNotContain(Events(app), e => e.Name is "ad_impression" or "Show_Inter" || e.Source == "attribution");
        // The play event is still stored, which shows that the store was being written and that
        // the checks above did not pass on an empty one.
        Assert.Contains("User_Play_Sound", Events(app).Select(e => e.Name));
    }
}
