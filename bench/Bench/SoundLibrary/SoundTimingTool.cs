using System.Diagnostics;
using Lib = Zonkbox.Sounds.SoundLibrary;

namespace Bench.SoundLibrary;

/// <summary>Render time of each sound on one core, slowest first: where to look when the library gets slow.</summary>
public sealed class SoundTimingTool : IBenchmark
{
    public string Name => "sound-timing";
    public string Description => "render time per sound, slowest first: [count]";

    public void Run(string[] args)
    {
        int count = args.Length > 0 && int.TryParse(args[0], out int c) ? c : 15;
        foreach (var d in Lib.Definitions.Take(3)) Lib.Render(d);
        var times = Lib.Definitions.Select(d =>
        {
            var sw = Stopwatch.StartNew();
            Lib.Render(d);
            return (d.EntryName, Ms: sw.Elapsed.TotalMilliseconds, d.Duration);
        }).OrderByDescending(t => t.Ms).ToList();
        Console.WriteLine($"total {times.Sum(t => t.Ms):0} ms on one core");
        foreach (var t in times.Take(count)) Console.WriteLine($"{t.Ms,8:0.0} ms  {t.Duration,5:0.0} s  {t.EntryName}");
    }
}
