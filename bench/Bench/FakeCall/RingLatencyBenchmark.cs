/*
 * Runs the whole app offscreen and measures how soon a ringtone reaches the audio mixer once a
 * call starts ringing. Run adds a CallDriver as a frame service and blocks in host.Run; the driver
 * acts as the user, one step at a time from OnFrame, and quits after enough calls. Its first steps
 * open the contact and its timer, then two steps alternate between a ringing call and the pause
 * before the next. Run sorts and prints the collected latencies afterwards.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.AudioComponents;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Platform;
using Engine.Routines;
using Engine.Scenes;
using Zonkbox;
using Zonkbox.Core;
using Zonkbox.FakeCall;
using Zonkbox.Scenes;
using Zonkbox.UI;

namespace Bench.FakeCall;

/// <summary>
/// The whole app in a window (SDL's offscreen driver) counting calls down again and again: from the
/// fixed step that ends a countdown to the ringtone's first samples in the device buffer, read from
/// the mixer's own counters, beside the frame time.
/// </summary>
public sealed class RingLatencyBenchmark : IBenchmark
{
    public string Name => "call-ring-latency";

    public string Description => "countdown end to the ringtone's first mixed samples, desktop host (goal < 10 ms plus one frame) (args: [calls])";

    public void Run(string[] args)
    {
        int calls = args.Length > 0 && int.TryParse(args[0], out int c) ? c : 20;
        Log.WriteToStderr = false;
        string dir = Directory.CreateTempSubdirectory("zonkbox-ring-").FullName;
        try
        {
            // SDL's dummy driver unless one is asked for, so the run has an audio device as a user's has.
            Environment.SetEnvironmentVariable("SDL_AUDIO_DRIVER", Environment.GetEnvironmentVariable("SDL_AUDIO_DRIVER") ?? "dummy");
            // The audio variable above must be set before this host is made. The probe reports a
            // network at once, so the run does not depend on a real connection.
            using var host = new DesktopHost(AppIdentity.Apply(new EngineOptions { DataDir = dir, NetworkProbe = () => true, VideoDriver = "offscreen" }));
            AppSetup.Configure(new AppConfig { ShowAds = false });
            var driver = new CallDriver(calls);
            host.Runtime.AddService(driver);
            host.Run(SceneNames.SPLASH);
            double[] ms = driver.Latencies.ToArray();
            Array.Sort(ms);
            // Happens when the app quits before any latency was recorded. Leaving here also keeps
            // Average and the index lookups off an empty array.
            if (ms.Length == 0)
            {
                Console.WriteLine("  no call rang: " + driver.Problem);
                return;
            }
            // The Max guards the division against a target rate of zero or below. At 60 frames a
            // second the result is 16.7 ms; it is printed beside the latency, while the verdict
            // compares the slowest call with 10 ms alone.
            double frame = 1000.0 / Math.Max(1, App.targetFrameRate);
            Console.WriteLine($"  audio: {driver.Audio}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {ms.Length} calls: ring start to first mixed samples mean {ms.Average():0.00} ms, p50 {ms[ms.Length / 2]:0.00} ms, max {ms[^1]:0.00} ms; the countdown ends on a fixed step, at most one frame ({frame:0.0} ms) before (goal < 10 ms + one frame) {(ms[^1] < 10 ? "holds" : "MISSED")}"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Opens the call tab on one contact, then sets short countdowns and ends each call once it rang.</summary>
    private sealed class CallDriver(int calls) : IFrameService
    {
        /// <summary>
        /// Time since the last change of step. While it is not running, the main scene has not yet
        /// been seen.
        /// </summary>
        private readonly Stopwatch _since = new();
        /// <summary>
        /// Steps 0 to 3 happen once each; after that 4 (waiting for the ring) and 5 (pausing) take
        /// turns.
        /// </summary>
        private int _step;
        /// <summary>
        /// The mixer's latency count from just before a countdown is set; a higher count later
        /// means that a new sound has been measured.
        /// </summary>
        private long _countBefore;
        private TimeGroupController? _timer;
        private GameObject? _callScreen;

        public List<double> Latencies { get; } = new();

        public string Audio { get; private set; } = "";

        public string Problem { get; private set; } = "it did not get that far";

        public void OnFrame(in FrameInfo frame)
        {
            if (SceneLoader.activeScene.name != SceneNames.MAIN)
            {
                return;
            }
            if (!_since.IsRunning)
            {
                _since.Start();
                // A limit on the whole run, counted from the first frame in the main scene, so a
                // step that never completes cannot hang it. Quitting is posted to the main thread,
                // and latencies gathered by then are still reported.
                _ = Task.Delay(TimeSpan.FromSeconds(30)).ContinueWith(_ => MainThread.Post(() => App.Quit()));
                return;
            }
            double waited = _since.Elapsed.TotalSeconds;
            // When no case matches, the frame does nothing and the next one asks again. The waits
            // give each screen time to open before its objects are looked up.
            switch (_step)
            {
                case 0 when waited > 1.5:
                    // Added to the data in memory before the call tab opens, so that the list has
                    // a contact to show as the "Contact 0" tapped in step 2.
                    GameManager.Instance!.userData!._contact["1/1/2026 9:00:00 AM"] = ["Bench Caller", "555-0000", "Samsung_original", ""];
                    GameObject.Find("menuBanner")!.GetComponent<BannerHomeController>()!.OnCliCkCallBanner();
                    Next();
                    break;
                case 1 when waited > 1:
                    GameObject.Find("contactTab")!.GetComponent<Engine.UI.Button>()!.onClick.Invoke();
                    Next();
                    break;
                case 2 when waited > 1:
                    GameObject.Find("Contact 0")!.GetComponent<ContactController>()!.OnClickContact();
                    Next();
                    break;
                case 3 when waited > 1:
                    _timer = GameObject.Find("callAfter")!.GetComponent<TimeGroupController>()!;
                    _callScreen = _timer.panelCall;
                    Audio = AudioSystem.Current.Device.Description;
                    StartCountdown();
                    break;
                // The ring is recognised by the call screen becoming active. The 0.2 s counts from
                // the start of the countdown and is below the shortest delay of 0.25 s.
                case 4 when _callScreen is { activeSelf: true } && waited > 0.2:
                    long recorded = AudioSystem.Current.Mixer.LatencyCount - _countBefore;
                    // A ring with no new measurement adds nothing to the list, and since the
                    // list's length decides when to stop, another call is made in its place.
                    if (recorded > 0)
                    {
                        var last = new double[1];
                        AudioSystem.Current.Mixer.CopyRecentLatencies(last);
                        Latencies.Add(last[0]);
                    }
                    _timer!.OnClickCall();
                    if (Latencies.Count >= calls)
                    {
                        App.Quit();
                        return;
                    }
                    // Set directly rather than through Next, as this begins the loop: step 5 calls
                    // StartCountdown, which returns to step 4.
                    _step = 5;
                    _since.Restart();
                    break;
                case 5 when waited > 0.3:
                    StartCountdown();
                    break;
            }
        }

        private void StartCountdown()
        {
            // The order matters: the short delay is written after the 5 s choice and before
            // OnClickSet, so it is the value in place when the countdown is set. It grows by 13 ms
            // with each measured call, from 0.25 s to 0.38 s after ten, which shifts where the
            // countdown ends relative to the frames.
            _timer!.OnClick5s();
            // A short delay, so the run takes seconds: the ring path is the same at any length.
            _timer.time = 0.25f + 0.013f * Latencies.Count;
            // Read before the countdown is set, so that this call's ringtone is sure to count as
            // new.
            _countBefore = AudioSystem.Current.Mixer.LatencyCount;
            _timer.OnClickSet();
            _step = 4;
            _since.Restart();
        }

        private void Next()
        {
            _step++;
            // Restarted with each step, so the wait in the next case counts from this action and
            // not from the start of the run.
            _since.Restart();
        }
    }
}
