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

/// <summary>CPU of the whole app sitting on its home screen in a window (SDL's offscreen driver), nothing touched.</summary>
public sealed class HomeIdleBenchmark : IBenchmark
{
    public string Name => "browse-home-idle";

    public string Description => "% of a core on the home screen, idle, desktop host on SDL offscreen (goal < 1 %)";

    public void Run(string[] args)
    {
        double seconds = args.Length > 0 && double.TryParse(args[0], CultureInfo.InvariantCulture, out double s) ? s : 10;
        Log.WriteToStderr = false;
        string dir = Directory.CreateTempSubdirectory("zonkbox-idle-").FullName;
        try
        {
            // SDL's dummy driver unless one is asked for, so the run has an audio device as a user's has.
            Environment.SetEnvironmentVariable("SDL_AUDIO_DRIVER", Environment.GetEnvironmentVariable("SDL_AUDIO_DRIVER") ?? "dummy");
            using var host = new DesktopHost(new EngineOptions { DataDir = dir, NetworkProbe = () => true, VideoDriver = "offscreen" });
            AppSetup.Configure(new AppConfig { ShowAds = false });
            var meter = new IdleMeter(seconds);
            host.Runtime.AddService(meter);
            host.Run(SceneNames.SPLASH);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  home screen: {meter.Percent:0.00} % of a core over {meter.Wall:0.0} s, {meter.FramesPerSecond:0.0} frames/s, {meter.Draws} draws, audio: {meter.Audio} (goal < 1 %)"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Waits for the home screen to settle (3 s after "MainScene"), measures, then quits.</summary>
    private sealed class IdleMeter(double seconds) : IFrameService
    {
        private readonly Process _process = Process.GetCurrentProcess();
        private readonly Stopwatch _wall = new();
        private double _sceneAt = -1;
        private TimeSpan _cpuStart;
        private int _frames;
        private int _draws;
        private bool _done;

        public double Percent { get; private set; }

        public double Wall { get; private set; }

        public double FramesPerSecond { get; private set; }

        public int Draws => _draws;

        public string Audio { get; private set; } = "";

        public void OnFrame(in FrameInfo frame)
        {
            if (_done)
            {
                return;
            }
            if (_sceneAt < 0)
            {
                if (SceneLoader.activeScene.name == SceneNames.MAIN)
                {
                    _sceneAt = Stopwatch.GetTimestamp();
                }
                return;
            }
            if (!_wall.IsRunning)
            {
                if (Stopwatch.GetElapsedTime((long)_sceneAt).TotalSeconds < 3)
                {
                    return;
                }
                Audio = Engine.AudioComponents.AudioSystem.Current.Device.Description;
                _process.Refresh();
                _cpuStart = _process.TotalProcessorTime;
                _wall.Start();
                // The window sleeps while idle; a timer wakes it to close the measurement.
                _ = Task.Delay(TimeSpan.FromSeconds(seconds)).ContinueWith(_ => MainThread.Post(() => { }));
                return;
            }
            _frames++;
            if (EngineRuntime.Current?.LastFrameDrew == true)
            {
                _draws++;
            }
            if (_wall.Elapsed.TotalSeconds >= seconds)
            {
                _process.Refresh();
                Wall = _wall.Elapsed.TotalSeconds;
                Percent = 100 * (_process.TotalProcessorTime - _cpuStart).TotalSeconds / Wall;
                FramesPerSecond = _frames / Wall;
                _done = true;
                App.Quit();
            }
        }
    }
}
