using Engine.Core;
using Zonkbox.Ads;
using Zonkbox.Analytics;
using Zonkbox.Catalog;
using Zonkbox.Core;
using Zonkbox.Platform;
using Zonkbox.TestSupport;

namespace Zonkbox.Tests.Ads;

/// <summary>
/// The ad manager on the simulated networks, without the rest of the app: a game manager with the
/// ads switch, the analytics manager writing to the harness's event store, and the house-ad presenter.
/// The networks load at once and fill unless the test's settings say otherwise; full-screen ads may
/// be closed at once.
/// </summary>
internal sealed class AdScene : IDisposable
{
    public AdScene(bool ads = true, Action<AdSimulationSettings>? settings = null, Action<QZ_AdManager>? manager = null,
        AnalyticsService? analytics = null, bool waitForAnalytics = true)
    {
        Ui = new HeadlessHarness().Start();
        EventStore.Current = new EventStore(Ui.DataDir);
        Settings = AdSimulationSettings.Instant();
        foreach (var (_, f) in Settings.Formats)
        {
            f.countdownSeconds = 0;
        }
        settings?.Invoke(Settings);
        Networks = new AdNetworks(Settings);
        Ui.AddGameManager(new UserData(), showAds: ads).enabled = false;
        var go = new GameObject("AdManager");
        Analytics = go.AddComponent<FirebaseManager>(f => f.service = analytics ?? new AnalyticsService(new RemoteConfigService(() => "")));
        Manager = go.AddComponent<QZ_AdManager>(m =>
        {
            m._firebaseManager = Analytics;
            m.networks = Networks;
            m._maxConfig = new MaxConfigData { interAdUnitId = "inter", rewardAdUnitId = "reward", bannerAdUnitId = "banner", mrecAdUnitId = "mrec" };
            m._admobConfig = new AdmobConfigData { openAppAdID = "aoa", nativeAds = "native", mrecID = "mrec-view" };
            manager?.Invoke(m);
        });
        Presenter = (HouseAdPresenter)Networks.Presenter;
        if (waitForAnalytics)
        {
            // The switch turns on before the worker has handed over the defaults and logged the end
            // of its start-up: wait for that line, or a test could begin while the worker still runs.
            Assert.True(Ui.Host.RunUntilWithBackgroundWork(() => FirebaseManager.isInitialized && Ui.Lines().Contains("Firebase Initialized"),
                TimeSpan.FromSeconds(10)), "analytics never started");
        }
    }

    public HeadlessHarness Ui { get; }
    public AdSimulationSettings Settings { get; }
    public AdNetworks Networks { get; }
    public FirebaseManager Analytics { get; }
    public QZ_AdManager Manager { get; }
    public HouseAdPresenter Presenter { get; }

    public float Clock => Manager.AdClock;

    /// <summary>The show calls that reached the SDKs, loads left out.</summary>
    public IReadOnlyList<string> Shows => HeadlessHarness.ShowsAndHides(Networks.Requests.Snapshot());

    public int ShowCount(string call) => Shows.Count(c => c == call);

    public IReadOnlyList<StoredEvent> Events => EventStoreReader.Read(Ui.DataDir).ToList();

    public IReadOnlyList<string> EventNames(string? source = null) =>
        Events.Where(e => source == null || e.Source == source).Select(e => e.Name).ToList();

    /// <summary>Runs until the mediation has started and the interstitial, rewarded and app-open ads have loaded.</summary>
    public AdScene UntilReady(bool rewarded = true, bool appOpen = true)
    {
        Assert.True(Ui.Host.RunUntil(() => Manager.IsInit && Manager._mediationController!.IsInterAdsReady() &&
            (!rewarded || Manager._mediationController.IsRewardAdsReady()) && (!appOpen || Manager.IsOAAReady()), 5),
            "the ads never loaded: " + string.Join(", ", Networks.Requests.Snapshot()));
        return this;
    }

    public void RunUntilClock(float seconds) => Assert.True(Ui.Host.RunUntil(() => Clock >= seconds, 120), $"the ad clock never reached {seconds}");

    /// <summary>Runs until a full-screen ad is on screen, then closes it.</summary>
    public void CloseFullScreen()
    {
        Assert.True(Ui.Host.RunUntil(() => Presenter.FullScreen != null, 2), "no full-screen ad came on screen");
        Presenter.FullScreen!.Close();
        Ui.Host.Step();
    }

    public void Run(double seconds) => Ui.Run(seconds);

    public void Dispose()
    {
        EventStore.Current = null;
        Ui.Dispose();
        HeadlessHarness.ResetAppRunState();
        AutoGenerateController.CountClick = 0;
    }
}
