using System.Numerics;
using Engine.Automation;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.Scenes;
using Engine.UI;
using Xunit;
using Xunit.Sdk;
using Zonkbox.Catalog;
using Zonkbox.Core;
using Zonkbox.Core.Persistence;
using Zonkbox.Platform;
using Zonkbox.Scenes;
using Zonkbox.UI;

namespace Zonkbox.TestSupport;

/// <summary>
/// A headless engine on its own temporary data folder, with the log captured and everything removed
/// at disposal. Engine tests use the bare host; app tests start the app on it (by default from a
/// record in which the user has already given consent, so no first-start dialog stands in the way),
/// or build a piece of a scene on a started host.
/// </summary>
public sealed class HeadlessHarness : IDisposable
{
    private readonly bool _ownsFolder;
    private readonly List<(LogLevel Level, string Message)> _logs = new();

    /// <param name="width">Screen width in pixels (null: the engine's default); with <paramref name="height"/> also the UI's screen size once started.</param>
    /// <param name="dataDir">An existing folder to run on (kept at disposal); null: a fresh temporary one.</param>
    /// <param name="prepareFolder">Runs on the data folder before the host exists (to plant files).</param>
    /// <param name="configure">Last changes to the engine options.</param>
    public HeadlessHarness(int? width = null, int? height = null, bool render = false, string? dataDir = null,
        Action<string>? prepareFolder = null, Action<EngineOptions>? configure = null)
    {
        _ownsFolder = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "zonkbox-test-" + Guid.NewGuid().ToString("N"));
        if (prepareFolder != null)
        {
            Directory.CreateDirectory(DataDir);
            prepareFolder(DataDir);
        }
        Log.WriteToStderr = false;
        Log.MessageLogged += OnLog;
        var options = AppIdentity.Apply(new EngineOptions { DataDir = DataDir, NetworkProbe = () => Online });
        if (width is int w) options.Width = w;
        if (height is int h) options.Height = h;
        configure?.Invoke(options);
        Host = new HeadlessHost(options);
        Host.RenderFrames = render;
        Width = options.Width;
        Height = options.Height;
    }

    public HeadlessHost Host { get; }

    public string DataDir { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>What the network probe answers (the engine's reachability); true unless a test changes it.</summary>
    public bool Online { get; set; } = true;

    public string PlayerFile => Path.Combine(DataDir, "player.quorrel");

    public string ActiveScene => SceneLoader.activeScene.name;

    // ---- starting --------------------------------------------------------------------------------

    /// <summary>Starts the engine with no scene and a UI of the harness's screen size; the app's per-run counters start at 0.</summary>
    public HeadlessHarness Start()
    {
        Host.Start();
        UiSystem.Current.SetScreenSize(Width, Height);
        ResetAppRunState();
        return this;
    }

    /// <summary>
    /// Wires the app into the engine and starts it at the splash scene. Unless <paramref name="consent"/>
    /// is false or a player file is already there, the run starts from a saved record in which the user
    /// has given consent, changed first by <paramref name="seed"/>.
    /// </summary>
    public HeadlessHarness StartApp(bool? ads = false, AdNetworks? networks = null, bool consent = true, Action<UserData>? seed = null,
        AnalyticsService? analytics = null, AppConfig? config = null)
    {
        ResetAppRunState();
        // Unless a test brings its own, the networks never fill: no ad stands in a test's way.
        Ads = networks ?? config?.AdNetworks ?? new AdNetworks(AdSimulationSettings.NoFill());
        AppSetup.Configure(config ?? new AppConfig { ShowAds = ads, AdNetworks = Ads, Analytics = analytics });
        if ((consent || seed != null) && !File.Exists(PlayerFile))
        {
            SeedRecord(consent, seed);
        }
        Host.Start(SceneNames.SPLASH);
        return this;
    }

    /// <summary>The simulated ad SDKs of the app run (after <see cref="StartApp"/>).</summary>
    public AdNetworks Ads { get; private set; } = null!;

    /// <summary>The calls the app made on the ad SDKs so far.</summary>
    public IReadOnlyList<string> AdRequests => Ads.Requests.Snapshot();

    /// <summary>The show and hide calls among <see cref="AdRequests"/> (loads left out).</summary>
    public IReadOnlyList<string> AdShows => ShowsAndHides(AdRequests);

    public static IReadOnlyList<string> ShowsAndHides(IEnumerable<string> calls) =>
        calls.Where(c => c.StartsWith("Show", StringComparison.Ordinal) || c.StartsWith("Hide", StringComparison.Ordinal)).ToArray();

    /// <summary>Writes a player file as the app would: consent as given, then <paramref name="seed"/>'s changes.</summary>
    public void SeedRecord(bool consent = true, Action<UserData>? seed = null)
    {
        var record = new UserData { _isPrivacy = consent };
        seed?.Invoke(record);
        SaveSystem.SavePlayer(record);
        Assert.True(File.Exists(PlayerFile), "the seeded record was not saved");
    }

    /// <summary>Runs frames until "MainScene" is active; the virtual time that took.</summary>
    public double RunToMainScene(double maxSeconds = 30)
    {
        double start = Host.Clock.Now;
        Assert.True(Host.RunUntil(() => ActiveScene == SceneNames.MAIN, maxSeconds), $"\"MainScene\" was not active after {maxSeconds} s");
        return Host.Clock.Now - start;
    }

    /// <summary>Starts the app and runs it to its settled home screen.</summary>
    public HeadlessHarness StartAppAtHome(bool? ads = false, Action<UserData>? seed = null)
    {
        StartApp(ads, seed: seed);
        RunToMainScene();
        Settle();
        return this;
    }

    /// <summary>The app's class-wide per-run state (click counter, tile animation switches) as in a fresh process.</summary>
    public static void ResetAppRunState()
    {
        AutoGenerateController.ResetRunState();
        Zonkbox.Analytics.FirebaseManager.ResetRunState();
        Quorrel.NotificationHandler.Handled_Ids.Clear();
        // A run's backend address and notification layer end with it: none leaks into the next test.
        Quorrel.NotificationHandler.Notifications = null;
        ShellSettings.BackendOverride = null;
        PrankSound.isCanAnimate = false;
        SoundPrank.isCanAnimate = false;
        HotBannerController.isCanAnimate = false;
        LoveBannerController.isCanAnimate = false;
        Zonkbox.FakeCall.PanelFakeCallController.ResetRunState();
    }

    // ---- scene pieces ----------------------------------------------------------------------------

    /// <summary>A game manager holding <paramref name="data"/> in place of the record it loaded.</summary>
    public GameManager AddGameManager(UserData data, bool showAds = false)
    {
        var gm = new GameObject("gameManager").AddComponent<GameManager>(g => g._isShowAds = showAds);
        gm.userData = data;
        return gm;
    }

    public Canvas AddCanvas(string name = "canvas") => new GameObject(name).AddComponent<Canvas>();

    /// <summary>An element of a size centred in its parent.</summary>
    public static GameObject Element(GameObject parent, string name, float width = 100, float height = 100)
    {
        var go = new GameObject(name, parent);
        go.transform.sizeDelta = new Vector2(width, height);
        return go;
    }

    // ---- time ------------------------------------------------------------------------------------

    /// <summary>Runs frames of <paramref name="dt"/> seconds for about <paramref name="seconds"/> of virtual time.</summary>
    public void Run(double seconds, double dt = HeadlessHost.DefaultFrameTime) => Host.RunFor(seconds, dt);

    /// <summary>Runs long enough for every show and hide animation to finish.</summary>
    public void Settle(double seconds = 1.0) => Host.RunFor(seconds);

    // ---- input -----------------------------------------------------------------------------------

    public void Press(GameObject target, int pointer = 0) => Pointer(PointerPhase.Down, UiSpace.ScreenPosition(target.transform), pointer);

    public void Release(GameObject target, int pointer = 0) => Pointer(PointerPhase.Up, UiSpace.ScreenPosition(target.transform), pointer);

    public void Tap(GameObject target)
    {
        Press(target);
        Release(target);
    }

    /// <summary>Presses and releases on the visible element named "#name" or showing that label text, one frame each.</summary>
    public void Tap(string target)
    {
        VisibleElement e = TargetResolver.Resolve(target)
            ?? throw new XunitException($"nothing visible matches {target}; {TargetResolver.DescribeVisibleTexts()}");
        Vector2 at = TargetResolver.ClampToScreen(e.screenCentre);
        Pointer(PointerPhase.Down, at, 0);
        Pointer(PointerPhase.Up, at, 0);
    }

    public bool Visible(string target) => TargetResolver.Resolve(target) != null;

    public void Key(KeyCode key, bool down, bool repeat = false)
    {
        Host.Inject(new KeyEvent(down, key, Repeat: repeat));
        Host.Step();
    }

    public GameObject Find(string name) => GameObject.Find(name, includeInactive: true) ?? throw new XunitException($"no object {name}");

    private void Pointer(PointerPhase phase, Vector2 at, int pointer)
    {
        Host.Inject(new PointerEvent(phase, at, pointer));
        Host.Step();
    }

    // ---- log -------------------------------------------------------------------------------------

    /// <summary>The captured log lines, optionally of one level, oldest first.</summary>
    public List<string> Lines(LogLevel? level = null)
    {
        lock (_logs) return _logs.Where(l => level == null || l.Level == level).Select(l => l.Message).ToList();
    }

    public List<(LogLevel Level, string Message)> Logs
    {
        get
        {
            lock (_logs) return _logs.ToList();
        }
    }

    public List<string> Errors => Lines(LogLevel.Error);

    public int Count(string line) => Lines().Count(l => l == line);

    /// <summary>Forgets what was logged so far (the set-up's own complaints).</summary>
    public void ClearLogs()
    {
        lock (_logs) _logs.Clear();
    }

    private void OnLog(LogLevel level, string message)
    {
        lock (_logs) _logs.Add((level, message));
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.MessageLogged -= OnLog;
        if (!_ownsFolder) return;
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // a leftover temp folder is harmless
        }
    }
}
