using Engine.Storage;
using Zonkbox.Ads;
using Zonkbox.Analytics;
using Zonkbox.Core;
using Zonkbox.Platform;
using Zonkbox.Playback;
using Zonkbox.Scenes;
using Zonkbox.Shell;
using Zonkbox.TestSupport;

namespace Zonkbox.Tests.Core;

public class StartupRoutineTests
{
    // The splash waits 0.5 s, then the bar needs a few frames to fill once the ceiling is 1; each row
    // adds the ad waits it should take: 2 s for a held-back mediation, 10 s for no interstitial,
    // 3.5 s for no app-open ad, and 0.5 s after the first-launch rule or in place of the ad waits.
    public static TheoryData<bool, int?, bool, bool, bool, double, int, int?> Cases() => new()
    {
        // ads, stored FirstOpenApp, mediation inits at once, inter ready, app-open ready,
        // seconds to "MainScene", ShowOAA asks, FirstOpenApp afterwards
        { false, null, true, false, false, 1.08, 0, null },
        { false, 0, true, false, false, 1.08, 0, 0 },
        { false, null, false, false, false, 3.08, 0, null },
        { true, null, true, false, false, 14.58, 0, 0 },
        { true, 0, true, false, false, 14.58, 1, 0 },
        { true, 0, true, true, false, 4.58, 1, 0 },
        { true, 0, true, false, true, 11.08, 1, 0 },
        { true, 0, true, true, true, 1.08, 1, 0 },
        { true, null, true, true, true, 1.08, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void WaitsAndTheFirstLaunchRule(bool ads, int? firstOpen, bool initAtOnce, bool interReady, bool appOpenReady,
        double seconds, int showOaaAsks, int? firstOpenAfter)
    {
        AdSimulationSettings settings = AdSimulationSettings.Instant();
        settings.initDelaySeconds = initAtOnce ? 0 : 30;
        settings.interstitial.fillRate = interReady ? 1 : 0;
        settings.appOpen.fillRate = appOpenReady ? 1 : 0;
        var network = new AdNetworks(settings);
        using var app = new HeadlessHarness();
        if (firstOpen is int stored)
        {
            StoredSettings.SetInt(GameManager.FIRST_OPEN_APP, stored);
        }
        app.StartApp(ads, network, consent: false);

        double took = app.RunToMainScene();

        Assert.InRange(took, seconds - 0.05, seconds + 0.05);
        Assert.Equal(showOaaAsks, app.Count("ShowOAA"));
        Assert.Equal(showOaaAsks == 1 && appOpenReady, app.AdRequests.Contains("ShowAppOpen"));
        Assert.Equal(firstOpenAfter, StoredSettings.HasKey(GameManager.FIRST_OPEN_APP) ? StoredSettings.GetInt(GameManager.FIRST_OPEN_APP) : null);
        Assert.True(GameManager.Instance!.IsStartupFinished);
        Assert.NotNull(QZ_AdManager.Instance);
        Assert.NotNull(FirebaseManager.Instance);
        Assert.Same(GameManager.Instance.GetComponent<AudioManager>(), GameManager.Instance.audioManager);
    }

    [Fact]
    public void TheCeilingRisesAsEachWaitEnds()
    {
        using var app = new HeadlessHarness().StartApp(ads: true, consent: false);
        SplashCanvasController splash = SplashCanvasController.Instance!;

        app.Host.RunFor(0.4);
        Assert.Equal((0f, 0f), (splash.maxProgress, splash.currentProgress));
        app.Host.RunFor(5);
        Assert.Equal((0.6f, 0.6f), (splash.maxProgress, splash.currentProgress));
        Assert.Equal(0.6f, splash.imgLoadingFill!.fillAmount);
        app.Host.RunFor(6);
        Assert.Equal((0.8f, 0.8f), (splash.maxProgress, splash.currentProgress));
        Assert.Equal(SceneNames.SPLASH, app.ActiveScene);
        app.RunToMainScene();
    }

    [Fact]
    public void AMainSceneLoadedBeforeTheBarIsFullWaitsForIt()
    {
        using var app = new HeadlessHarness().StartApp(consent: false);
        SplashCanvasController splash = SplashCanvasController.Instance!;
        splash.loadingFakeSpeed = 0.25f;
        bool fullBeforeActivation = false;

        while (app.ActiveScene == SceneNames.SPLASH)
        {
            Assert.True(app.Host.Clock.Now < 10, "the splash never ended");
            fullBeforeActivation = splash.isCanvasLoadDone && splash.ShownFill == 1f;
            app.Host.Step();
        }

        Assert.True(fullBeforeActivation);
        // The bar starts once the first ceiling is set at about 0.5 s; at 0.25 a second it is full 4 s
        // later, long after the scene was ready at about 1 s.
        Assert.InRange(app.Host.Clock.Now, 4.5, 4.6);
    }
}
