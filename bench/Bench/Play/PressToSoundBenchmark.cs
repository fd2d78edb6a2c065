/*
 * Measures how long a pushed mouse press takes to become audible in the running desktop app. Run
 * checks the display and audio driver, opens the app and registers a Driver as a frame service.
 * The Driver lets a script reach the play panel, then starts a thread that sends the presses while
 * the main loop keeps dispatching them. The Probe links the two ends: the press thread arms it
 * with a timestamp, and the mixer's callback records the first audible block after that. When the
 * presses end, the thread pushes a quit, the host's Run returns and Report prints the table.
 */
using Bench.Desktop;
using System.Diagnostics;
using System.Globalization;
using Engine.Audio;
using Engine.AudioComponents;
using Engine.Automation;
using Engine.Hosting;
using Engine.Logging;
using Engine.Platform;
using Engine.Resources;
using Zonkbox;
using Zonkbox.Catalog;
using Zonkbox.Core;
using Zonkbox.Playback;
using Zonkbox.Scenes;
using Zonkbox.UI;

namespace Bench.Play;

/// <summary>
/// A touch on the play panel's zone to the first audible sample handed to the audio device, through
/// the whole app on the desktop host under a display: the press goes into SDL's event queue as the
/// window system would put it, the host wakes and dispatches it, the zone asks the audio manager, and
/// the device's callback mixes the sound in. The moment is the end of the first mixed block holding a
/// sample above -60 dBFS. Measured for the first tile's sound (the first air horn) and then for the
/// first sound of every category, each with its real rendered clip.
/// </summary>
public sealed class PressToSoundBenchmark : IBenchmark
{
    /// <summary>Ten milliseconds to the device, plus one frame at the app's 144 frames a second for the press to be dispatched.</summary>
    private const double GoalMs = 16.9;

    /// <summary>-60 dBFS.</summary>
    private const float Audible = 0.001f;

    /// <summary>
    /// Run as a script before any press is timed. It ends with the panel open and settled, and
    /// OnFrame then looks up the same touch zone by name, so the two have to agree.
    /// </summary>
    private const string ToPlayPanel = """
        waitfor "#PrankSound 0" 60
        click "Airhorn"
        waitfor "#Sound 0"
        click "#Sound 0"
        waitfor "#touchZone"
        wait 1.5
        """;

    public string Name => "play-press-latency";

    public string Description => "press on the play panel to the first audible sample handed to the device, whole app, SDL dummy/disk audio, with the stream running and from its rest (args: [presses for the first tile=200] [presses per category=15] [ads: off|on, on shows the banner]; needs a display)";

    public void Run(string[] args)
    {
        // Counts that are missing, unparsable or not positive fall back to the defaults.
        int firstPresses = args.Length > 0 && int.TryParse(args[0], out int a) && a > 0 ? a : 200;
        int perClip = args.Length > 1 && int.TryParse(args[1], out int b) && b > 0 ? b : 15;
        bool ads = args.Length > 2 && args[2] == "on";
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            Console.WriteLine("  no display: run under xvfb-run -a -s \"-screen 0 1280x1024x24\" (SDL's offscreen driver does not wake the host for pushed events)");
            return;
        }
        string driver = Environment.GetEnvironmentVariable("SDL_AUDIO_DRIVER") ?? "dummy";
        if (driver is not ("dummy" or "disk"))
        {
            Console.WriteLine($"  SDL_AUDIO_DRIVER={driver}: this benchmark runs on SDL's dummy or disk driver, whose pace is the buffer's and no sound server's");
            return;
        }
        // Set before the host opens, as the audio device picks its driver at start; the check on
        // the opened device below confirms the choice took effect.
        Environment.SetEnvironmentVariable("SDL_AUDIO_DRIVER", driver);
        if (driver == "disk")
        {
            // The process id keeps two runs from writing to the same raw file, which is deleted at
            // the end.
            Environment.SetEnvironmentVariable("SDL_DISKAUDIOFILE", Path.Combine(Path.GetTempPath(), $"zonkbox-press-{Environment.ProcessId}.raw"));
        }
        Log.WriteToStderr = false;

