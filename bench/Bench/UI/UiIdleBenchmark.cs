using System.Diagnostics;
using Engine.Gallery;

namespace Bench.UI;

/// <summary>CPU used by the desktop host showing the gallery while nothing changes.</summary>
public sealed class UiIdleBenchmark : IBenchmark
{
    public string Name => "ui-idle";

    public string Description => "CPU of the desktop host with the gallery on screen and nothing changing, beside the floor (args: [video driver] [seconds]; the idle path needs a display)";

    public void Run(string[] args)
    {
        string? video = BenchHosts.VideoDriver(args);
        double seconds = args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out double s) ? s : 10;
        // SDL's offscreen driver cannot sleep on events, so only a window system shows the idle path.
        bool realIdle = video is null or "x11" or "wayland";
        Desktop.FloorFigures? floor = realIdle ? Desktop.FloorFigures.Measure("idle", 60, seconds) : null;
        using var host = BenchHosts.Desktop(video);
        if (host == null)
        {
            return;
        }
        // Settle first: the first frames draw, the JIT compiles, the audio device starts.
        TimeSpan cpu0 = default;
        int frames0 = 0, drawn0 = 0;
        var wall = new Stopwatch();
        // Posted from outside: an idle host runs no frame that could start the measurement itself.
        _ = Task.Delay(TimeSpan.FromSeconds(4)).ContinueWith(_ => host.Runtime.MainQueue.Post(_ =>
        {
            cpu0 = BenchHosts.Cpu();
            frames0 = host.FramesRun;
            drawn0 = host.FramesDrawn;
            wall.Start();
        }, null));
        BenchHosts.QuitAfter(host.Runtime, TimeSpan.FromSeconds(4 + seconds));
        host.Run(GalleryScene.Name);
        double cpu = (BenchHosts.Cpu() - cpu0).TotalSeconds;
        double elapsed = wall.Elapsed.TotalSeconds;
        Console.WriteLine($"idle for {elapsed:0.0} s (SDL video \"{video ?? "default"}\"): {host.FramesRun - frames0} frames run, {host.FramesDrawn - drawn0} drawn");
        double percent = 100 * cpu / elapsed;
        Console.WriteLine($"  CPU {percent:0.00} % of a core (whole process, audio thread included); {Goals.Load()}");
        Console.WriteLine(realIdle
            ? "  " + Goals.Idle(percent, floor?.CpuPercent)
            : $"  goal under {Goals.IdlePercent} %: not judged, SDL's offscreen driver cannot sleep on events (run under xvfb-run)");
    }
}
