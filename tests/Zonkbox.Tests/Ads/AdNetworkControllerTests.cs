/*
 * Checks how app-open and native ads are loaded, retried, held and released, and how native ad
 * views follow those loads. The app-open tests go through the ad manager and watch readiness and
 * the logged network calls. The native tests either request ads directly from the controller or
 * build a view with its child widgets through a shared helper, then follow the object's active
 * state, its current ad and the number of load calls. Latency and fill rate in the simulation
 * settings decide when a load ends and whether it fails.
 */
using Engine.Core;
using Zonkbox.Ads;
using Zonkbox.Platform;

namespace Zonkbox.Tests.Ads;

/// <summary>The ad-network controller (app-open and native requests) and the native ad views.</summary>
public class AdNetworkControllerTests
{
    [Fact]
    public void ClosingTheAppOpenAdReleasesItAndLoadsTheNext()
    {
        // A latency of one second makes the gap between releasing the closed ad and holding the
        // next one visible; with an instant load the not-ready state could be missed.
        using var s = new AdScene(settings: x => x.appOpen.latencySeconds = 1);
        Assert.True(s.Ui.Host.RunUntil(() => s.Manager.IsOAAReady(), 3));

        s.Manager.ShowOAA();
        Assert.True(s.Manager.IsOAAReady(), "the ad is held while on screen");
        s.CloseFullScreen();
        s.Ui.Host.Step();

        Assert.False(s.Manager.IsOAAReady());
        Assert.True(s.Ui.Host.RunUntil(() => s.Manager.IsOAAReady(), 1.2));
        Assert.Equal(["af_aoa_ad_displayed"], s.EventNames("attribution").Where(n => n.StartsWith("af_aoa", StringComparison.Ordinal)));
        Assert.Contains(s.Ui.Lines(), l => l.StartsWith("Received paid event. (currency: USD, value: ", StringComparison.Ordinal) && !l.EndsWith(')'));
    }

    [Fact]
    public void AFailedAppOpenLoadIsRetriedOnTheBackOffSchedule()
    {
        using var s = new AdScene(settings: x => x.appOpen.failFirstLoads = 2);
        Assert.True(s.Ui.Host.RunUntil(() => s.Manager.IsOAAReady(), 10));
        // 2 s after the first failure, 4 s after the second.
        Assert.InRange(s.Ui.Host.Clock.Now, 6, 6.2);
        Assert.Equal(3, s.Networks.Requests.Snapshot().Count(c => c == "LoadAppOpen"));
    }

    [Fact]
    public void ShowOaaWithNoAdHeldDoesNothing()
    {
        using var s = new AdScene(settings: x => x.appOpen.fillRate = 0);
        s.UntilReady(rewarded: false, appOpen: false);
        // Asked both on the controller itself and through the manager, since each path must cope
        // with holding no ad.
        s.Manager.AdmobController!.ShowOAA();
        s.Manager.ShowOAA();
        s.Run(0.2);
        Assert.DoesNotContain("ShowAppOpen", s.Shows);
        Assert.Null(s.Presenter.FullScreen);
    }

    [Fact]
    public void TwoNativeRequestsAreIndependentLoads()
    {
        using var s = new AdScene();
        s.UntilReady(rewarded: false, appOpen: false);
        var first = new List<string>();
        var second = new List<string>();
        s.Manager.AdmobController!.RequestNativeAd(ad => first.Add(ad.Headline), e => first.Add("fail"));
        s.Manager.AdmobController.RequestNativeAd(ad => second.Add(ad.Headline), e => second.Add("fail"));
        s.Run(0.1);
        Assert.Single(first);
        Assert.Single(second);
        // Different headlines show that the two requests did not share one ad; two failures would
        // both read "fail" and be caught here as well.
        Assert.NotEqual(first[0], second[0]);
    }

    private static VandryNativeAdController Tile(AdScene s, out GameObject go) => View<VandryNativeAdController>(s, out go);

    /// <summary>
    /// Builds a view under a new canvas with its five child widgets. The fields are assigned while
    /// the component is being added, so they are in place before Init runs. The object is handed
    /// out separately because tests switch it on and off or destroy it.
    /// </summary>
    private static T View<T>(AdScene s, out GameObject go) where T : NativeAdView, new()
    {
        var canvas = s.Ui.AddCanvas();
        go = new GameObject("nativeTile", canvas.gameObject);
        var icon = new GameObject("adIcon", go).AddComponent<Engine.UI.RawImage>();
        var choices = new GameObject("adChoices", go).AddComponent<Engine.UI.RawImage>();
        var headline = new GameObject("adHeadline", go).AddComponent<Engine.UI.Label>();
        var cta = new GameObject("callToAction", go).AddComponent<Engine.UI.Label>();
        var advertiser = new GameObject("adAdvertiser", go).AddComponent<Engine.UI.Label>();
        T view = go.AddComponent<T>(v =>
        {
            v.adIcon = icon;
            v.adChoices = choices;
            v.adHeadline = headline;
            v.callToAction = cta;
            v.adAdvertiser = advertiser;
        });
        view.Init();
        return view;
    }

