using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Bench.Launching;

/// <summary>
/// The built app launched as a whole child process in a window (run under xvfb-run), with a fresh
/// data folder (cold: no sound cache, no player file) and then the same folder again (warm), to the
/// first drawn frame of "MainScene" as the app logs it, with its peak resident memory and the
/// resident memory once it has sat at home for a few seconds. Ads off and on.
/// </summary>
public sealed partial class LaunchBenchmark : IBenchmark
{
    /// <summary>The start-up routine's fixed waits (two half-second waits and the splash's own progress), reported apart.</summary>
    private const double FixedWaitsMs = 1070;

    private const double ColdGoalMs = 1500;
    private const double WarmGoalMs = 1300;
    private const double PeakGoalMb = 300;
    private const double SteadyGoalMb = 200;

    public string Name => "app-launch";

    public string Description => "whole app as a child process, cold and warm data folder, to the first drawn home frame, peak and steady resident memory (args: [runs=3] [steady seconds=4]; needs a display)";

    public void Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 3;
        double steady = args.Length > 1 && double.TryParse(args[1], CultureInfo.InvariantCulture, out double s) && s > 0 ? s : 4;
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            Console.WriteLine("  no display: run under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            return;
        }
        string[]? app = AppCommand();
        if (app == null)
        {
            Console.WriteLine("  the app is not built: dotnet build src/Zonkbox -c Release");
            return;
        }
        bool pinned = Environment.ProcessorCount >= 8 && File.Exists("/usr/bin/taskset");
        Console.WriteLine($"  app: {string.Join(' ', app)}{(pinned ? "; pinned to cores 0-7 (taskset -c 0-7)" : $"; {Environment.ProcessorCount} cores, not pinned")}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  machine load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]} on {Environment.ProcessorCount} cores"));

        foreach (bool ads in new[] { false, true })
        {
            int count = ads ? Math.Max(1, runs - 1) : runs;
            var cold = new List<Launch>();
            var warm = new List<Launch>();
            for (int i = 0; i < count; i++)
            {
                string dir = Directory.CreateTempSubdirectory("zonkbox-launch-").FullName;
                try
                {
                    if (Once(app, pinned, dir, ads, steady) is { } c)
                    {
                        cold.Add(c);
                    }
                    if (Once(app, pinned, dir, ads, steady) is { } w)
                    {
                        warm.Add(w);
                    }
                }
                finally
                {
                    try
                    {
                        Directory.Delete(dir, recursive: true);
                    }
                    catch (IOException)
                    {
                    }
                }
            }
            string label = ads ? "ads on" : "ads off";
            Report($"cold, {label}", cold, ColdGoalMs, splitWaits: !ads);
            Report($"warm, {label}", warm, WarmGoalMs, splitWaits: !ads);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  goals (ads off; ads on reported against the same): cold under {ColdGoalMs} ms, warm under {WarmGoalMs} ms, peak resident under {PeakGoalMb} MB, steady at home under {SteadyGoalMb} MB"));
    }

    private readonly record struct Launch(double FirstFrameMs, double CpuMs, double PeakMb, double SteadyMb);

    /// <param name="splitWaits">With ads on the start-up waits for the ads as long as they take, so there is no fixed share to report apart.</param>
    private static void Report(string label, List<Launch> runs, double goalMs, bool splitWaits)
    {
        if (runs.Count == 0)
        {
            Console.WriteLine($"  {label}: no run reached a drawn home frame");
            return;
        }
        double median = Median(runs.Select(r => r.FirstFrameMs));
        double peak = runs.Max(r => r.PeakMb);
        double steady = runs.Max(r => r.SteadyMb);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {label,-13} first home frame median {median,6:0} ms (min {runs.Min(r => r.FirstFrameMs):0}, max {runs.Max(r => r.FirstFrameMs):0}; " +
            $"{(splitWaits ? $"{FixedWaitsMs:0} ms fixed waits + {median - FixedWaitsMs:0} ms work" : "waits for the ads included")}), CPU {Median(runs.Select(r => r.CpuMs)):0} ms; " +
            $"goal under {goalMs:0} ms: {Verdict(median < goalMs)}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {"",-13} peak resident {peak,5:0} MB (goal under {PeakGoalMb:0}: {Verdict(peak < PeakGoalMb)}), steady at home {steady:0} MB (goal under {SteadyGoalMb:0}: {Verdict(steady < SteadyGoalMb)}); worst of {runs.Count} run(s)"));
    }

    private static string Verdict(bool holds) => holds ? "holds" : "falls short";

    private static double Median(IEnumerable<double> values)
    {
        double[] v = values.Order().ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    /// <summary>One launch: start, wait for the first drawn home frame, sit at home, read the memory, ask it to quit.</summary>
    private static Launch? Once(string[] app, bool pinned, string dataDir, bool ads, double steadySeconds)
    {
        var start = new ProcessStartInfo(pinned ? "/usr/bin/taskset" : app[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (pinned)
        {
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add("0-7");
            start.ArgumentList.Add(app[0]);
        }
        foreach (string a in app.Skip(1).Concat(new[] { "--data-dir", dataDir, "--ads", ads ? "on" : "off" }))
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["SDL_AUDIO_DRIVER"] = Environment.GetEnvironmentVariable("SDL_AUDIO_DRIVER") ?? "dummy";
        using Process child = Process.Start(start)!;
        var firstFrame = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null && FirstHomeFrame().Match(e.Data) is { Success: true } m)
            {
                firstFrame.TrySetResult(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            }
        };
        child.BeginErrorReadLine();
        child.BeginOutputReadLine();
        try
        {
            if (!firstFrame.Task.Wait(TimeSpan.FromSeconds(60)))
            {
                Console.WriteLine($"  a launch drew no home frame within 60 s (exited: {child.HasExited})");
                return null;
            }
            double cpuMs = CpuMs(child.Id);
            // Sitting at home: the real time a user spends looking at it, not a test's clock.
            Thread.Sleep(TimeSpan.FromSeconds(steadySeconds));
            double steady = StatusKb(child.Id, "VmRSS") / 1024.0;
            double peak = StatusKb(child.Id, "VmHWM") / 1024.0;
            return new Launch(firstFrame.Task.Result, cpuMs, peak, steady);
        }
        finally
        {
            Stop(child);
        }
    }

    /// <summary>Asks the app to quit as the desktop would (SIGTERM), so it saves and releases its data folder.</summary>
    private static void Stop(Process child)
    {
        if (child.HasExited)
        {
            return;
        }
        _ = kill(child.Id, 15);
        if (!child.WaitForExit(TimeSpan.FromSeconds(15)))
        {
            child.Kill();
            child.WaitForExit();
        }
    }

    private static double StatusKb(int pid, string key)
    {
        foreach (string line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith(key + ":", StringComparison.Ordinal))
            {
                return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
            }
        }
        return double.NaN;
    }

    private static double CpuMs(int pid)
    {
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        // Fields after the command name in parentheses; utime and stime are the 14th and 15th of the line.
        string[] f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (double.Parse(f[11], CultureInfo.InvariantCulture) + double.Parse(f[12], CultureInfo.InvariantCulture)) * 10;
    }

    /// <summary>The app's apphost (or "dotnet Zonkbox.dll") from the Release build of src/Zonkbox.</summary>
    private static string[]? AppCommand()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string bin = Path.Combine(d.FullName, "src", "Zonkbox", "bin", "Release", "net10.0", "linux-x64");
            if (Directory.Exists(Path.Combine(d.FullName, "src", "Zonkbox")))
            {
                string host = Path.Combine(bin, "Zonkbox");
                string dll = Path.Combine(bin, "Zonkbox.dll");
                return File.Exists(host) ? new[] { host } : File.Exists(dll) ? new[] { "dotnet", dll } : null;
            }
        }
        return null;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    [GeneratedRegex(@"First frame of MainScene drawn after (\d+) ms")]
    private static partial Regex FirstHomeFrame();
}
