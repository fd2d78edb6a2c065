/*
 * Runs the whole app on a headless host for tests that need real start-up, scene changes and saved
 * data. The constructor prepares the data folder, listens to the log and configures the app; Start
 * then opens the splash scene, and the run methods advance virtual time. Log lines are gathered
 * from a static event, so each run has to be disposed before its listener goes away.
 */
using Engine.Hosting;
using Engine.Logging;
using Engine.Scenes;
using Zonkbox.Core;
using Zonkbox.Platform;
using Zonkbox.Scenes;
using Zonkbox.Tests.Persistence;

namespace Zonkbox.Tests.Core;

/// <summary>The app on the headless host with its own data folder, capturing log lines.</summary>
internal sealed class AppRun : IDisposable
{
    /// <summary>
    /// True only if the folder was made up here. A folder passed in is left in place, so a later
    /// run can start from its data.
    /// </summary>
    private readonly bool _ownsFolder;
    private readonly List<(LogLevel Level, string Message)> _logs = new();

    public AppRun(bool? ads = false, StandInAdNetwork? network = null, string? dataDir = null, Action<string>? prepareFolder = null)
    {
        _ownsFolder = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "zonkbox-app-" + Guid.NewGuid().ToString("N"));
        // Runs before the host exists, so files placed here are already there when the app first
        // looks for them.
        if (prepareFolder != null)
        {
            Directory.CreateDirectory(DataDir);
            prepareFolder(DataDir);
        }
        Network = network ?? new StandInAdNetwork();
        Log.WriteToStderr = false;
        // Subscribed before the host is created, so lines logged during its creation are captured
        // too.
        Log.MessageLogged += OnLog;
        // The probe reports a connection at all times, so results do not depend on the machine's
        // network.
        Host = new HeadlessHost(new EngineOptions { DataDir = DataDir, NetworkProbe = () => true });
        AppSetup.Configure(new AppConfig { ShowAds = ads, AdNetwork = Network });
    }

    public HeadlessHost Host { get; }

    public string DataDir { get; }

    public StandInAdNetwork Network { get; }

    public string PlayerFile => Path.Combine(DataDir, "player.quorrel");

    public string ActiveScene => SceneLoader.activeScene.name;

    public AppRun Start()
    {
        Host.Start(SceneNames.SPLASH);
        return this;
    }

    /// <summary>Runs frames until "MainScene" is active; the virtual time that took.</summary>
    /// <summary>The record as the game manager announced it, before the main scene's catalog adds its
    /// zero play counts; then on to the main scene.</summary>
    public string RunToMainSceneDescribingTheLoadedRecord()
    {
        Host.RunUntil(() => GameManager.Instance is { isPlayerDataLoaded: true }, 30);
        // Taken as a string at this moment, because the run to the main scene goes on to change
        // the record itself.
        string loaded = RecordScenarios.Describe(GameManager.Instance!.userData);
        RunToMainScene();
        return loaded;
    }

    /// <summary>
    /// Fails the test if the scene is not reached within maxSeconds of virtual time; otherwise
    /// returns the virtual seconds used.
    /// </summary>
    public double RunToMainScene(double maxSeconds = 30)
    {
        double start = Host.Clock.Now;
        Assert.True(Host.RunUntil(() => ActiveScene == SceneNames.MAIN, maxSeconds), $"\"MainScene\" was not active after {maxSeconds} s");
        return Host.Clock.Now - start;
    }

    /// <summary>
    /// Returns a copy made under the lock, so a caller can go through it while other threads log. A
    /// null level means all levels.
    /// </summary>
    public List<string> Lines(LogLevel? level = null)
    {
        lock (_logs)
        {
            return _logs.Where(l => level == null || l.Level == level).Select(l => l.Message).ToList();
        }
    }

    public int Count(string line) => Lines().Count(l => l == line);

    private void OnLog(LogLevel level, string message)
    {
        lock (_logs)
        {
            _logs.Add((level, message));
        }
    }

    public void Dispose()
    {
        // The host goes first, while the listener is still attached, so shutdown lines are
        // captured and the folder is no longer in use when it is deleted.
        Host.Dispose();
        Log.MessageLogged -= OnLog;
        if (_ownsFolder)
        {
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
}
