/*
 * Builds the play panel on a headless host, presses its touch zone once with auto toggle on, then
 * steps the host frame by frame and times redraws of that frame's damage on the CPU. Collect lists
 * the graphics and Ancestors leads to the layer caches above them, once, before the measuring
 * loop. Run then alternates stretches with the caches on and off, and only the stretches with them
 * off measure single graphics. Time does the measuring for both. The order matters: the scene is
 * running and the surface has been drawn whole before partial damage is timed.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Rendering;
using Engine.UI;
using SkiaSharp;

namespace Bench.Play;

/// <summary>
/// Where the play panel's drawing goes while a loop plays: each frame's damage is drawn into a kept
/// surface as the window does, then again with each graphic left out in turn; the difference is that
/// graphic's share. A tool for finding what to make cheaper, not a benchmark with a goal.
/// </summary>
public sealed class PlayDrawProfileTool : IBenchmark
{
    public string Name => "play-draw-profile";

    public string Description => "the play panel's drawing while the rings animate, graphic by graphic (args: [frames=120] [WxH=540x960])";

    public void Run(string[] args)
    {
        // A missing, unparsable or non-positive count falls back to 120.
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) && f > 0 ? f : 120;
        (int width, int height) = (540, 960);
        // Both halves must parse or the default size stays: "720x1280" is taken, "720" is not.
        if (args.Length > 1 && args[1].Split('x') is [var w, var h] && int.TryParse(w, out int pw) && int.TryParse(h, out int ph))
        {
            (width, height) = (pw, ph);
        }
        Log.WriteToStderr = false;
        string data = Path.Combine(Path.GetTempPath(), "zonkbox-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataDir = data, Width = width, Height = height, NetworkProbe = () => true });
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

            UiRenderer renderer = UiSystem.Current.Renderer;
            using var surface = new SKBitmap(new SKImageInfo(width, height, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
            using var canvas = new SKCanvas(surface);
            // Later passes redraw only the damaged rectangle, so the surface first needs one
            // complete picture.
            renderer.Damage(width, height, wholeSurface: true);
            renderer.Render(canvas, surface);

            var graphics = new List<Graphic>();
            foreach (Canvas c in UiSystem.Current.SortedCanvases)
            {
                Collect(c.gameObject, graphics);
            }
            // One cache can sit above many graphics; Distinct keeps it from being listed once per
            // graphic.
            var caches = graphics.Select(g => g.gameObject).Distinct().SelectMany(Ancestors).Distinct()
                .Select(go => go.GetComponent<LayerCache>()).OfType<LayerCache>().ToList();
            if (Environment.GetEnvironmentVariable("PROFILE_SHOTS") is { Length: > 0 } shots)
            {
                // The last pass switches the caches back on and overwrites kept.png, so that
                // picture shows them after a switch off and on.
                foreach (bool on in new[] { true, false, true })
                {
                    foreach (LayerCache cache in caches) cache.enabled = on;
                    host.Step(); host.Step();
                    canvas.Clear(SKColors.Black);
                    renderer.Render(canvas, surface);
                    Engine.Hosting.Png.Write(surface, Path.Combine(shots, on ? "kept.png" : "inplace.png"));
                }
            }
            // Indexed like the graphics list: summed milliseconds saved by leaving that graphic
            // out. In the two arrays below, index 0 is caches off and index 1 caches on.
            var without = new double[graphics.Count];
            double[] whole = new double[2];
            int[] counted = new int[2];
            long area = 0;
            const int Repeats = 3;
            // Stretches with the kept pictures and without them take turns, so a change in the machine's load falls on both.
            for (int i = 0; i < frames; i++)
            {
                // Frames 0 to 14 run with caches, 15 to 29 without, 30 to 44 with them again. A
                // run of 15 frames or fewer therefore yields no per-graphic figures.
                bool kept = i / 15 % 2 == 0;
                foreach (LayerCache cache in caches)
                {
                    cache.enabled = kept;
                }
                host.Step();
                SKRectI damage = renderer.Damage(width, height, wholeSurface: false);
                // An undamaged frame adds nothing to the times or their counts, yet still counts
                // in the average damage area, which divides by all frames.
                if (damage.IsEmpty)
                {
                    continue;
                }
                area += (long)damage.Width * damage.Height;
                whole[kept ? 1 : 0] += Time(canvas, surface, renderer, damage, Repeats);
                counted[kept ? 1 : 0]++;
                if (kept)
                {
                    if (i == 14)
                    {
                        Console.WriteLine("  kept pictures drawn: " + string.Join(", ", caches.Select(c => $"{c.gameObject.name} {c.DrewPicture}")));
                    }
                    continue;
                }
                double all = Time(canvas, surface, renderer, damage, Repeats);
                for (int g = 0; g < graphics.Count; g++)
                {
                    // Skipping a graphic that is now disabled also keeps the line after the timing
                    // from switching it on.
                    if (!graphics[g].enabled)
                    {
                        continue;
                    }
                    graphics[g].enabled = false;
                    // No host step runs while the graphic is off, so only the drawing differs.
                    // With 2.0 ms for everything and 1.7 ms without it, 0.3 ms is added; timing
                    // noise can make a difference negative.
                    without[g] += all - Time(canvas, surface, renderer, damage, Repeats);
                    graphics[g].enabled = true;
                }
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {width} × {height}: damage {area / frames / 1000.0:0} k pixels a frame ({100.0 * area / frames / (width * height):0} % of the surface); load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  drawing {whole[0] / Math.Max(1, counted[0]):0.000} ms a frame drawn whole, {whole[1] / Math.Max(1, counted[1]):0.000} ms with {caches.Count} kept pictures"));
            Console.WriteLine("  each graphic's share, drawn whole:");
            // Only frames with caches off fed these sums, so they are divided by that count; Max
            // avoids dividing by zero when there were none.
            foreach (var (g, cost) in graphics.Select((g, i) => (g, without[i] / Math.Max(1, counted[0]))).OrderByDescending(x => x.Item2).Take(20))
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {cost,7:0.000} ms  {g.GetType().Name,-12} {g.gameObject.path}"));
            }
        }
        finally
        {
            // The host is disposed on leaving the try block, before its data folder is deleted. A
            // failed delete must not hide the results.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Returns the fastest repeat in milliseconds, since other work on the machine can only
    /// lengthen a run. Clip and clear start each repeat from the same black rectangle and leave the
    /// rest of the surface alone.
    /// </summary>
    private static double Time(SKCanvas canvas, SKBitmap surface, UiRenderer renderer, SKRectI damage, int repeats)
    {
        double best = double.MaxValue;
        for (int r = 0; r < repeats; r++)
        {
            long start = Stopwatch.GetTimestamp();
            int save = canvas.Save();
            canvas.ClipRect(SKRect.Create(damage.Left, damage.Top, damage.Width, damage.Height));
            canvas.Clear(SKColors.Black);
            renderer.Render(canvas, surface);
            canvas.RestoreToCount(save);
            canvas.Flush();
            best = Math.Min(best, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return best;
    }

    /// <summary>
    /// Starts with the object itself, so a cache beside the graphic is found too, and ends at the
    /// root.
    /// </summary>
    private static IEnumerable<GameObject> Ancestors(GameObject go)
    {
        for (GameObject? a = go; a != null; a = a.parent)
        {
            yield return a;
        }
    }

    /// <summary>
    /// Walks depth first; an inactive object cuts off its whole subtree.
    /// </summary>
    private static void Collect(GameObject go, List<Graphic> into)
    {
        if (!go.activeSelf)
        {
            return;
        }
        foreach (Component c in go.components)
        {
            if (c is Graphic g && g.enabled)
            {
                into.Add(g);
            }
        }
        foreach (GameObject child in go.children)
        {
            Collect(child, into);
        }
    }
}
