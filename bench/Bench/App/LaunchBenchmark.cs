using System.Diagnostics;
using System.Globalization;
using Engine.Hosting;
using Engine.Logging;
using Engine.Scenes;
using Zonkbox;
using Zonkbox.Core;
using Zonkbox.Scenes;

namespace Bench.Launching;

/// <summary>
/// Launch to "MainScene" active with ads off. Headless on the manual clock it reports the virtual
/// time the start-up waits take plus the real work of every frame; on the desktop host (SDL
/// offscreen video) it reports the wall-clock time from creating the host.
/// </summary>
public sealed class LaunchBenchmark : IBenchmark
{
    public string Name => "app-launch";
    public string Description => "launch to \"MainScene\" with ads off: headless virtual + real work, and desktop wall clock";

    public void Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 10;
        Log.WriteToStderr = false;

        Headless(warmUp: true);
        var headless = Enumerable.Range(0, runs).Select(_ => Headless(warmUp: false)).ToList();
        Report("headless, virtual time of the waits", headless.Select(h => h.Virtual * 1000));
        Report("headless, real work of all frames", headless.Select(h => h.Work * 1000));
        Report("headless, virtual + real work", headless.Select(h => (h.Virtual + h.Work) * 1000));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frames per launch: {headless[0].Frames}"));

        var desktop = new List<double>();
        for (int i = 0; i < Math.Min(runs, 5); i++)
        {
            double? wall = Desktop();
            if (wall == null)
            {
                Console.WriteLine("  desktop host could not start (no SDL video); skipped");
                break;
            }
            desktop.Add(wall.Value * 1000);
        }
        if (desktop.Count > 0)
        {
            Report("desktop (SDL offscreen), wall clock", desktop);
        }
        Console.WriteLine("  goal: under 1500 ms");
    }

    private static (double Virtual, double Work, int Frames) Headless(bool warmUp)
    {
        string dir = TempFolder();
        try
        {
            var work = Stopwatch.StartNew();
            using var host = new HeadlessHost(new EngineOptions { DataDir = dir, NetworkProbe = () => true }) { RenderFrames = true };
            AppSetup.Configure(new AppConfig { ShowAds = false });
            host.Start(SceneNames.SPLASH);
            int frames = 0;
            while (SceneLoader.activeScene.name != SceneNames.MAIN && host.Clock.Now < 30)
            {
                host.Step();
                frames++;
            }
            work.Stop();
            return (host.Clock.Now, work.Elapsed.TotalSeconds, frames);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static double? Desktop()
    {
        string dir = TempFolder();
        try
        {
            var wall = Stopwatch.StartNew();
            DesktopHost host;
            try
            {
                host = new DesktopHost(new EngineOptions { DataDir = dir, NetworkProbe = () => true, VideoDriver = "offscreen" });
            }
            catch (InvalidOperationException)
            {
                return null;
            }
            double reached = double.NaN;
            using (host)
            {
                AppSetup.Configure(new AppConfig { ShowAds = false });
                host.Runtime.AddService(new QuitOnMainScene(() => reached = wall.Elapsed.TotalSeconds));
                host.Run(SceneNames.SPLASH);
            }
            return reached;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static string TempFolder() => Directory.CreateTempSubdirectory("zonkbox-launch-").FullName;

    private static void Report(string what, IEnumerable<double> millis)
    {
        double[] v = millis.Order().ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {what}: median {v[v.Length / 2]:0.0} ms, min {v[0]:0.0}, max {v[^1]:0.0} ({v.Length} runs)"));
    }

    private sealed class QuitOnMainScene(Action reached) : IFrameService
    {
        private bool _done;

        public void OnFrame(in FrameInfo frame)
        {
            if (!_done && SceneLoader.activeScene.name == SceneNames.MAIN)
            {
                _done = true;
                reached();
                global::Engine.Platform.App.Quit();
            }
        }
    }
}
