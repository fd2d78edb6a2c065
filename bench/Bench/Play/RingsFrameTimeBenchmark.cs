using System.Diagnostics;
using System.Globalization;
using Engine.Hosting;
using Engine.Logging;
using Engine.UI;

namespace Bench.Play;

/// <summary>
/// Frame time on the play panel while a loop plays and the rings grow and the icon bounces: the whole
/// frame (input, fixed steps, tweens, layout, drawing into the software surface) measured on the wall
/// clock, at 540 × 960 and at 1080 × 1920.
/// </summary>
public sealed class RingsFrameTimeBenchmark : IBenchmark
{
    public string Name => "play-frame-time";

    public string Description => "frame time p50/p99 on the play panel while the rings animate (args: [frames])";

    public void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) && f > 0 ? f : 1500;
        Log.WriteToStderr = false;
        double small = Measure(540, 960, frames);
        double large = Measure(1080, 1920, frames / 3);
        // Headless: no display, so the budget is one frame at the default refresh; this is the frame's
        // work before any upload, so holding it is needed, not enough (app-frame-time has the window).
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  goal: whole-frame p99 within {Goals.FrameBudgetText()}: 540 × 960 {Goals.Verdict(small < Goals.FrameBudgetMs())}, 1080 × 1920 {Goals.Verdict(large < Goals.FrameBudgetMs())}"));
    }

    private static double Measure(int width, int height, int frames)
    {
        string data = Path.Combine(Path.GetTempPath(), "zonkbox-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataDir = data, Width = width, Height = height, NetworkProbe = () => true });
            host.RenderFrames = true;
            host.Start();
            UiSystem.Current.SetScreenSize(width, height);
            var panel = PlayBenchScene.Build(toneSeconds: 1);
            panel.ShowPanelPlay();
            host.Step(144);
            var zone = panel.touchZone!;
            zone.autoToggle!.isOn = true;
            zone.Press();
            zone.Release();
            host.Step(144);

            var times = new double[frames];
            var render = new double[frames];
            var renderer = UiSystem.Current.Renderer;
            int drawn = 0;
            for (int i = 0; i < frames; i++)
            {
                long start = Stopwatch.GetTimestamp();
                long rendered = renderer.FramesRendered;
                host.Step();
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                render[i] = renderer.LastRenderTime.TotalMilliseconds;
                if (renderer.FramesRendered > rendered) drawn++;
            }
            double p99 = Report($"{width} × {height}, whole frame", times);
            Report($"{width} × {height}, drawing", render);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {width} × {height}: {drawn} of {frames} frames drawn, animating {zone.IsAnimating}"));
            return p99;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static double Report(string what, double[] ms)
    {
        var sorted = ms.OrderBy(x => x).ToArray();
        double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {what,-28} mean {sorted.Average(),6:0.00}  p50 {P(0.5),6:0.00}  p99 {P(0.99),6:0.00}  max {sorted[^1],6:0.00} ms"));
        return P(0.99);
    }
}
