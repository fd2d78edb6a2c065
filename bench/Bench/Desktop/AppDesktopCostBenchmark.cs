/*
 * Runs the app in a desktop host and reports what it costs at rest and while rings animate, judged
 * against a bare floor measured in the same process. Run takes the idle floors first, then calls
 * Measure with ads off and again with ads on, and last measures a redraw floor at the frame rate
 * the rings reached. Measure gives each run its own data folder and host and hands control to a
 * Timeline, which the runtime calls on each frame. Timeline plays a script, lets a stretch pass
 * between Mark and Since, does both once more for the rings, then quits the app so the two samples
 * can be read.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Automation;
using Engine.Hosting;
using Engine.Logging;
using Engine.Platform;
using Zonkbox;
using Zonkbox.Core;
using Zonkbox.Scenes;

namespace Bench.Desktop;

/// <summary>
/// The real app in the desktop host under a display (run it under xvfb-run): CPU and frame rate
/// idle at home and while a looping sound's rings animate, beside the floor measured in the same run.
/// </summary>
public sealed class AppDesktopCostBenchmark : IBenchmark
{
    public string Name => "app-desktop-cost";

    public string Description => "CPU and frames/s of the app at home idle (ads off, on) and with a loop's rings, beside the floor (needs a display)";

    private const string ToHome = "waitfor \"#PrankSound 0\" 60\nwait 3\n";

    /// <summary>
    /// Continues from the screen where ToHome left the app, so it only works as the second script
    /// in the same host. The closing wait keeps the moments right after the click on #touchZone out
    /// of the measured stretch.
    /// </summary>
    private const string ToRings = """
        click "Airhorn"
        waitfor "#Sound 0"
        click "#Sound 0"
        waitfor "#touchZone"
        wait 1.5
        click "#autoToggle"
        wait 0.3
        click "#touchZone"
        wait 2
        """;

    public void Run(string[] args)
    {
        // Parsed with the invariant culture, so "2.5" means the same on every machine; a missing
        // or unreadable argument gives 10.
        double seconds = args.Length > 0 && double.TryParse(args[0], CultureInfo.InvariantCulture, out double s) ? s : 10;
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            Console.WriteLine("  no display: run under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            return;
        }
        // A driver already named in the environment wins over "dummy". This comes before the first
        // floor and both app runs, so they all start from the same setting.
        Environment.SetEnvironmentVariable("SDL_AUDIO_DRIVER", Environment.GetEnvironmentVariable("SDL_AUDIO_DRIVER") ?? "dummy");
        Log.WriteToStderr = false;

        // The floor holds the same device as the app (its buffer size); SDL's default buffer for reference.
        FloorFigures? floorIdle = FloorFigures.Measure("idle", 60, seconds);
        // No verdict below uses this figure; the idle goal is judged against floorIdle.
        FloorFigures? floorIdleDefault = FloorFigures.Measure("idle", 60, seconds, audioFrames: 0);
        var off = Measure(ads: false, seconds);
        var on = Measure(ads: true, seconds);
        if (off == null || on == null)
        {
            Console.WriteLine("  the desktop host could not start; skipped");
            return;
        }
        // The redraw floor has to come after the app runs, because it redraws at the rate the
        // rings really reached: 59.7 frames/s asks the floor for 60. That way the ratio compares
        // like with like, and a rate that rounds to 0 still asks for 1.
        int rate = (int)Math.Round(off.Value.Rings.Fps);
        FloorFigures? floorRedraw = FloorFigures.Measure("redraw", Math.Max(1, rate), seconds);

        Console.WriteLine($"  load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]} ({Environment.ProcessorCount} cores)");
        Console.WriteLine(Line($"floor idle, audio {Engine.Audio.AudioFormat.BufferFrames} frames", floorIdle?.CpuPercent, floorIdle?.FramesPerSecond));
        Console.WriteLine(Line("floor idle, audio SDL's default", floorIdleDefault?.CpuPercent, floorIdleDefault?.FramesPerSecond) + " (for reference)");
        Console.WriteLine(Line($"floor full redraw at {rate}/s", floorRedraw?.CpuPercent, floorRedraw?.FramesPerSecond));
        Report("idle at home, ads off", off.Value.Idle, floorIdle, goalPercent: 0.6, goalRatio: 1.3, both: false);
        Report("idle at home, ads on", on.Value.Idle, floorIdle, goalPercent: null, goalRatio: null, both: false);
        // NaN when the ads-off run used no measurable CPU. NaN fails the 1.5 comparison, so the
        // verdict then rests on the 0.6 % share alone. That share also rescues small figures: 0.30
        // % off and 0.50 % on is a ratio of 1.67, yet it holds because 0.50 is under 0.6.
        double adsRatio = off.Value.Idle.Cpu > 0 ? on.Value.Idle.Cpu / off.Value.Idle.Cpu : double.NaN;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  idle with ads on is {adsRatio:0.00} × ads off; goal at most 1.5 ×: {(adsRatio <= 1.5 || on.Value.Idle.Cpu <= 0.6 ? "holds" : "falls short")}"));
        // The rings must stay under both: a tenth of a core, and twice what the floor pays to redraw the window.
        Report("rings with a loop, ads off", off.Value.Rings, floorRedraw, goalPercent: 10, goalRatio: 2, both: true, minFps: 59);
    }

    /// <summary>
    /// A floor that could not be measured arrives as null: the CPU column then shows a dash and the
    /// frame rate is left blank, with the columns still aligned.
    /// </summary>
    private static string Line(string label, double? cpu, double? fps) =>
        string.Create(CultureInfo.InvariantCulture, $"  {label,-34} {(cpu is { } c ? $"{c,6:0.00} %" : "     -  "),9} {(fps is { } f ? $"{f,6:0.0} frames/s" : "")}");

    /// <param name="both">The share of a core and the ratio to the floor must both hold; otherwise either one is enough.</param>
    private static void Report(string label, Sample app, FloorFigures? floor, double? goalPercent, double? goalRatio, bool both, double minFps = 0)
    {
        string ratio = floor is { CpuPercent: > 0 } fl ? string.Create(CultureInfo.InvariantCulture, $", {app.Cpu / fl.CpuPercent:0.00} × the floor") : "";
        string goal = "";
        if (goalPercent != null)
        {
            bool underShare = app.Cpu < goalPercent;
            // False when the floor is missing or zero, so with both set a missing floor means
            // "falls short", while otherwise the share alone decides. Example for either-or: app
            // 0.70 %, floor 0.60 %, ratio 1.3 gives a limit of 0.78 %, so the goal holds although
            // 0.70 misses 0.6.
            bool underRatio = goalRatio != null && floor is { CpuPercent: > 0 } f && app.Cpu < goalRatio * f.CpuPercent;
            // The frame rate is a condition in both modes, so low CPU bought by dropping frames
            // does not pass; the default minimum of 0 leaves it without effect.
            bool holds = (both ? underShare && (goalRatio == null || underRatio) : underShare || underRatio) && app.Fps >= minFps;
            goal = string.Create(CultureInfo.InvariantCulture,
                $"; goal under {goalPercent} %{(goalRatio != null ? $" {(both ? "and" : "or")} {goalRatio} × the floor" : "")}{(minFps > 0 ? $", at least {minFps} frames/s" : "")}: {(holds ? "holds" : "falls short")}");
        }
        Console.WriteLine(Line(label, app.Cpu, app.Fps) + string.Create(CultureInfo.InvariantCulture,
            $", {app.Wakes:0.0} frames run/s, drawing {app.DrawMs:0.00} ms a frame; SDL's audio thread {app.AudioCpu:0.00} %, stream resting {app.RestingShare:0} % of the time") + ratio + goal
            + Environment.NewLine + "    threads: " + app.Threads);
    }

    /// <summary>
    /// Cpu, AudioCpu and RestingShare are percentages of the stretch's wall time. Fps counts frames
    /// drawn and Wakes counts frames run, drawn or not.
    /// </summary>
    private readonly record struct Sample(double Cpu, double Fps, double Wakes, double DrawMs, double AudioCpu, double RestingShare, string Threads);

    private static (Sample Idle, Sample Rings)? Measure(bool ads, double seconds)
    {
        string dir = Path.Combine(Path.GetTempPath(), "zonkbox-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            if (DesktopAppRun.Open(dir) is not { } host)
            {
                return null;
            }
            using (host)
            {
                // Configuration and the returning user's data must be in place before host.Run
                // starts the splash, and the timeline must be registered by then to see the
                // frames.
                AppSetup.Configure(new AppConfig { ShowAds = ads });
                DesktopAppRun.SeedReturningUser();
                var timeline = new Timeline(host, seconds);
                host.Runtime.AddService(timeline);
                host.Run(SceneNames.SPLASH);
                return (timeline.Idle, timeline.Rings);
            }
        }
        finally
        {
            try
            {
                // A folder that was never created raises DirectoryNotFoundException, which is an
                // IOException, so clean-up does not replace the result of the run.
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Drives the run: home, a measured idle stretch, the play panel with a loop, a measured stretch of rings.</summary>
    private sealed class Timeline : IFrameService
    {
        private readonly DesktopHost _host;
        private readonly double _seconds;
        private readonly Process _process = Process.GetCurrentProcess();
        private ScriptRunner? _script;
        /// <summary>
        /// 0 up to the end of the idle stretch, 1 during the rings; Next moves it on.
        /// </summary>
        private int _phase;
        private double _markAt;
        private TimeSpan _cpuAt;
        private int _framesAt;
        private int _drawnAt;
        private double _drawSeconds;
        private int _draws;
        private ThreadCpu? _threadsAt;
        private TimeSpan _restedAt;
        /// <summary>
        /// Null when the current device is of another type; the resting share is then reported as
        /// 0.
        /// </summary>
        private Engine.Audio.SdlAudioDevice? _sdl;
        private long _damagePixels;

        public Timeline(DesktopHost host, double seconds)
        {
            _host = host;
            _seconds = seconds;
            _script = Script(ToHome);
            // A measured stretch ends on a deadline even when nothing else wakes the host.
            HasPendingWork = true;
        }

        public Sample Idle { get; private set; }

        public Sample Rings { get; private set; }

        // Only while waiting for a script; during a measured stretch the host must be free to sleep.
        public bool HasPendingWork { get; private set; }

        private ScriptRunner Script(string text)
        {
            // QuitAtEnd is off because the app must live on after the script for the stretch to be
            // measured; Timeline decides when to quit.
            var runner = new ScriptRunner(_host.Runtime, ScriptParser.Parse(text, "benchmark"), _host.Screenshot) { QuitAtEnd = false };
            _host.Runtime.AddService(runner);
            return runner;
        }

        public void OnFrame(in FrameInfo frame)
        {
            if (_host.Runtime.LastFrameDrew && _host.Runtime.Renderer is Engine.Rendering.UiRenderer ui)
            {
                // Adds up on script frames too; Mark resets these totals so that only the stretch
                // counts.
                _drawSeconds += ui.LastRenderTime.TotalSeconds;
                _draws++;
                _damagePixels += (long)ui.LastDamage.Width * ui.LastDamage.Height;
            }
            if (_script is { Finished: true } done)
            {
                if (done.Failed)
                {
                    Console.WriteLine("  script step failed: " + done.FailureMessage);
                    App.Quit();
                    return;
                }
                _host.Runtime.RemoveService(done);
                // Clearing the script makes this branch run once per script; otherwise each later
                // frame would queue another stretch.
                _script = null;
                HasPendingWork = false;
                // The stretch starts once the runtime's background compiler has finished with what
                // the way here ran (the first app run of the process compiles for about a second
                // after reaching home): that is start-up's, not idle's.
                _ = Task.Run(async () =>
                {
                    TimeSpan waited = await ThreadCpu.WaitQuiet(".NET Tiered", TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(20));
                    // The wait ends on a pool thread, so the start is posted to the main thread,
                    // where OnFrame and Next use the same fields.
                    Engine.Routines.MainThread.Post(() => StartStretch(waited));
                });
            }
        }

        private void StartStretch(TimeSpan compilerSettled)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  stretch {_phase + 1}: the background compiler settled after {compilerSettled.TotalSeconds:0.0} s"));
            if (_host.Runtime.PendingWorkNames() is { Count: > 0 } pending)
            {
                Console.WriteLine("  pending work at the start of the stretch: " + string.Join(", ", pending));
            }
            // Marked after the printing above, so that work is not charged to the stretch.
            Mark();

            // Wake the host at the end of the stretch from outside, like a user would.
            _ = Task.Delay(TimeSpan.FromSeconds(_seconds)).ContinueWith(_ => Engine.Routines.MainThread.Post(Next));
        }

        private void Mark()
        {
            _sdl = Engine.AudioComponents.AudioSystem.Current.Device as Engine.Audio.SdlAudioDevice;
            _threadsAt = ThreadCpu.Now();
            _restedAt = _sdl?.Rested ?? TimeSpan.Zero;
            // Process caches its figures; without Refresh the later reading could repeat an old
            // one.
            _process.Refresh();
            _markAt = _host.Clock.Now;
            _cpuAt = _process.TotalProcessorTime;
            _framesAt = _host.FramesRun;
            _drawnAt = _host.FramesDrawn;
            _drawSeconds = 0;
            _draws = 0;
            _damagePixels = 0;
        }

        private Sample Since()
        {
            _process.Refresh();
            // The time that really passed, not the requested seconds, so a late wake-up does not
            // inflate the shares: 0.06 s of CPU over 10 s is 0.6 %.
            double wall = _host.Clock.Now - _markAt;
            var threadsNow = ThreadCpu.Now();
            double audio = threadsNow.SecondsSince(_threadsAt!, "SDLAudio");
            double cpu = (_process.TotalProcessorTime - _cpuAt).TotalSeconds;
            // Whatever the live threads do not account for was spent by threads that ended meanwhile.
            double ended = cpu - threadsNow.LiveSecondsSince(_threadsAt!);
            string endedNames = threadsNow.Ended(_threadsAt!);
            string threads = threadsNow.Top(_threadsAt!, wall) + string.Create(CultureInfo.InvariantCulture,
                $"; threads that ended meanwhile {Math.Max(0, 100 * ended / wall):0.00} %{(endedNames.Length > 0 ? $" ({endedNames})" : "")}");
            return new Sample(100 * cpu / wall, (_host.FramesDrawn - _drawnAt) / wall, (_host.FramesRun - _framesAt) / wall,
                _draws == 0 ? 0 : 1000 * _drawSeconds / _draws, 100 * audio / wall, 100 * ((_sdl?.Rested ?? TimeSpan.Zero) - _restedAt).TotalSeconds / wall, threads);
        }

        /// <summary>
        /// Walks each canvas depth first and lists the objects that carry a LayerCache, with
        /// whether its picture was drawn.
        /// </summary>
        private static string KeptPictures()
        {
            var found = new List<string>();
            void Walk(Engine.Core.GameObject go)
            {
                if (go.GetComponent<Engine.UI.LayerCache>() is { } cache)
                {
                    found.Add($"{go.name} {(cache.DrewPicture ? "drawn" : "not drawn")}");
                }
                foreach (var child in go.children)
                {
                    Walk(child);
                }
            }
            foreach (var canvas in Engine.UI.UiSystem.Current.SortedCanvases)
            {
                Walk(canvas.gameObject);
            }
            return found.Count == 0 ? "none" : string.Join(", ", found);
        }

        private void Next()
        {
            // The first call sees 0, closes the idle stretch and starts the second script, with
            // pending work switched back on so the host keeps ticking for it. The second call sees
            // 1 and finishes the run.
            if (_phase++ == 0)
            {
                Idle = Since();
                HasPendingWork = true;
                _script = Script(ToRings);
                return;
            }
            Rings = Since();
            // The totals still belong to the rings, as Mark has not run again: 60,000,000 pixels
            // over 600 draws prints 100 k. Math.Max avoids dividing by zero when nothing was
            // drawn.
            Console.WriteLine("  kept pictures at the end of the rings: " + KeptPictures()
                + string.Create(CultureInfo.InvariantCulture, $"; {_damagePixels / Math.Max(1, _draws) / 1000.0:0} k pixels drawn a frame"));
            App.Quit();
        }
    }
}
