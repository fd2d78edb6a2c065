/*
 * Measures how much processor time the desktop host uses while a scene has nothing to draw, first
 * empty and then with 50 components on a fixed step. Run chooses the length and video driver,
 * takes a floor figure for comparison where the driver allows it, and judges what Measure returns.
 * Measure schedules a start mark and an end mark as posts to the main thread, then blocks in
 * host.Run until the end mark quits the app.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Platform;
using Engine.Routines;
using Engine.Scenes;
using Engine.Timing;
using SkiaSharp;

namespace Bench.EngineBench;

/// <summary>CPU the desktop host uses while nothing changes, in a window (SDL's offscreen driver when there is no display).</summary>
public sealed class DesktopIdleBenchmark : IBenchmark
{
    public string Name => "engine-desktop-idle";

    public string Description => "% of a core while idle (static scene, beside the floor; and with 50 fixed-step components) (args: [seconds] [video driver]; the idle path needs a display)";

    private sealed class StaticRenderer : IFrameRenderer
    {
        public int Draws;

        /// <summary>
        /// Never asks for a redraw, so the draw count printed at the end shows how often the host
        /// drew for reasons of its own.
        /// </summary>
        public bool NeedsRedraw => false;

        public void Render(SKCanvas canvas, int pixelWidth, int pixelHeight)
        {
            Draws++;
            canvas.Clear(SKColors.DarkSlateBlue);
        }
    }

    private sealed class Countdown : Component
    {
        /// <summary>
        /// Large enough not to run out: a million seconds, against a run of seconds. The
        /// subtraction is the work being measured.
        /// </summary>
        public float Left = 1e6f;

        protected override void FixedUpdate() => Left -= Time.deltaTime;
    }

    public void Run(string[] args)
    {
        // A missing or unreadable argument gives 10 seconds.
        double seconds = args.Length > 0 && double.TryParse(args[0], out double s) ? s : 10;
        // The window system's driver under a display (SDL's offscreen driver cannot sleep on events).
        string driver = args.Length > 1 ? args[1] : string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? "offscreen" : "x11";
        Log.WriteToStderr = false;
        // Left null with the offscreen driver, where the static scene is not judged and a floor
        // would have no use.
        Bench.Desktop.FloorFigures? floor = driver == "offscreen" ? null : Bench.Desktop.FloorFigures.Measure("idle", 60, seconds);
        double still = Measure("static scene", seconds, 0, driver);
        double ticking = Measure("50 fixed-step components", seconds, 50, driver);
        Console.WriteLine("  " + Goals.Load());
        Console.WriteLine(driver == "offscreen"
            ? $"  static scene: goal under {Goals.IdlePercent} %: not judged, SDL's offscreen driver cannot sleep on events (run under xvfb-run)"
            : "  static scene: " + Goals.Idle(still, floor?.CpuPercent));
        // Components with a fixed step do have work: the cost of ticking them, not of idling.
        Console.WriteLine($"  50 fixed-step components: goal under 1 % of a core: {Goals.Verdict(ticking < 1)}");
    }

    private static double Measure(string label, double seconds, int tickers, string driver)
    {
        string dir = Path.Combine(Path.GetTempPath(), "zonkbox-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new DesktopHost(new EngineOptions { DataDir = dir, VideoDriver = driver });
            var renderer = new StaticRenderer();
            host.Runtime.Renderer = renderer;
            SceneLoader.Register("Idle", () =>
            {
                for (int i = 0; i < tickers; i++)
                {
                    new GameObject($"t{i}").AddComponent<Countdown>();
                }
            });
            // These locals are shared with the two posted actions below: the first fills the start
            // values, the second subtracts them.
            TimeSpan cpuStart = default;
            double wallStart = 0;
            int framesStart = 0;
            var process = Process.GetCurrentProcess();
            // Let start-up and the JIT's second-tier compiles settle, then measure; both marks run on the
            // main thread, woken by the post.
            _ = Task.Delay(3000).ContinueWith(_ => MainThread.Post(() =>
            {
                // Process caches its figures, so without Refresh the processor time could be an
                // old reading.
                process.Refresh();
                cpuStart = process.TotalProcessorTime;
                wallStart = host.Clock.Now;
                framesStart = host.FramesRun;
            }));
            double cpuSeconds = 0, wall = 0;
            int frames = 0;
            // Both delays start together, so 10 seconds means marks near 3 s and 13 s. The wall
            // time is still read from the clock, because a post may run late.
            _ = Task.Delay(TimeSpan.FromSeconds(3 + seconds)).ContinueWith(_ => MainThread.Post(() =>
            {
                process.Refresh();
                cpuSeconds = (process.TotalProcessorTime - cpuStart).TotalSeconds;
                wall = host.Clock.Now - wallStart;
                frames = host.FramesRun - framesStart;
                App.Quit();
            }));
            // Blocks until the second mark quits, so the figures below are filled in by then.
            host.Run("Idle");
            Console.WriteLine($"{label} ({driver}): {100 * cpuSeconds / wall:0.00} % of a core over {wall:0.0} s, {frames / wall:0.0} frames/s, {renderer.Draws} draws in all");
            // The processor time covers all threads of the process: 0.2 s spent over 10 s is 2 %
            // of one core, and several busy threads can exceed 100 %.
            return 100 * cpuSeconds / wall;
        }
        finally
        {
            try
            {
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