    /// <summary>
    /// Counts load calls over the whole run, whether or not they were filled, so it also shows
    /// retries.
    /// </summary>
    private static int NativeLoads(AdScene s) => s.Networks.Requests.Snapshot().Count(c => c == "LoadNative");

    [Fact]
    public void AHiddenTileShowsWhenItsAdArrivesAsksAgainAndIsRedrawnWithTheSecondAd()
    {
        using var s = new AdScene(settings: x => x.native.latencySeconds = 0.5);
        s.UntilReady(rewarded: false, appOpen: false);
        VandryNativeAdController view = Tile(s, out GameObject go);
        // The tile hides itself while it has no ad, yet its first load is already under way.
        Assert.False(go.activeSelf);
        Assert.Equal(1, NativeLoads(s));

        Assert.True(s.Ui.Host.RunUntil(() => go.activeSelf, 1));
        SimulatedNativeAd firstAd = view.ad!;
        // Becoming visible triggers another load, so the second call is made as soon as the first
        // ad is shown.
        Assert.Equal(2, NativeLoads(s));
        // The texts are filled in by a frame after the ad arrives, so one step is needed before
        // reading them.
        s.Ui.Host.Step();
        Assert.Equal(firstAd.Headline, view.adHeadline!.text);

        Assert.True(s.Ui.Host.RunUntil(() => view.ad != firstAd, 1));
        s.Ui.Host.Step();
        Assert.Equal(view.ad!.Headline, view.adHeadline.text);
        Assert.Same(view.ad.GetIconTexture(), view.adIcon!.texture);
        // The paid handler must move from the old ad to the new one; a handler left behind would
        // keep the view tied to an ad it no longer shows.
        Assert.Equal(0, firstAd.PaidHandlerCount);
        Assert.Equal(1, view.ad.PaidHandlerCount);
        // The second ad replaces the first in a tile that is already visible, so it starts no
        // third load.
        Assert.Equal(2, NativeLoads(s));
        // The drawn impression earned the native form of the paid event.
        Assert.Contains(s.Events, e => e.Name == "ad_impression" && e.Parameters.Contains(("ad_format", "NativeAd")));
    }

    [Fact]
    public void AFailedLoadHidesAnEmptyTileAndRetriesEveryThreeSecondsUntilDestroyed()
    {
        using var s = new AdScene(settings: x => x.native.fillRate = 0);
        s.UntilReady(rewarded: false, appOpen: false);
        Tile(s, out GameObject go);

        s.Run(0.05);
        Assert.Equal(1, NativeLoads(s));
        // The first load fails almost at once and the retry follows three seconds later, so about
        // 3.05 s into the tile's life there are two loads.
        s.Run(3.0);
        Assert.Equal(2, NativeLoads(s));
        Assert.False(go.activeSelf);

        s.Run(1.5);
        // Destroyed about halfway to the next retry. The five seconds after it run well past that
        // moment, so a timer that outlived the tile would raise the count to three.
        GameObject.Destroy(go);
        s.Run(5);
        Assert.Equal(2, NativeLoads(s));
    }

    [Fact]
    public void ATileThatShowsAnAdKeepsItWhenALaterLoadFails()
    {
        using var s = new AdScene();
        s.UntilReady(rewarded: false, appOpen: false);
        VandryNativeAdController view = Tile(s, out GameObject go);
        Assert.True(s.Ui.Host.RunUntil(() => go.activeSelf && view.ad != null, 1));
        // Changed only once the tile holds an ad, so that later loads fail while there is
        // something to keep.
        s.Settings.native.fillRate = 0;

        // Switching the tile off and on makes it ask again, this time without a fill.
        go.SetActive(false);
        go.SetActive(true);
        s.Run(0.5);

        Assert.True(go.activeSelf);
        Assert.NotNull(view.ad);
        s.Run(3);
        // At least four: the first load, the one on becoming visible, the one after switching off
        // and on, and a retry three seconds after that failure.
        Assert.True(NativeLoads(s) >= 4, "the failed load was retried");
    }

    [Theory]
    [InlineData("list tile", false)]
    [InlineData("scene view", true)]
    public void WithAdsOffAListTileNeverShowsOrAsksWhileASceneViewShowsItsAdAnyway(string kind, bool shown)
    {
        using var s = new AdScene(ads: false);
        // Waits only for the mediation to start, not for loaded ads, as these cases run with ads
        // switched off.
        Assert.True(s.Ui.Host.RunUntil(() => s.Manager.IsInit, 2));
        GameObject go;
        if (kind == "list tile")
        {
            Tile(s, out go);
        }
        else
        {
            View<NativeAdObject>(s, out go);
        }
        s.Run(1);
        Assert.Equal(shown, go.activeSelf);
        // The hidden list tile must not have asked at all, so its count is zero and not merely
        // unfilled.
        Assert.Equal(shown, NativeLoads(s) > 0);
    }
}
