/*
 * Runs the shell in a desktop window and prints two kinds of figures: how long the privacy dialog
 * takes to come to rest, and how evenly frames are drawn at home while tabs are tapped. Both go
 * through RunApp, which opens a host on a fresh temporary folder, adds a Watch and blocks until
 * the Watch's callback calls App.Quit. The callbacks leave their results in captured locals, which
 * the callers read once RunApp has returned. Whatever a callback must remember from frame to
 * frame, such as whether the last one drew, sits in the Watch.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Engine.Automation;
using Engine.Hosting;
using Engine.Logging;
using Engine.Platform;
using Engine.Scenes;
using Engine.Storage;
using Engine.UI;
using Quorrel;
using Zonkbox;
using Zonkbox.Core;
using Zonkbox.Scenes;

namespace Bench.Desktop;

/// <summary>
/// The shell on the desktop host (run it under xvfb-run): how long from the main scene's start to the
/// privacy dialog fully shown on a first start, and the home screen's frame times while a connectivity
/// check waits on an address that never answers (a loopback listener that accepts and stays silent).
/// </summary>
public sealed class ShellDialogsBenchmark : IBenchmark
{
    public string Name => "shell-dialogs";

    public string Description => "main scene to the privacy dialog shown; frame times at home while the connectivity check waits (needs a display)";

    public void Run(string[] args)
    {
        // The pattern rejects both an unset and an empty variable, so without a display the run
        // ends before a host is made.
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            Console.WriteLine("  no display: run under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            return;
        }
        // A driver already chosen in the environment is kept. The variable has to be in place
        // before the first host is opened.
        Environment.SetEnvironmentVariable("SDL_AUDIO_DRIVER", Environment.GetEnvironmentVariable("SDL_AUDIO_DRIVER") ?? "dummy");
        Log.WriteToStderr = false;
        var privacy = new List<double>();
        for (int i = 0; i < 3; i++)
        {
            // A null comes from a run that never saw the dialog at rest, so the list can hold
            // fewer than three times, or none, and then nothing is printed.
            if (PrivacyShown() is double ms) privacy.Add(ms);
        }
        if (privacy.Count > 0)
        {
            // The slowest start decides the goal: 270, 280 and 310 ms fall short although their
            // mean is under 300.
            double worst = privacy.Max();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  main scene start to the privacy dialog fully shown: {string.Join(", ", privacy.Select(p => p.ToString("0.0", CultureInfo.InvariantCulture)))} ms (show motion 250 ms included); goal under 300 ms: {(worst < 300 ? "holds" : "falls short")}"));
        }
        SilentCheck(silentCheck: false);
        SilentCheck(silentCheck: true);
    }

    private static double? PrivacyShown()
    {
        double? result = null;
        RunApp(consent: false, configure: null, host => new Watch(host, w =>
        {
            // The check runs at the end of a frame, so the frame that first shows the main scene
            // is already over. Its start is taken as the end of the frame before: if frames end at
            // 2.000 s and 2.040 s and the second is the first with the main scene, timing begins
            // at 2.000 s.
            if (w.MainStartedAt == null && SceneLoader.activeScene.name == SceneNames.MAIN)
            {
                w.MainStartedAt = w.PreviousFrameEnd;
            }
            // Fully shown: the pop-in has overshot and come to rest at full size, and that frame was drawn.
            if (w.MainStartedAt != null && OpenPrivacy() is { card: { } card })
            {
                // Latched with |=, since the overshoot passes within a few frames. Without it, a
                // card at scale 1 before its motion had begun would count as shown.
                w.Overshot |= card.localScale.X > 1.001f;
            }
            if (w.MainStartedAt is double begun && host.Runtime.LastFrameDrew && w.Overshot && OpenPrivacy() is { card: { } shown } &&
                shown.localScale.X == 1f)
            {
                double start = begun;
                result = (host.Clock.Now - start) * 1000;
                App.Quit();
            }
        }));
        return result;
    }

    /// <summary>
    /// Gives null while no unfinished privacy popup exists, which lets the caller's patterns simply
    /// fail until one appears.
    /// </summary>
    private static PopupController? OpenPrivacy() =>
        UiSystem.Current.SortedCanvases.Select(c => c.GetComponentInChildren<PopupController>(true))
            .FirstOrDefault(p => p is { m_Type: PopupController.PopupType.PRIVACY, IsDone: false });

    /// <param name="silentCheck">True: the check waits on the silent listener; false: no check address (the same taps, for comparison).</param>
    private static void SilentCheck(bool silentCheck)
    {
        // Port 0 lets the system pick a free port; the real number can be read from LocalEndpoint
        // only after Start.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        // Accepted clients stay referenced here so their connections remain open and unanswered
        // for the whole run; they are disposed at the end.
        var held = new List<TcpClient>();
        var accept = Task.Run(async () =>
        {
            try
            {
                while (true) held.Add(await silent.AcceptTcpClientAsync());
            }
            catch (Exception)
            {
                // stopped
            }
        });
        string url = $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/";
        var intervals = new List<double>();
        bool waitedThroughout = true;
        ScriptRunner? script = null;
        RunApp(consent: true, configure: () =>
        {
            // Runs before the first scene starts, so start-up reads these values. The 6000 ms
            // timeout is longer than the script's waits, 3 rounds of 3 taps at 0.4 s, or 3.6 s.
            StoredSettings.SetString(ShellSettings.CONNECTIVITY_URL, silentCheck ? url : "");
            StoredSettings.SetInt(ShellSettings.BACKEND_TIMEOUT_MS, 6000);
        }, host => new Watch(host, w =>
        {
            // The null test starts the script once, and only when the home screen's object exists
            // for the taps to act on.
            if (script == null && SceneLoader.activeScene.name == SceneNames.MAIN && GameObjectAlive("PrankSound 0"))
            {
                // Taps on the tabs, back and forth, while the check waits.
                string taps = string.Concat(Enumerable.Repeat("click \"#tabHot\"\nwait 0.4\nclick \"#tabLove\"\nwait 0.4\nclick \"#tabHome\"\nwait 0.4\n", 3));
                // QuitAtEnd is off so the callback can look at the connectivity task before it
                // quits the app itself.
                script = new ScriptRunner(host.Runtime, ScriptParser.Parse(taps, "benchmark"), host.Screenshot) { QuitAtEnd = false };
                host.Runtime.AddService(script);
                w.Measuring = true;
            }
            if (w.Measuring)
            {
                // Frames drawn back to back (something moving): their spacing is what the user sees.
                bool drew = host.Runtime.LastFrameDrew;
                // A spacing counts only if this frame and the one before both drew, so idle pauses
                // do not appear as slow frames. With frames 1, 2, 4 and 5 drawn, only the gaps
                // ending at 2 and 5 are kept.
                if (drew && w.PreviousDrew)
                {
                    intervals.Add((host.Clock.Now - w.PreviousFrameEnd) * 1000);
                }
                w.PreviousDrew = drew;
                if (script is { Finished: true })
                {
                    // Without the silent check this is simply true. With it, the start-up task
                    // must still be running; a missing manager gives false.
                    waitedThroughout = !silentCheck || QuorrelManager.Instance?.ClientStartup is { IsCompleted: false };
                    App.Quit();
                }
            }
        }));
        // Stopping the listener makes the pending accept throw, which ends the accept loop.
        silent.Stop();
        foreach (TcpClient c in held) c.Dispose();
        // Also covers a host that could not be opened, and keeps the percentile lookups below away
        // from an empty list.
        if (intervals.Count < 10)
        {
            Console.WriteLine("  the home screen was not reached; skipped");
            return;
        }
        intervals.Sort();
        // Needs the sorted list. With 200 spacings P(0.99) reads index 198; the Min keeps q = 1
        // inside the list.
        double P(double q) => intervals[Math.Min(intervals.Count - 1, (int)(q * intervals.Count))];
        double display = 1000.0 / 60;
        string what = silentCheck ? $"the check waiting (still at the end: {(waitedThroughout ? "yes" : "no")})" : "no check";
        string figures = string.Create(CultureInfo.InvariantCulture,
            $"  spacing of frames drawn back to back at home, tabs tapped, {what} ({intervals.Count} frames): p50 {P(0.5):0.0} ms, p99 {P(0.99):0.0} ms, max {intervals[^1]:0.0} ms");
        string goal = silentCheck
            ? string.Create(CultureInfo.InvariantCulture, $"; goal p99 within one display frame ({display:0.0} ms at 60 Hz, 1 ms slack): {(P(0.99) <= display + 1 ? "holds" : "falls short")}")
            : "";
        Console.WriteLine(figures + goal);
    }

    private static bool GameObjectAlive(string name) => Engine.Core.GameObject.Find(name) != null;

    /// <summary>
    /// The watch is passed as a factory because it needs the host, which exists only once Open has
    /// succeeded. If Open gives null the method returns quietly, and callers notice by their empty
    /// results.
    /// </summary>
    private static void RunApp(bool consent, Action? configure, Func<DesktopHost, Watch> watch)
    {
        string dir = Path.Combine(Path.GetTempPath(), "zonkbox-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            if (DesktopAppRun.Open(dir) is not { } host)
            {
                return;
            }
            using (host)
            {
                AppSetup.Configure(new AppConfig { ShowAds = false });
                if (consent)
                {
                    // Saved before the splash scene starts, so the app finds consent already given
                    // and the privacy dialog stays out of the home measurements.
                    Zonkbox.Core.Persistence.SaveSystem.SavePlayer(new UserData { _isPrivacy = true });
                }
                configure?.Invoke();
                host.Runtime.AddService(watch(host));
                host.Run(SceneNames.SPLASH);
            }
        }
        finally
        {
            try
            {
                // Reached after the using block has disposed the host. A folder that cannot be
                // deleted is left behind rather than ending the benchmark.
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Calls its check at the end of every frame; keeps the host running frames meanwhile.</summary>
    private sealed class Watch(DesktopHost host, Action<Watch> check) : IFrameService
    {
        public double PreviousFrameEnd { get; private set; } = host.Clock.Now;

        public double? MainStartedAt { get; set; }

        public bool Measuring { get; set; }

        public bool Overshot { get; set; }

        public bool PreviousDrew { get; set; }

        public bool HasPendingWork => true;

        public void OnFrame(in FrameInfo frame)
        {
            check(this);
            // Updated after the check, so during the check it still holds the end of the previous
            // frame, which both measurements subtract from.
            PreviousFrameEnd = host.Clock.Now;
        }
    }
}
