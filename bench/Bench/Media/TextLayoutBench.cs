using System.Diagnostics;
using Engine.Text;
using SkiaSharp;

namespace Bench.Media;

/// <summary>Cost of laying out and drawing a screenful of labels: cold, cached, and after a text change.</summary>
public sealed class TextLayoutBench : IBenchmark
{
    public string Name => "text-layout";
    public string Description => "40 labels (Latin, Chinese, emoji, rich text): cold layout, cached layout, draw (goal: cached layout + draw p95 under 1 ms, cold layout p95 under 5 ms, no layout for equal values)";

    private static readonly string[] Samples =
    [
        "Airhorn", "Fart 💨", "Hairclipper", "有趣的声音", "Scary 👻", "Police 🚓", "Meme 😂🤡😜🙈",
        "Scissors ✂️", "<color=blue><link=https://t.test/terms > Terms of Service</link></color>",
        "To continue playing, you need to confirm that you agree our Terms of Service and have read our Privacy Policy",
        "小明 👨‍👩‍👧 Mom", "Skibidi 🕺", "Snoring 😴 zzz", "Explosion 💣 BOOM",
    ];

    public void Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) ? r : 200;
        var styles = new[]
        {
            new TextStyle { FontSize = 40, Bold = true, HorizontalAlignment = HorizontalAlignment.Center, Overflow = TextOverflow.Ellipsis, MaxLines = 1 },
            new TextStyle { FontSize = 30, HorizontalAlignment = HorizontalAlignment.Center },
        };
        string Text(int i, int round) => Samples[i % Samples.Length] + (round == 0 ? "" : $" {round}");

        using var fonts = new FontProvider();
        var labels = Enumerable.Range(0, 40).Select(_ => new TextLayout(fonts)).ToArray();
        using var surface = SKSurface.Create(new SKImageInfo(1080, 1920));
        var canvas = surface.Canvas;

        // Opening the faces and their shapers, which a host can do at start-up or on a worker thread.
        var sw = Stopwatch.StartNew();
        fonts.Preload();
        double preloadMs = sw.Elapsed.TotalMilliseconds;

        // First pass: the per-character cache is empty.
        sw.Restart();
        for (int i = 0; i < labels.Length; i++)
        {
            labels[i].Update(Text(i, 0), styles[i % 2], 480, 120);
            _ = labels[i].Size;
        }
        double firstMs = sw.Elapsed.TotalMilliseconds;

        // Warm the JIT (tiered compilation) so the figures show steady-state code, as in a running app.
        var warm = Stopwatch.StartNew();
        for (int round = 1; warm.ElapsedMilliseconds < 1500; round++)
        {
            for (int i = 0; i < labels.Length; i++)
            {
                labels[i].Update(Text(i, -round), styles[i % 2], 480, 120);
                _ = labels[i].Size;
            }
        }
        int warmLayouts = labels.Sum(l => l.LayoutCount);

        // Cold layout with warm font caches: every label's text changes.
        var cold = new List<double>();
        for (int round = 1; round <= rounds; round++)
        {
            sw.Restart();
            for (int i = 0; i < labels.Length; i++)
            {
                labels[i].Update(Text(i, round), styles[i % 2], 480, 120);
                _ = labels[i].Size;
            }
            cold.Add(sw.Elapsed.TotalMilliseconds);
        }

        // Cached: the same values are set again every frame, as a UI label does.
        var cached = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            sw.Restart();
            for (int i = 0; i < labels.Length; i++)
            {
                labels[i].Update(Text(i, rounds), styles[i % 2], 480, 120);
                _ = labels[i].Size;
            }
            cached.Add(sw.Elapsed.TotalMilliseconds);
        }

        // Draw: blobs are built on the first draw after a layout, then reused.
        sw.Restart();
        for (int i = 0; i < labels.Length; i++) labels[i].Draw(canvas, 20 + i % 2 * 540, 40 + i / 2 * 90);
        double firstDrawMs = sw.Elapsed.TotalMilliseconds;
        var draw = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            canvas.Clear(SKColors.White);
            sw.Restart();
            for (int i = 0; i < labels.Length; i++) labels[i].Draw(canvas, 20 + i % 2 * 540, 40 + i / 2 * 90);
            canvas.Flush();
            draw.Add(sw.Elapsed.TotalMilliseconds);
        }

        int layouts = labels.Sum(l => l.LayoutCount) - warmLayouts;
        Console.WriteLine($"font preload (faces, shapers):  {preloadMs,8:F3} ms");
        Console.WriteLine($"first layout of 40 labels:      {firstMs,8:F3} ms");
        Console.WriteLine($"cold layout of 40 labels:   median {Median(cold),8:F3} ms   p95 {P95(cold),8:F3} ms");
        Console.WriteLine($"cached layout of 40 labels: median {Median(cached),8:F3} ms   p95 {P95(cached),8:F3} ms");
        Console.WriteLine($"first draw (builds blobs):  {firstDrawMs,8:F3} ms");
        Console.WriteLine($"draw of 40 labels:          median {Median(draw),8:F3} ms   p95 {P95(draw),8:F3} ms");
        Console.WriteLine($"layouts run after warm-up: {layouts} (expected {40 * rounds}: setting equal values must not lay out again)");
        // A screen of labels set again every frame must cost a small part of one frame; a screen whose texts all change, under a third of it.
        Console.WriteLine($"goal: cached layout + draw p95 under 1 ms: {Goals.Verdict(P95(cached) + P95(draw) < 1)}; cold layout p95 under 5 ms: {Goals.Verdict(P95(cold) < 5)}; no layout for equal values: {Goals.Verdict(layouts == 40 * rounds)}");
        foreach (var l in labels) l.Dispose();
    }

    private static double Median(List<double> xs) => xs.Order().ElementAt(xs.Count / 2);
    private static double P95(List<double> xs) => xs.Order().ElementAt(Math.Min(xs.Count - 1, (int)(xs.Count * 0.95)));
}
