using System.Diagnostics;
using System.Globalization;
using Zonkbox.Sounds;
using Lib = Zonkbox.Sounds.SoundLibrary;

namespace Bench.SoundLibrary;

/// <summary>
/// The library's part of a start, each run in a fresh process as the app meets it: the cold render
/// into the clips (with the cache written as it goes) on 8 cores, the warm load from that cache, and
/// the process's peak and steady resident memory after each.
/// </summary>
public sealed class SoundLibraryBenchmark : IBenchmark
{
    private const double ColdGoalMs = 1000, WarmGoalMs = 200, PeakGoalMb = 300, SteadyGoalMb = 200;

    public string Name => "sound-library";
    public string Description => "cold render and warm load of the sound library into the clips, fresh processes on 8 cores: [runs=3]";

    public void Run(string[] args)
    {
        if (args.Length == 2 && args[0] == "--child") { Child(args[1]); return; }
        int runs = args.Length > 0 && int.TryParse(args[0], out int r) ? Math.Max(1, r) : 3;
        var defs = Lib.Definitions;
        Console.WriteLine($"sounds: {defs.Count}, audio: {defs.Sum(d => d.Duration):0.0} s, machine cores: {Environment.ProcessorCount}, load average {LoadAverage()}");

        var cold = new List<Figures>();
        var warm = new List<Figures>();
        for (int i = 0; i < runs; i++)
        {
            string dir = Path.Combine(Path.GetTempPath(), "zonkbox-bench-" + Guid.NewGuid().ToString("N"));
            try
            {
                cold.Add(RunChild(dir));
                // Warm starts read the cache the cold one just wrote.
                for (int k = 0; k < 2; k++) warm.Add(RunChild(dir));
            }
            finally
            {
                if (Directory.Exists(dir)) Directory.Delete(dir, true);
            }
        }
        foreach (var f in cold.Concat(warm))
            Console.WriteLine($"  {(f.Rendered ? "cold" : "warm")}: {f.Ms:0} ms on {f.Cores} cores ({f.CpuMs:0} ms of CPU), peak {f.PeakMb:0} MB, steady {f.SteadyMb:0} MB, samples {f.SamplesMb:0.0} MB");
        if (cold.Any(f => !f.Rendered) || warm.Any(f => f.Rendered))
            Console.WriteLine("  note: a warm run rendered or a cold run found a cache: the figures below are mixed");

        Report("cold render into the clips (median)", Median(cold, f => f.Ms), ColdGoalMs, "ms");
        // Other work on the machine stretches the wall time; the CPU time spread over the cores does not.
        Console.WriteLine($"cold render CPU time / {cold[0].Cores} cores (median): {Median(cold, f => f.CpuMs / f.Cores):0} ms; load average now {LoadAverage()}");
        Report("warm load into the clips (median)", Median(warm, f => f.Ms), WarmGoalMs, "ms");
        Report("peak resident, cold (max)", cold.Max(f => f.PeakMb), PeakGoalMb, "MB");
        Report("steady resident after the load (max)", cold.Concat(warm).Max(f => f.SteadyMb), SteadyGoalMb, "MB");
    }

    private static double Median(List<Figures> xs, Func<Figures, double> f) => xs.Select(f).Order().ElementAt(xs.Count / 2);

    private static void Report(string what, double value, double goal, string unit) =>
        Console.WriteLine($"{what}: {value:0} {unit}; goal < {goal:0} {unit}: {(value < goal ? "holds" : "falls short")}");

    private sealed record Figures(bool Rendered, double Ms, int Cores, double PeakMb, double SteadyMb, double SamplesMb, double CpuMs);

    private static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    private Figures RunChild(string dir)
    {
        string self = Environment.GetCommandLineArgs()[0];
        var inner = Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet"
            ? new List<string> { host, self, Name, "--child", dir }
            : [Environment.ProcessPath!, Name, "--child", dir];
        // Eight cores as the goal states, where the machine has them and taskset is there to pin them.
        bool pin = Environment.ProcessorCount > 8 && File.Exists("/usr/bin/taskset");
        var psi = pin ? new ProcessStartInfo("/usr/bin/taskset", ["-c", "0-7", .. inner]) : new ProcessStartInfo(inner[0], inner.Skip(1));
        psi.RedirectStandardOutput = true;
        using var child = Process.Start(psi)!;
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var line = output.Split('\n').Last(l => l.StartsWith("figures ", StringComparison.Ordinal)).Split(' ');
        var inv = CultureInfo.InvariantCulture;
        return new Figures(line[1] == "cold", double.Parse(line[2], inv), int.Parse(line[3], inv), double.Parse(line[4], inv),
            double.Parse(line[5], inv), double.Parse(line[6], inv), double.Parse(line[7], inv));
    }

    /// <summary>One start's library load: the clips filled from the cache, or rendered into them.</summary>
    private static void Child(string dir)
    {
        var log = new List<string>();
        var clips = new SoundLibraryClips(Lib.Definitions);
        using var self = Process.GetCurrentProcess();
        var cpu = self.TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        SoundLibraryPreload.LoadInto(clips, dir, null, m => { lock (log) log.Add(m); });
        double ms = sw.Elapsed.TotalMilliseconds;
        self.Refresh();
        double cpuMs = (self.TotalProcessorTime - cpu).TotalMilliseconds;
        bool rendered = log.Any(l => l.StartsWith("Rendered", StringComparison.Ordinal));
        Console.Error.WriteLine($"gc: {GC.GetTotalAllocatedBytes() / 1048576.0:0} MB allocated, {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} collections, paused {GC.GetTotalPauseDuration().TotalMilliseconds:0} ms");
        if (!clips.AllReady) Console.WriteLine("  not every clip is ready");
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv,
            $"figures {(rendered ? "cold" : "warm")} {ms:0.0} {Environment.ProcessorCount} {Status("VmHWM"):0.0} {Status("VmRSS"):0.0} {clips.SampleBytes / 1048576.0:0.0} {cpuMs:0}"));
        GC.KeepAlive(clips);
    }

    /// <summary>A memory figure of this process in MB from /proc/self/status (0 where there is none).</summary>
    private static double Status(string field)
    {
        try
        {
            foreach (var l in File.ReadLines("/proc/self/status"))
                if (l.StartsWith(field + ":", StringComparison.Ordinal))
                    return double.Parse(l[(field.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
        }
        catch (IOException) { }
        return 0;
    }
}
