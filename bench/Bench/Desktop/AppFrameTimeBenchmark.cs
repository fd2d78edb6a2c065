/*
 * Measures how long the app's frames take while the home grid is dragged and while a loop's rings
 * animate, and checks the 99th percentile against one display frame. Run listens to the log for
 * the display's refresh rate, runs the app once with a Timeline service, and then measures the
 * floor redrawing at that same rate. The Timeline alternates scripts with measured stretches.
 * During the first, a separate thread pushes mouse events into SDL's queue while the main thread
 * collects frame times. Delays end each stretch by posting Next to the main thread, which quits
 * the app after the second.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Automation;
using Engine.Hosting;
using Engine.Logging;
using Engine.Platform;
using SDL;
using Zonkbox;
using Zonkbox.Core;
using Zonkbox.Scenes;
using static SDL.SDL3;

namespace Bench.Desktop;

/// <summary>
/// The real app in a window (run it under xvfb-run): each frame's time from its events to its
/// present (upload included) and the CPU, while a finger drags the home grid up and down and lets it
/// glide, and while a loop's rings animate on the play panel; the floor's full redraw at the same
/// rate is measured in the same run.
/// </summary>
public sealed partial class AppFrameTimeBenchmark : IBenchmark
{
    private const string ToHome = "waitfor \"#PrankSound 0\" 60\nwait 2\n";

    /// <summary>
    /// The drags before it leave the grid wherever the last glide ended, so the script first lets
    /// it rest and drags it twice before clicking a sound.
    /// </summary>
    private const string ToRings = """
        wait 1
        drag "#homeList" 0 800
        wait 0.6
        drag "#homeList" 0 800
        wait 1.2
        click "Airhorn"
        waitfor "#Sound 0"
        click "#Sound 0"
        waitfor "#touchZone"
        wait 1.5
        click "#autoToggle"
        wait 0.3
        click "#touchZone"
        wait 1
        """;

    public string Name => "app-frame-time";

    public string Description => "frame time (events to present) and CPU of the app scrolling the home grid and with a loop's rings, beside the floor (args: [seconds=8]; needs a display)";

    public void Run(string[] args)
    {
        // Zero and negative lengths fall back to 8 seconds too, because the figures are divided by
        // the stretch's wall time.
        double seconds = args.Length > 0 && double.TryParse(args[0], CultureInfo.InvariantCulture, out double s) && s > 0 ? s : 8;
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            Console.WriteLine("  no display: run under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            return;
        }
        Environment.SetEnvironmentVariable("SDL_AUDIO_DRIVER", Environment.GetEnvironmentVariable("SDL_AUDIO_DRIVER") ?? "dummy");
        Log.WriteToStderr = Environment.GetEnvironmentVariable("BENCH_LOG") == "1";
        int refresh = 0;
        // The refresh rate is picked out of the app's own log lines. If several match, the last
        // one wins, and if none does, refresh stays 0 and 60 Hz is taken.
        void OnLog(LogLevel level, string line)
        {
            if (RefreshLine().Match(line) is { Success: true } m)
            {
                refresh = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            }
        }
        // Subscribed before the host opens, so a line logged during opening is caught too. The
        // finally block must unsubscribe, as the event is static and would keep calling this
        // handler after the benchmark.
        Log.MessageLogged += OnLog;
        Stretch? scroll, rings;
        string dir = Directory.CreateTempSubdirectory("zonkbox-frames-").FullName;
        try
        {
            if (DesktopAppRun.Open(dir) is not { } host)
            {
                return;
            }
            using (host)
            {
                AppSetup.Configure(new AppConfig { ShowAds = false });
                DesktopAppRun.SeedReturningUser();
                var timeline = new Timeline(host, seconds);
                host.Runtime.AddService(timeline);
                host.Run(SceneNames.SPLASH);
                // A failed script quits the app early, so one or both stretches stay null and
                // Report says that no frames were measured.
                if (timeline.Failure != null)
                {
                    Console.WriteLine("  " + timeline.Failure);
                }
                (scroll, rings) = (timeline.Scroll, timeline.Rings);
            }
        }
        finally
        {
            Log.MessageLogged -= OnLog;
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        int display = refresh > 0 ? refresh : 60;
        // The time one refresh leaves for a frame: 16.67 ms at 60 Hz, 6.94 ms at 144 Hz.
        double budget = 1000.0 / display;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  display refresh {(refresh > 0 ? $"{refresh} Hz" : "not reported (60 Hz taken)")}: one frame is {budget:0.00} ms; machine load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]} on {Environment.ProcessorCount} cores"));
        // Runs after the host has been disposed, so app and floor do not compete for the
        // processor.
        FloorFigures? floor = FloorFigures.Measure("redraw", display, seconds);
        if (floor != null)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  floor full redraw at {display}/s: {floor.CpuPercent:0.00} % of a core, {floor.FramesPerSecond:0.0} frames/s"));
        }
        Report("scrolling the home grid", scroll, budget, floor, continuous: false);
        Report("rings with a loop", rings, budget, floor, continuous: true);
    }

    /// <summary>
    /// FrameMs holds the working time of drawn frames, and DrawnIntervalMs the time from one drawn
    /// frame to the next. A frame can be quick and still come late, which only the second shows.
    /// </summary>
    private sealed record Stretch(double[] FrameMs, double[] DrawnIntervalMs, double CpuPercent, double DrawnPerSecond);

    /// <param name="continuous">True where something moves all the time, so a long gap between drawn frames is a missed frame, not a pause.</param>
    private static void Report(string label, Stretch? s, double budget, FloorFigures? floor, bool continuous)
    {
        if (s is not { FrameMs.Length: > 0 })
        {
            Console.WriteLine($"  {label}: no frames measured (the run ended early; BENCH_LOG=1 shows the app's log)");
            return;
        }
        // Sorted in ascending order, so the last element, f[^1], is the maximum.
        double[] f = s.FrameMs.Order().ToArray();
        double[] gaps = s.DrawnIntervalMs.Order().ToArray();
        double p99 = Bench.UI.BenchHosts.Percentile(f, 0.99);
        string ratio = floor is { CpuPercent: > 0 } fl ? string.Create(CultureInfo.InvariantCulture, $" ({s.CpuPercent / fl.CpuPercent:0.00} × the floor)") : "";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {label,-24} frame p50 {Bench.UI.BenchHosts.Percentile(f, 0.5),6:0.00}  p99 {p99,6:0.00}  max {f[^1],6:0.00} ms over {f.Length} frames; " +
            $"{s.DrawnPerSecond:0.0} drawn/s{(continuous && gaps.Length > 0 ? $", gap between drawn frames p99 {Bench.UI.BenchHosts.Percentile(gaps, 0.99):0.00} max {gaps[^1]:0.00} ms" : "")}; CPU {s.CpuPercent:0.00} %{ratio}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {"",-24} goal: frame p99 within one display frame ({budget:0.00} ms): {(p99 <= budget ? "holds" : "falls short")}"));
    }

    /// <summary>Home, a measured stretch of drags on the grid, the play panel with a loop, a measured stretch of rings.</summary>
    private sealed class Timeline : IFrameService
    {
        private readonly DesktopHost _host;
        private readonly double _seconds;
        private readonly Process _process = Process.GetCurrentProcess();
        private readonly List<double> _frames = new();
        private readonly List<double> _gaps = new();
        private ScriptRunner? _script;
        private int _phase;
        private bool _measuring;
        private bool _previousDrew;
        /// <summary>
        /// NaN means no frame has been drawn yet in this stretch, so the first one only sets the
        /// starting point and adds no gap.
        /// </summary>
        private double _lastDrawnAt = double.NaN;
        private double _markAt;
        private TimeSpan _cpuAt;
        private int _drawnAt;
        /// <summary>
        /// Written on the main thread and read by the drag thread, so it is volatile to make the
        /// change visible there.
        /// </summary>
        private volatile bool _stop;

        public Timeline(DesktopHost host, double seconds)
        {
            _host = host;
            _seconds = seconds;
            _script = Script(ToHome);
        }

        public Stretch? Scroll { get; private set; }

        public Stretch? Rings { get; private set; }

        public string? Failure { get; private set; }

        private ScriptRunner Script(string text)
        {
            var runner = new ScriptRunner(_host.Runtime, ScriptParser.Parse(text, "benchmark"), _host.Screenshot) { QuitAtEnd = false };
            _host.Runtime.AddService(runner);
            return runner;
        }

        public void OnFrame(in FrameInfo frame)
        {
            if (_measuring)
            {
                // The host's figure is the previous frame's: this one is still running.
                if (_previousDrew)
                {
                    _frames.Add(_host.LastFrameSeconds * 1000);
                }
            }
            // Updated only after the test above, which needs the value the previous call stored.
            _previousDrew = _host.Runtime.LastFrameDrew;
            if (_measuring && _previousDrew)
            {
                // Frames that did not draw are skipped, so a gap spans them: draws at 0, 17 and 50
                // ms give gaps of 17 and 33 ms.
                double now = _host.Clock.Now;
                if (!double.IsNaN(_lastDrawnAt))
                {
                    _gaps.Add((now - _lastDrawnAt) * 1000);
                }
                _lastDrawnAt = now;
            }
            // Goes no further while a script is running, or during a stretch, when _script is
            // null. The steps below therefore run once per script.
            if (_script is not { Finished: true } done)
            {
                return;
            }
            _host.Runtime.RemoveService(done);
            _script = null;
            if (done.Failed)
            {
                Failure = "script step failed: " + done.FailureMessage;
                App.Quit();
                return;
            }
            Mark();
            if (_phase == 0)
            {
                // The strokes start on a tile found by its name, or at a fixed point when it
                // cannot be found.
                Vector at = TargetResolver.Resolve("Police")?.screenCentre is { } p ? new Vector(p.X, p.Y) : new Vector(270, 480);
                // The strokes need real sleeps, which would stall the frames being measured if
                // they ran on the main thread. As a background thread it cannot keep the process
                // alive.
                new Thread(() => Drag(at)) { IsBackground = true, Name = "drags" }.Start();
            }
            _ = Task.Delay(TimeSpan.FromSeconds(_seconds)).ContinueWith(_ => Engine.Routines.MainThread.Post(Next));
        }

        private readonly record struct Vector(float X, float Y);

        /// <summary>Strokes of 600 pixels up and down over about a quarter second, each let go to glide, as a finger would.</summary>
        private void Drag(Vector at)
        {
            IntPtr window = _host.WindowHandle;
            // Even strokes go up and odd ones down from the same starting point, so the grid moves
            // back and forth instead of staying at one end.
            for (int s = 0; !_stop; s++)
            {
                float direction = s % 2 == 0 ? -1 : 1;
                Bench.UI.BenchHosts.PushMouseButton(window, true, at.X, at.Y);
                // Thirty steps of 20 pixels with 8 ms sleeps make 600 pixels in at least 240 ms.
                // _stop is checked at each step, so a stroke ends soon after the stretch does.
                for (int i = 1; i <= 30 && !_stop; i++)
                {
                    Thread.Sleep(8);
                    PushMotion(window, at.X, at.Y + direction * 20 * i, direction * 20);
                }
                // Sent even when _stop cut the stroke short, so the button is not left held down
                // for the script that follows.
                Bench.UI.BenchHosts.PushMouseButton(window, false, at.X, at.Y + direction * 600);
                Thread.Sleep(400);
            }
        }

        /// <summary>
        /// Empties both lists and forgets the last drawn frame, so nothing from the script or an
        /// earlier stretch is counted. Since depends on the marks taken here.
        /// </summary>
        private void Mark()
        {
            _process.Refresh();
            _markAt = _host.Clock.Now;
            _cpuAt = _process.TotalProcessorTime;
            _drawnAt = _host.FramesDrawn;
            _frames.Clear();
            _gaps.Clear();
            _lastDrawnAt = double.NaN;
            _measuring = true;
        }

        /// <summary>
        /// Collecting stops first, and the lists are copied to arrays because the next Mark clears
        /// them.
        /// </summary>
        private Stretch Since()
        {
            _measuring = false;
            _process.Refresh();
            double wall = _host.Clock.Now - _markAt;
            return new Stretch(_frames.ToArray(), _gaps.ToArray(), 100 * (_process.TotalProcessorTime - _cpuAt).TotalSeconds / wall, (_host.FramesDrawn - _drawnAt) / wall);
        }

        /// <summary>
        /// The first call stops the drags before the second script starts, so the two do not fight
        /// over the pointer. OnFrame then marks the rings stretch when that script is done.
        /// </summary>
        private void Next()
        {
            if (_phase++ == 0)
            {
                _stop = true;
                Scroll = Since();
                _script = Script(ToRings);
                return;
            }
            Rings = Since();
            App.Quit();
        }
    }

    /// <summary>
    /// Pushes one mouse move with the left button marked as held, so that it belongs to the drag.
    /// SDL copies the event into its queue, so a local variable is enough, and pushing from the
    /// drag thread is allowed.
    /// </summary>
    private static unsafe void PushMotion(IntPtr window, float x, float y, float dy)
    {
        var e = new SDL_Event();
        e.motion.type = SDL_EventType.SDL_EVENT_MOUSE_MOTION;
        e.motion.windowID = SDL_GetWindowID((SDL_Window*)window);
        e.motion.state = SDL_MouseButtonFlags.SDL_BUTTON_LMASK;
        e.motion.x = x;
        e.motion.y = y;
        e.motion.yrel = dy;
        SDL_PushEvent(&e);
    }

    /// <summary>
    /// Group 1 holds whole digits only, which is what int.Parse in OnLog relies on.
    /// </summary>
    [GeneratedRegex(@"Display refresh (\d+) Hz")]
    private static partial Regex RefreshLine();
}
