/*
 * Renders every defined sound several times with a capped degree of parallelism and reports wall
 * time, PCM size and throughput. The first run carries the JIT cost and is the one held against
 * the goal, while the throughput comes from the best run. Nothing is read from or written to a
 * cache here.
 */
using System.Diagnostics;
using Library = Zonkbox.Playback.Library.SoundLibrary;
using Zonkbox.Playback.Library;

namespace Bench.Catalog;

/// <summary>Cold render of the whole sound library on a fixed number of cores.</summary>
public sealed class LibraryRenderBench : IBenchmark
{
    public string Name => "catalog-render-cold";
    public string Description => "render the whole sound library in parallel: [cores=8] [runs=3] (goal < 2 s on 8 cores)";

    public void Run(string[] args)
    {
        int cores = args.Length > 0 ? int.Parse(args[0]) : 8;
        int runs = args.Length > 1 ? int.Parse(args[1]) : 3;
        var defs = Library.Definitions;
        double audioSeconds = defs.Sum(d => d.Duration);
        Console.WriteLine($"{defs.Count} sounds, {audioSeconds:0.0} s of audio, {Environment.ProcessorCount} cores here, using {cores}");

        var times = new List<double>();
        long bytes = 0;
        for (int i = 0; i < runs; i++)
        {
            var sw = Stopwatch.StartNew();
            var library = Library.RenderAll(maxParallel: cores);
            sw.Stop();
            times.Add(sw.Elapsed.TotalSeconds);
            // Two bytes a sample, so 1,048,576 samples count as 2.0 MB.
            bytes = library.TotalSamples * 2;
            Console.WriteLine($"run {i + 1}: {sw.Elapsed.TotalMilliseconds:0} ms{(i == 0 ? " (first, with JIT)" : "")}");
        }
        // Min and times[0] both need at least one run.
        Console.WriteLine($"best {times.Min() * 1000:0} ms, first {times[0] * 1000:0} ms; PCM {bytes / 1048576.0:0.0} MB; " +
            $"{audioSeconds / times.Min():0} s of audio per second; goal < 2000 ms: {(times[0] < 2 ? "met" : "MISSED")}");
    }
}
