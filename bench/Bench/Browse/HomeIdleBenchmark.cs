using System.Diagnostics;
using System.Globalization;
using Engine.Hosting;
using Engine.Logging;
using Engine.Platform;
using Engine.Routines;
using Engine.Scenes;
using Zonkbox;
using Zonkbox.Core;
using Zonkbox.Scenes;

namespace Bench.Browse;

/// <summary>
/// CPU of the whole app sitting on its home screen in a window under a display, a returning user,
/// nothing touched, beside the floor. (SDL's offscreen driver cannot sleep on events, so it is not
/// the idle path; app-desktop-cost shows the same with ads on and with the rings.)
/// </summary>
public sealed class HomeIdleBenchmark : IBenchmark
{
    public string Name => "browse-home-idle";

    public string Description => "% of a core on the home screen, idle, ads off, in a window beside the floor (args: [seconds=10]; needs a display)";

    public void Run(string[] args)
    {
        double seconds = args.Length > 0 && double.TryParse(args[0], CultureInfo.InvariantCulture, out double s) ? s : 10;
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            Console.WriteLine("  no display: run under xvfb-run -a -s \"-screen 0 1280x1024x24\" (SDL's offscreen driver cannot sleep on events)");
            return;
        }
        Log.WriteToStderr = false;
        // SDL's dummy driver unless one is asked for, so the run has an audio device as a user's has.
        Environment.SetEnvironmentVariable("SDL_AUDIO_DRIVER", Environment.GetEnvironmentVariable("SDL_AUDIO_DRIVER") ?? "dummy");
        Desktop.FloorFigures? floor = Desktop.FloorFigures.Measure("idle", 60, seconds);
        string dir = Directory.CreateTempSubdirectory("zonkbox-idle-").FullName;
        try
        {
            if (Desktop.DesktopAppRun.Open(dir) is not { } host)
            {
                return;
            }
            using (host)
            {
                AppSetup.Configure(new AppConfig { ShowAds = false });
                Desktop.DesktopAppRun.SeedReturningUser();
                var meter = new IdleMeter(host, seconds);
                host.Runtime.AddService(meter);
                host.Run(SceneNames.SPLASH);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  home screen: {meter.Percent:0.00} % of a core over {meter.Wall:0.0} s, {meter.FramesPerSecond:0.0} frames/s, {meter.Draws} draws, audio: {meter.Audio}; {Goals.Load()}"));
                Console.WriteLine("  " + Goals.Idle(meter.Percent, floor?.CpuPercent));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Waits for the home screen (3 s after "MainScene", then until the runtime's background compiler
    /// has settled), measures a stretch the host may sleep through, then quits. The marks are posted
    /// from outside, as an idle host runs no frame of its own.
    /// </summary>
    private sealed class IdleMeter(DesktopHost host, double seconds) : IFrameService
    {
        private readonly Process _process = Process.GetCurrentProcess();
        private readonly Stopwatch _wall = new();
        private TimeSpan _cpuStart;
        private int _framesStart;
        private bool _waiting = true;

        public double Percent { get; private set; }

        public double Wall { get; private set; }

        public double FramesPerSecond { get; private set; }

        public int Draws { get; private set; }

        public string Audio { get; private set; } = "";

        // Ticks the host only until the home screen is there.
        public bool HasPendingWork => _waiting;

        private int _drawsStart;

        public void OnFrame(in FrameInfo frame)
        {
            if (!_waiting || SceneLoader.activeScene.name != SceneNames.MAIN)
            {
                return;
            }
            _waiting = false;
            _ = Task.Run(async () =>
            {
                await Task.Delay(TimeSpan.FromSeconds(3));
                await Desktop.ThreadCpu.WaitQuiet(".NET Tiered", TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(20));
                MainThread.Post(Start);
            });
        }

        private void Start()
        {
            Audio = Engine.AudioComponents.AudioSystem.Current.Device.Description;
            _process.Refresh();
            _cpuStart = _process.TotalProcessorTime;
            _framesStart = host.FramesRun;
            _drawsStart = host.FramesDrawn;
            _wall.Start();
            _ = Task.Delay(TimeSpan.FromSeconds(seconds)).ContinueWith(_ => MainThread.Post(Stop));
        }

        private void Stop()
        {
            _process.Refresh();
            Wall = _wall.Elapsed.TotalSeconds;
            Percent = 100 * (_process.TotalProcessorTime - _cpuStart).TotalSeconds / Wall;
            FramesPerSecond = (host.FramesRun - _framesStart) / Wall;
            Draws = host.FramesDrawn - _drawsStart;
            App.Quit();
        }
    }
}
