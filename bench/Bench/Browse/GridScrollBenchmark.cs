/*
 * Measures frame times of the real app's home grid under simulated finger drags, on a headless
 * host that renders its frames. Run configures the app, saves a player who has already consented,
 * starts at the splash scene and steps the host until the main scene is active. Scroll then plays
 * strokes through Step, first unmeasured as a warm-up and then with a callback that collects each
 * frame's time. The percentiles are compared with the frame budget from Goals, and the temporary
 * data folder is deleted at the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Automation;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.Scenes;
using Engine.UI;
using Zonkbox;
using Zonkbox.Core;
using Zonkbox.Scenes;

namespace Bench.Browse;

/// <summary>
/// Frame time on the home grid while a finger drags it up and down and lets it glide, at 540 × 960,
/// on the headless host drawing every frame (the same software drawing as the window).
/// </summary>
public sealed class GridScrollBenchmark : IBenchmark
{
    public string Name => "browse-grid-scroll";

    public string Description => "frame time while the category grid scrolls at 540x960, drawn every frame (args: [strokes] [ads: off|on, on adds the banner and the native tiles]; goal p99 within one display frame)";

    public void Run(string[] args)
    {
        // A missing or unreadable count becomes 40 strokes, which makes 2,880 measured frames at
        // 72 a stroke.
        int strokes = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int n) ? n : 40;
        bool ads = args.Length > 1 && args[1] == "on";
        Log.WriteToStderr = false;
        string dir = Directory.CreateTempSubdirectory("zonkbox-grid-").FullName;
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataDir = dir, NetworkProbe = () => true, Width = 540, Height = 960 }) { RenderFrames = true };
            // Configuration and the saved player both come before Start, so they are in place when
            // the splash scene begins.
            AppSetup.Configure(new AppConfig { ShowAds = ads, AdNetworks = ads ? new Zonkbox.Platform.AdNetworks(Zonkbox.Platform.AdSimulationSettings.Instant()) : null });
            // A user who has given consent already: the privacy dialog would hold the grid still.
            Zonkbox.Core.Persistence.SaveSystem.SavePlayer(new UserData { _isPrivacy = true });
            host.Start(SceneNames.SPLASH);
            host.RunUntil(() => SceneLoader.activeScene.name == SceneNames.MAIN, 60);
            // Lets the newly opened home screen run on for 1.5 s before a target is looked up on
            // it.
            host.RunFor(1.5);
            // Starts the drags on the element found as "Police", or at the centre of the 540 × 960
            // screen if it is not found.
            Vector2 at = TargetResolver.Resolve("Police")?.screenCentre ?? new Vector2(270, 480);

            // Warm-up strokes, then the measured ones.
            Scroll(host, at, 6, null);
            var frames = new List<double>();
            int drew = 0;
            // Every stepped frame is timed, drawn or not; drew counts the drawn ones so that the
            // report shows how many did the full work.
            Scroll(host, at, strokes, (ms, didDraw) =>
            {
                frames.Add(ms);
                drew += didDraw ? 1 : 0;
            });
            double[] v = frames.Order().ToArray();
            // Nearest-rank percentile on the sorted times: for 2,880 frames p99 is rank 2,852,
            // index 2,851.
            double P(double q) => v[Math.Min(v.Length - 1, (int)Math.Ceiling(q * v.Length) - 1)];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {v.Length} frames ({drew} drawn): median {P(0.5):0.00} ms, p95 {P(0.95):0.00}, p99 {P(0.99):0.00}, max {v[^1]:0.00}; goal p99 within {Goals.FrameBudgetText()}: {Goals.Verdict(P(0.99) < Goals.FrameBudgetMs())}"));
            // Counts only what is visible where the last glide ended, not the tiles that passed by
            // during the run.
            int natives = UiWalker.VisibleElements().Count(e => e.gameObject.GetComponent<Zonkbox.Ads.VandryNativeAdController>() != null);
            Console.WriteLine($"  ads {(ads ? "on" : "off")}: {natives} native tiles in view at the end");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  last draw: {UiSystem.Current.Renderer.LastGraphicCount} graphics in {UiSystem.Current.Renderer.LastRenderTime.TotalMilliseconds:0.00} ms"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Drags the grid by ±600 points over 30 frames, alternating, and lets it glide for 40 frames after each.</summary>
    private static void Scroll(HeadlessHost host, Vector2 at, int strokes, Action<double, bool>? frame)
    {
        for (int s = 0; s < strokes; s++)
        {
            // Even strokes drag towards negative y and odd ones back, so the grid moves to and fro
            // instead of staying at one end.
            float direction = s % 2 == 0 ? -1 : 1;
            Step(host, new PointerEvent(PointerPhase.Down, at), frame);
            for (int i = 1; i <= 30; i++)
            {
                // Moves 20 points a frame, reaching 600 at i = 30; the release below uses that
                // same position, so it adds no jump.
                Step(host, new PointerEvent(PointerPhase.Move, at + new Vector2(0, direction * 20 * i)), frame);
            }
            Step(host, new PointerEvent(PointerPhase.Up, at + new Vector2(0, direction * 600)), frame);
            // Frames without input, in which the released grid can glide; they are timed like the
            // others.
            for (int i = 0; i < 40; i++)
            {
                Step(host, null, frame);
            }
        }
    }

    /// <summary>
    /// Runs one host frame, with an optional input event queued before it. The clock starts after
    /// the injection and is read before the callback runs, so neither is part of the frame time. A
    /// null callback, as in the warm-up, discards the measurement.
    /// </summary>
    private static void Step(HeadlessHost host, InputEvent? input, Action<double, bool>? frame)
    {
        if (input != null)
        {
            host.Inject(input);
        }
        long start = Stopwatch.GetTimestamp();
        host.Step();
        frame?.Invoke(Stopwatch.GetElapsedTime(start).TotalMilliseconds, host.Runtime.LastFrameDrew);
    }
}
