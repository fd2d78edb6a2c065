/*
 * Measures full gallery redraws in two passes. DrawOnly steps a headless host by hand, timing each
 * step and reading the renderer's own figure after it; DrawAndUpload lets the desktop host run its
 * paced loop and divides the process's CPU time by the frames drawn. In the second pass a Sampler
 * records the starting values after a second of run-up, and a background thread ends the loop. The
 * headless host is disposed before the desktop host opens, and both passes read UiSystem.Current.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Gallery;
using Engine.Hosting;
using Engine.Logging;
using Engine.UI;

namespace Bench.UI;

/// <summary>Time to draw the widget gallery in full at 540 × 960: drawing alone (headless), and drawing plus upload on the desktop host.</summary>
public sealed class UiFrameBenchmark : IBenchmark
{
    public string Name => "ui-frame";

    public string Description => "full redraw of the widget gallery at 540x960: draw, and draw + upload on the desktop host (args: [video driver] [frames])";

    public void Run(string[] args)
    {
        string? video = BenchHosts.VideoDriver(args);
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) ? f : 600;
        DrawOnly(frames);
        // The frame count becomes a running time at 144 frames a second: 600 frames give about 4.2
        // s, and small counts are raised to one second.
        DrawAndUpload(video, Math.Max(1, frames / 144.0));
    }

    private static void DrawOnly(int frames)
    {
        Log.WriteToStderr = false;
        using var host = new HeadlessHost(new EngineOptions { DataDir = BenchHosts.DataDir, Width = 540, Height = 960 });
        host.RenderFrames = true;
        GalleryScene.Register();
        host.Start(GalleryScene.Name);
        UiRendererProbe probe = new(UiSystem.Current);
        // Unmeasured steps first, so that JIT compilation and first-use work mostly stay out of
        // the figures.
        for (int i = 0; i < 120; i++)
        {
            Redraw.Request();
            host.Step();
        }
        var ms = new double[frames];
        var step = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            Redraw.Request();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            step[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // Read straight after the step, because the renderer exposes just its latest time.
            ms[i] = probe.LastRenderMs;
        }
        // Percentile indexes into sorted data. Sorting the arrays separately breaks their pairing
        // by frame, which nothing below uses.
        Array.Sort(ms);
        Array.Sort(step);
        Console.WriteLine($"draw only (headless, {frames} full redraws, {UiSystem.Current.Renderer.LastGraphicCount} graphics):");
        Console.WriteLine($"  render ms: mean {ms.Average():0.000}  p50 {BenchHosts.Percentile(ms, 0.5):0.000}  p99 {BenchHosts.Percentile(ms, 0.99):0.000}");
        Console.WriteLine($"  whole frame ms: mean {step.Average():0.000}  p99 {BenchHosts.Percentile(step, 0.99):0.000}; goal p99 within {Goals.FrameBudgetText()}: {Goals.Verdict(BenchHosts.Percentile(step, 0.99) < Goals.FrameBudgetMs())}");
    }

    private static void DrawAndUpload(string? video, double seconds)
    {
        using var host = BenchHosts.Desktop(video);
        if (host == null)
        {
            return;
        }
        // The extra component asks for a redraw on each update; a gallery at rest would otherwise
        // give few frames to measure.
        global::Engine.Scenes.SceneLoader.Register("bench-gallery-redraw", () =>
        {
            GalleryScene.Build();
            new GameObject("redraw").AddComponent<BenchHosts.RedrawEveryFrame>();
        });
        TimeSpan cpu0 = default;
        int drawn0 = 0;
        var wall = new Stopwatch();
        host.Runtime.AddService(new Sampler(TimeSpan.FromSeconds(1), () =>
        {
            cpu0 = BenchHosts.Cpu();
            drawn0 = host.FramesDrawn;
            wall.Start();
        }));
        // The sampler waits one second, so quitting after 1 + seconds leaves about the wanted time
        // to measure.
        BenchHosts.QuitAfter(host.Runtime, TimeSpan.FromSeconds(1 + seconds));
        host.Run("bench-gallery-redraw");
        TimeSpan cpu = BenchHosts.Cpu() - cpu0;
        int drawn = host.FramesDrawn - drawn0;
        double elapsed = wall.Elapsed.TotalSeconds;
        Console.WriteLine($"draw + upload (desktop host, SDL video \"{video ?? "default"}\", paced at the target frame rate):");
        Console.WriteLine($"  {drawn} frames drawn in {elapsed:0.00} s ({drawn / elapsed:0} fps); render {UiSystem.Current.Renderer.LastRenderTime.TotalMilliseconds:0.000} ms last frame");
        // 1500 ms of CPU over 500 frames is 3 ms each. Max avoids dividing by zero, and the
        // verdict separately requires drawn > 0.
        double perFrame = cpu.TotalMilliseconds / Math.Max(1, drawn);
        int refresh = host.DisplayRefreshHz;
        Console.WriteLine($"  CPU per drawn frame {perFrame:0.000} ms (whole process, frame logic and audio thread included); goal within {Goals.FrameBudgetText(refresh)}: {Goals.Verdict(drawn > 0 && perFrame < Goals.FrameBudgetMs(refresh))}");
    }

    /// <summary>Runs an action once, a given real time after the first frame.</summary>
    internal sealed class Sampler(TimeSpan after, Action action) : IFrameService
    {
        /// <summary>
        /// Runs from construction, so time spent before the loop's first frame counts towards the
        /// delay.
        /// </summary>
        private readonly Stopwatch _watch = Stopwatch.StartNew();
        private bool _done;

        public void OnFrame(in FrameInfo frame)
        {
            if (!_done && _watch.Elapsed >= after)
            {
                // Set before the call, so an action that throws is not run again.
                _done = true;
                action();
            }
        }
    }

    private sealed class UiRendererProbe(UiSystem ui)
    {
        public double LastRenderMs => ui.Renderer.LastRenderTime.TotalMilliseconds;
    }
}
