using System.Diagnostics;
using Engine.Gallery;

namespace Bench.UI;

/// <summary>CPU used by the desktop host showing the gallery while nothing changes.</summary>
public sealed class UiIdleBenchmark : IBenchmark
{
    public string Name => "ui-idle";

    public string Description => "CPU of the desktop host with the gallery on screen and nothing changing (args: [video driver] [seconds])";

    public void Run(string[] args)
    {
        string? video = BenchHosts.VideoDriver(args);
        double seconds = args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out double s) ? s : 5;
        using var host = BenchHosts.Desktop(video);
        if (host == null)
        {
            return;
        }
        // Settle first: the first frames draw, the JIT compiles, the audio device starts.
        TimeSpan cpu0 = default;
        int frames0 = 0, drawn0 = 0;
        var wall = new Stopwatch();
        host.Runtime.AddService(new UiFrameBenchmark.Sampler(TimeSpan.FromSeconds(2), () =>
        {
            cpu0 = BenchHosts.Cpu();
            frames0 = host.FramesRun;
            drawn0 = host.FramesDrawn;
            wall.Start();
        }));
        BenchHosts.QuitAfter(host.Runtime, TimeSpan.FromSeconds(2 + seconds));
        host.Run(GalleryScene.Name);
        double cpu = (BenchHosts.Cpu() - cpu0).TotalSeconds;
        double elapsed = wall.Elapsed.TotalSeconds;
        Console.WriteLine($"idle for {elapsed:0.0} s (SDL video \"{video ?? "default"}\"): {host.FramesRun - frames0} frames run, {host.FramesDrawn - drawn0} drawn");
        Console.WriteLine($"  CPU {100 * cpu / elapsed:0.00} % of a core (whole process, audio thread included; goal < 1 %)");
    }
}