        string dir = Directory.CreateTempSubdirectory("zonkbox-press-").FullName;
        try
        {
            if (DesktopAppRun.Open(dir) is not { } host)
            {
                return;
            }
            using (host)
            {
                IAudioDevice device = AudioSystem.Current.Device;
                // An app can fall back to another device without failing, so both the type and the
                // driver name are compared before anything is measured.
                if (device is not SdlAudioDevice sdl || sdl.Driver != driver)
                {
                    Console.WriteLine($"  the audio device is \"{device.Description}\", not SDL's {driver} driver: a fallback's figures say nothing; refused");
                    return;
                }
                AppSetup.Configure(new AppConfig { ShowAds = ads });
                DesktopAppRun.SeedReturningUser();
                // The probe hooks itself into the mixer on construction, and the Driver adds its
                // script to the runtime. Both have to be in place before the call to Run, which
                // blocks until the app quits.
                var probe = new Probe(AudioSystem.Current.Mixer);
                var driverService = new Driver(host, sdl, probe, firstPresses, perClip);
                host.Runtime.AddService(driverService);
                host.Run(SceneNames.SPLASH);
                // Detaches the probe before the results are read.
                AudioSystem.Current.Mixer.Observer = null;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  device: {device.Description}; ads {(ads ? "on" : "off")}; machine load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]} on {Environment.ProcessorCount} cores"));
                driverService.Report();
            }
        }
        finally
        {
            try
            {
                Directory.Delete(dir, recursive: true);
                if (Environment.GetEnvironmentVariable("SDL_DISKAUDIOFILE") is { } raw)
                {
                    File.Delete(raw);
                }
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Watches every mixed block on the audio thread: silent or not, and the end of the first audible block after a press.</summary>
    private sealed class Probe
    {
        /// <summary>
        /// Stopwatch ticks of the press being timed, or 0 when none is. Written by the press thread
        /// and read by the audio thread, hence the volatile access.
        /// </summary>
        private long _armedAt;
        /// <summary>
        /// Stopwatch ticks at the end of the first audible block since arming, or 0 while there is
        /// none.
        /// </summary>
        private long _heardAt;
        /// <summary>
        /// Length of the current run of silent blocks. Only the audio callback writes it, and one
        /// audible block sets it back to 0.
        /// </summary>
        private int _silentBlocks;

        public Probe(AudioMixer mixer) => mixer.Observer = OnBlock;

        public int SilentBlocks => Volatile.Read(ref _silentBlocks);

        /// <summary>
        /// Clears the old result before setting the new start, so a reader cannot pair the previous
        /// sound with this press. Passing 0 disarms the probe.
        /// </summary>
        public void Arm(long at)
        {
            Volatile.Write(ref _heardAt, 0);
            Volatile.Write(ref _armedAt, at);
        }

        /// <summary>Milliseconds from the press to the audible block, or null while nothing was heard.</summary>
        public double? Heard()
        {
            long heard = Volatile.Read(ref _heardAt);
            // Ticks to milliseconds: at a frequency of 1,000,000,000 a second, a difference of
            // 12,000,000 ticks is 12 ms.
            return heard == 0 ? null : (heard - Volatile.Read(ref _armedAt)) * 1000.0 / Stopwatch.Frequency;
        }

        /// <summary>
        /// Runs for each mixed block, on the thread that has to feed the device, so it only scans
        /// the samples and touches three fields. The peak is taken over both channels, and a peak
        /// exactly at the threshold counts as silent.
        /// </summary>
        private void OnBlock(ReadOnlySpan<float> stereo, long finishedAt)
        {
            float peak = 0;
            foreach (float x in stereo)
            {
                peak = Math.Max(peak, Math.Abs(x));
            }
            if (peak <= Audible)
            {
                _silentBlocks++;
                return;
            }
            _silentBlocks = 0;
            // Records only while armed and only once per press, so later blocks of the same sound
            // do not move the time.
            if (Volatile.Read(ref _armedAt) != 0 && Volatile.Read(ref _heardAt) == 0)
            {
                Volatile.Write(ref _heardAt, finishedAt);
            }
        }
    }

    /// <summary>Takes the app to the play panel, then presses from a thread of its own while the host runs.</summary>
    private sealed class Driver : IFrameService
    {
        private readonly DesktopHost _host;
        private readonly SdlAudioDevice _device;
        private readonly Probe _probe;
        private readonly int _firstPresses;
        private readonly int _perClip;
        /// <summary>
        /// Order carries meaning: the first tile comes first, the presses from rest second, then
        /// one row per category. Report picks them out by position.
        /// </summary>
        private readonly List<(string Label, double[] Ms, int Missed)> _rows = new();
        private ScriptRunner? _script;
        private string? _failure;

        public Driver(DesktopHost host, SdlAudioDevice device, Probe probe, int firstPresses, int perClip)
        {
            _host = host;
            _device = device;
            _probe = probe;
            _firstPresses = firstPresses;
            _perClip = perClip;
            // The script must not quit the app when it ends, because the presses start only then.
            // It is itself a frame service, so it advances with the host's frames.
            _script = new ScriptRunner(host.Runtime, ScriptParser.Parse(ToPlayPanel, "benchmark"), host.Screenshot) { QuitAtEnd = false };
            host.Runtime.AddService(_script);
        }

        public void OnFrame(in FrameInfo frame)
        {
            // Returns while the script is still running, and also once the field has been cleared
            // to null below. The rest of the method therefore runs a single time.
            if (_script is not { Finished: true } done)
            {
                return;
            }
            _host.Runtime.RemoveService(done);
            _script = null;
            if (done.Failed)
            {
                _failure = "script step failed: " + done.FailureMessage;
                App.Quit();
                return;
            }
            // Needs both the on-screen object, for its position, and the controllers behind it,
            // for changing and stopping the sound. If either is missing the app quits and Report
            // prints the reason.
            if (TargetResolver.Resolve("#touchZone") is not { } zone || MainController.Instance?.panelPlayController is not { touchZone: { } touch } panel)
            {
                _failure = "the play panel's touch zone is not on screen";
                App.Quit();
                return;
            }
            var at = TargetResolver.ClampToScreen(zone.screenCentre);
            // Presses need a thread of their own because each one waits for its sound, and waiting
            // here would stop the very frames that dispatch it. The position is read once, on the
            // main thread, and used for the whole run.
            new Thread(() => Press(panel, touch, at.X, at.Y)) { IsBackground = true, Name = "presses" }.Start();
        }

        private void Press(PanelPlayController panel, TouchZoneController zone, float x, float y)
        {
            try
            {
                // A fixed seed gives each run the same sequence of pauses between presses.
                var random = new Random(14);
                Series($"first tile: {panel.soundObject?._nameSound}", _firstPresses, zone, x, y, random);
                // A touch after a pause finds the stream resting: the play has to wake it.
                Series("first tile, each press from the stream's rest", Math.Max(10, _firstPresses / 5), zone, x, y, random, fromRest: true);
                foreach (CategoryEntry category in CategoryTable.ById)
                {
                    SoundRecord? record = null;
                    // Loading the record and changing the panel happen on the main thread. OnMain
                    // waits for the action, so the record can be read straight afterwards; a
                    // category without sounds leaves it null and is skipped.
                    OnMain(() =>
                    {
                        record = Assets.LoadAll<SoundRecord>(category.DefaultPath).FirstOrDefault();
                        if (record != null)
                        {
                            panel.SetUpPanelPlay(record._nameSound, record._iconSound, record._sound, record);
                        }
                    });
                    if (record == null)
                    {
                        continue;
                    }
                    Series($"{category.Type}: {record._nameSound}", _perClip, zone, x, y, random);
                }
            }
            catch (Exception e)
            {
                _failure = "the presses stopped: " + e.Message;
            }
            finally
            {
                // Pushed after success and failure alike, since nothing else ends the host's loop
                // at this stage.
                BenchHostsPushQuit();
            }
        }

        private static void BenchHostsPushQuit() => UI.BenchHosts.PushQuit();

        /// <summary>
        /// Times one row of presses. Each waits for quiet, pauses 15 to 39 ms, arms the probe,
        /// pushes the press and polls for a result, then releases, disarms and stops the sound. A
        /// press without sound within a second counts as missed and adds no time to the list.
        /// </summary>
        private void Series(string label, int presses, TouchZoneController zone, float x, float y, Random random, bool fromRest = false)
        {
            var ms = new List<double>();
            int missed = 0;
            IntPtr window = _host.WindowHandle;
            for (int i = 0; i < presses; i++)
            {
                WaitForSilence(zone);
                if (fromRest)
                {
                    WaitForRest();
                }
                // Touches land at random points of the frame and of the device's cycle.
                Thread.Sleep(15 + random.Next(25));
                long at = Stopwatch.GetTimestamp();
                // Armed before the event is pushed and with a timestamp taken before it, so time
                // in the event queue counts and a quick sound cannot slip by.
                _probe.Arm(at);
                UI.BenchHosts.PushMouseButton(window, true, x, y);
                double? heard = null;
                var watch = Stopwatch.StartNew();
                // Polling once a millisecond does not blur the figure, because the end time was
                // recorded on the audio thread.
                while ((heard = _probe.Heard()) == null && watch.ElapsedMilliseconds < 1000)
                {
                    Thread.Sleep(1);
                    if (watch.ElapsedMilliseconds == 8)
                    {
                        UI.BenchHosts.PushMouseButton(window, false, x, y);
                    }
                }
                // Sent whatever happened in the loop, so the button is up before the next press.
                // It may follow a release already sent there.
                UI.BenchHosts.PushMouseButton(window, false, x, y);
                if (heard is double h)
                {
                    ms.Add(h);
                }
                else
                {
                    missed++;
                }
                // Disarmed before the sound is stopped, so the rest of this sound is not taken for
                // an answer.
                _probe.Arm(0);
                // Stopping each sound here saves waiting for a long clip to play out before the
                // next press can start.
                OnMain(() => zone.StopSound(zone.CurrentSound));
            }
            // Rows are added on the press thread, while Report runs on the thread that ran the
            // host.
            lock (_rows)
            {
                _rows.Add((label, ms.ToArray(), missed));
            }
        }

        /// <summary>Waits for a few silent blocks in a row, so the next press's first audible sample is its own.</summary>
        private void WaitForSilence(TouchZoneController zone)
        {
            var watch = Stopwatch.StartNew();
            // Normally the stopped sound fades within a few blocks. If noise goes on for two
            // seconds, the sound is stopped again and the wait starts over.
            while (_probe.SilentBlocks < 4)
            {
                Thread.Sleep(1);
                if (watch.ElapsedMilliseconds > 2000)
                {
                    OnMain(() => zone.StopSound(zone.CurrentSound));
                    watch.Restart();
                }
            }
        }

        /// <summary>
        /// Silence is not enough here: the device goes to rest some time after the last sound, and
        /// only then does a press include waking the stream. The wait ends after five seconds at
        /// the latest.
        /// </summary>
        private void WaitForRest()
        {
            var watch = Stopwatch.StartNew();
            while (!_device.Resting && watch.ElapsedMilliseconds < 5000)
            {
                Thread.Sleep(1);
            }
        }

        /// <summary>
        /// Runs an action on the main loop and blocks the caller until it has finished or five
        /// seconds have passed. Call it from the press thread only: on the main thread it would
        /// hold up the queue it waits for.
        /// </summary>
        private void OnMain(Action action)
        {
            using var done = new ManualResetEventSlim();
            _host.Runtime.MainQueue.Post(_ =>
            {
                try
                {
                    action();
                }
                finally
                {
                    // Set in a finally block, so an action that throws does not leave the press
                    // thread waiting for the full five seconds.
                    done.Set();
                }
            }, null);
            done.Wait(TimeSpan.FromSeconds(5));
        }

        /// <summary>
        /// Prints the failure, if any, and still lists the rows finished before it, so a run that
        /// broke off keeps its partial figures.
        /// </summary>
        public void Report()
        {
            if (_failure != null)
            {
                Console.WriteLine("  " + _failure);
            }
            if (_rows.Count == 0)
            {
                return;
            }
            Console.WriteLine("  press to the first audible sample (above -60 dBFS) handed to the device:");
            foreach (var (label, ms, missed) in _rows)
            {
                Console.WriteLine(Row(label, ms, missed));
            }
            // The goal line needs the first tile and the rest series, which are the first two
            // rows.
            if (_rows.Count < 2)
            {
                return;
            }
            var first = _rows[0];
            var rest = _rows[1];
            var table = _rows.Skip(2).ToList();
            // Pools the single presses of all categories, so the percentiles are taken over
            // presses and not over the categories' own percentiles.
            double[] all = table.SelectMany(r => r.Ms).ToArray();
            int allMissed = table.Sum(r => r.Missed);
            Console.WriteLine(Row($"all {table.Count} categories together", all, allMissed));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  goal: p99 under {GoalMs} ms (10 ms plus one frame at 144/s), no press unheard; with ads on, also within 10 % of the figure with ads off (run both): first tile {Verdict(first.Ms, first.Missed)}, from rest {Verdict(rest.Ms, rest.Missed)}, every category {Verdict(all, allMissed)}"));
        }

        /// <summary>
        /// One unheard press or an empty list is enough to fail, whatever the times are. The
        /// percentile is taken from a sorted copy, and a p99 equal to the goal also falls short.
        /// </summary>
        private static string Verdict(double[] ms, int missed) =>
            missed == 0 && ms.Length > 0 && UI.BenchHosts.Percentile(ms.Order().ToArray(), 0.99) < GoalMs ? "holds" : "falls short";

        private static string Row(string label, double[] ms, int missed)
        {
            // Without a single time there is no percentile or maximum to take, so only the number
            // of missed presses is shown.
            if (ms.Length == 0)
            {
                return $"    {label,-44} nothing heard ({missed} presses)";
            }
            // Sorted in ascending order for the percentiles, which also makes the last element the
            // maximum.
            double[] s = ms.Order().ToArray();
            return string.Create(CultureInfo.InvariantCulture,
                $"    {label,-44} p50 {UI.BenchHosts.Percentile(s, 0.5),6:0.00}  p99 {UI.BenchHosts.Percentile(s, 0.99),6:0.00}  max {s[^1],6:0.00} ms  (goal {GoalMs}; {s.Length} heard{(missed > 0 ? $", {missed} unheard" : "")})");
        }
    }
}
