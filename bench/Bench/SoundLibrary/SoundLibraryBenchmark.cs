using System.Diagnostics;
using Zonkbox.Sounds;
using Lib = Zonkbox.Sounds.SoundLibrary;

namespace Bench.SoundLibrary;

/// <summary>Cold render of the whole library, warm load from the cache, and memory once loaded.</summary>
public sealed class SoundLibraryBenchmark : IBenchmark
{
    public string Name => "sound-library";
    public string Description => "cold render, warm cache load and resident memory of the sound library: [runs]";

    public void Run(string[] args)
    {
        if (args.Length == 2 && args[0] == "--warm-child") { WarmChild(args[1]); return; }
        int runs = args.Length > 0 && int.TryParse(args[0], out int r) ? r : 3;
        var defs = Lib.Definitions;
        double audio = defs.Sum(d => d.Duration);
        Console.WriteLine($"sounds: {defs.Count}, audio: {audio:0.0} s, cores: {Environment.ProcessorCount}");

        // Warm the JIT on a few sounds so the cold figure is about rendering, not compiling.
        Lib.RenderAll(definitions: defs.Take(3).ToList());
        var cold = new List<double>();
        RenderedLibrary? lib = null;
        for (int i = 0; i < runs; i++)
        {
            var sw = Stopwatch.StartNew();
            lib = Lib.RenderAll();
            cold.Add(sw.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"cold render (all cores): first {cold[0]:0} ms (compiling most recipes), best {cold.Min():0} ms, median {cold.Order().ElementAt(cold.Count / 2):0} ms");
        foreach (int cores in new[] { 8, 4, 1 }.Where(c => c < Environment.ProcessorCount))
        {
            var sw = Stopwatch.StartNew();
            Lib.RenderAll(maxParallel: cores);
            Console.WriteLine($"cold render on {cores} cores: {sw.Elapsed.TotalMilliseconds:0} ms");
        }

        string dir = Path.Combine(Path.GetTempPath(), "zonkbox-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var sw = Stopwatch.StartNew();
            SoundLibraryCache.Write(dir, lib!, Lib.RecipeVersion, Lib.ListHash());
            long size = new FileInfo(SoundLibraryCache.PathIn(dir)).Length;
            Console.WriteLine($"cache write: {sw.Elapsed.TotalMilliseconds:0} ms, file {size / 1048576.0:0.0} MiB");
            lib = null;
            // Memory and warm load are measured in a fresh process, as the app would start.
            var self = Environment.GetCommandLineArgs()[0];
            var psi = Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet"
                ? new ProcessStartInfo(host, [self, Name, "--warm-child", dir])
                : new ProcessStartInfo(Environment.ProcessPath!, [Name, "--warm-child", dir]);
            psi.RedirectStandardOutput = true;
            using var child = Process.Start(psi)!;
            Console.Write(child.StandardOutput.ReadToEnd());
            child.WaitForExit();
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    private static void WarmChild(string dir)
    {
        const int runs = 5;
        {
            GC.Collect(2, GCCollectionMode.Forced, true, true);
            long before = GC.GetTotalMemory(true);
            using var start = Process.GetCurrentProcess();
            long wsBefore = start.WorkingSet64;
            var sw = new Stopwatch();
            var warm = new List<double>();
            RenderedLibrary? loaded = null;
            for (int i = 0; i < runs; i++)
            {
                loaded = null;
                GC.Collect();
                sw.Restart();
                loaded = SoundLibraryLoader.LoadOrRender(dir, null, m => Console.WriteLine("  log: " + m));
                warm.Add(sw.Elapsed.TotalMilliseconds);
            }
            Console.WriteLine($"warm load: best {warm.Min():0.0} ms, median {warm.Order().ElementAt(warm.Count / 2):0.0} ms");
            GC.Collect(2, GCCollectionMode.Forced, true, true);
            long after = GC.GetTotalMemory(true);
            using var proc = Process.GetCurrentProcess();
            proc.Refresh();
            Console.WriteLine($"library in memory: {(after - before) / 1048576.0:0.0} MiB managed ({loaded!.TotalSamples * 2 / 1048576.0:0.0} MiB of samples), " +
                              $"process working set {proc.WorkingSet64 / 1048576.0:0} MiB (was {wsBefore / 1048576.0:0} MiB before loading)");
            var lufs = loaded.Sounds.Select(s => s.Lufs).ToList();
            Console.WriteLine($"loudness: {lufs.Min():0.00} .. {lufs.Max():0.00} LUFS, peak max {loaded.Sounds.Max(s => s.PeakDbfs):0.00} dBFS");
            GC.KeepAlive(loaded);
        }
    }
}
