/*
 * Renders every sound of Lib.Definitions one after another and ranks them by render time. A single
 * stopwatch runs through three stages, which are the recipe filling a canvas, the mastering, and
 * the conversion to PCM with its peak scan, and each stage's share comes out by subtraction. The
 * best array keeps the minimum per stage under the definition's index, and the table and totals
 * are built from those minima.
 */
using System.Diagnostics;
using Zonkbox.Sounds;
using Zonkbox.Sounds.Dsp;
using Lib = Zonkbox.Sounds.SoundLibrary;

namespace Bench.SoundLibrary;

/// <summary>
/// Render time of each sound on one core, slowest first, split into the recipe (synthesis) and the
/// shared mastering: where to look when the library gets slow. Each sound is timed over a few rounds
/// and its fastest kept, so other work on the machine disturbs the figures less.
/// </summary>
public sealed class SoundTimingTool : IBenchmark
{
    public string Name => "sound-timing";
    public string Description => "render time per sound on one core, slowest first, recipe and mastering apart: [count=15] [rounds=2]";

    public void Run(string[] args)
    {
        int count = args.Length > 0 && int.TryParse(args[0], out int c) ? c : 15;
        // At least one round has to run, or the double.MaxValue seeds in best would reach the
        // printed sums.
        int rounds = args.Length > 1 && int.TryParse(args[1], out int r) ? Math.Max(1, r) : 2;
        var defs = Lib.Definitions;
        var best = defs.Select(_ => (Recipe: double.MaxValue, Master: double.MaxValue, Pcm: double.MaxValue)).ToArray();
        for (int round = 0; round < rounds; round++)
            for (int i = 0; i < defs.Count; i++)
            {
                var d = defs[i];
                var sw = Stopwatch.StartNew();
                var canvas = new SoundCanvas(d);
                d.Recipe(canvas);
                double recipe = sw.Elapsed.TotalMilliseconds;
                var result = Mastering.Process(canvas.L, canvas.R, d.Loop, d.TargetLufs);
                double master = sw.Elapsed.TotalMilliseconds - recipe;
                var pcm = Lib.ToPcm(canvas.L, canvas.R, result.Frames);
                RenderedSound.PeakOf(pcm);
                double rest = sw.Elapsed.TotalMilliseconds - recipe - master;
                // The stages keep separate minima, which may come from different rounds: 10+4+1 ms
                // and 12+3+1 ms give 10+3+1 = 14 ms, less than either round took.
                best[i] = (Math.Min(best[i].Recipe, recipe), Math.Min(best[i].Master, master), Math.Min(best[i].Pcm, rest));
            }
        var times = defs.Select((d, i) => (d.EntryName, d.Duration, best[i].Recipe, best[i].Master, best[i].Pcm, Ms: best[i].Recipe + best[i].Master + best[i].Pcm))
            .OrderByDescending(t => t.Ms).ToList();
        Console.WriteLine($"load average {LoadAverage()}; fastest of {rounds} round(s) per sound");
        // Totals cover all sounds, not just the rows that count lets through.
        Console.WriteLine($"total {times.Sum(t => t.Ms):0} ms on one core: recipes {times.Sum(t => t.Recipe):0} ms, mastering {times.Sum(t => t.Master):0} ms, 16-bit and peak {times.Sum(t => t.Pcm):0} ms");
        Console.WriteLine($"{"ms",8} {"recipe",7} {"master",7} {"s",5}  sound");
        foreach (var t in times.Take(count)) Console.WriteLine($"{t.Ms,8:0.0} {t.Recipe,7:0.0} {t.Master,7:0.0} {t.Duration,5:0.0}  {t.EntryName}");
    }

    private static string LoadAverage()
    {
        // A system without /proc throws DirectoryNotFoundException, an IOException, and so prints
        // "unknown".
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }
}
