/*
 * Measures press latency by joining records from three places. A pusher thread stamps each press
 * as it enters SDL's queue, the button's handler stamps the moment before Play, and the mixer
 * keeps the latencies from there on. Once the host's loop has ended, Run pairs the entries by
 * index, which relies on each press giving one Play in the same order, and prints both legs and
 * their sum. The pusher also ends the loop, with a quit event after its last press.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Audio;
using Engine.AudioComponents;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using SDL;
using static SDL.SDL3;

namespace Bench.UI;

/// <summary>
/// From a press on a button to the first samples of its sound in the device buffer, end to end on the
/// desktop host: the press is pushed into SDL's event queue (as the window system would), the host
/// wakes, dispatches it, the button's handler starts an audio source, and the mixer's own counter
/// tells when the voice was first mixed.
/// </summary>
public sealed unsafe class UiPressLatencyBenchmark : IBenchmark
{
    public string Name => "ui-press-latency";

    public string Description => "press event to first mixed samples through the desktop host and the mixer (args: [video driver] [audio driver] [presses])";

    /// <summary>
    /// 10 ms to the device plus one frame at 144 a second, 1000 / 144 = 6.9 ms.
    /// </summary>
    private const double GoalMs = 16.9;

    public void Run(string[] args)
    {
        string? video = BenchHosts.VideoDriver(args);
        string? audio = args.Length > 1 && args[1] != "-" ? args[1] : null;
        int presses = args.Length > 2 && int.TryParse(args[2], out int p) ? p : 200;

        using var host = BenchHosts.Desktop(video, audio);
        if (host == null)
        {
            return;
        }
        // The pusher thread fills pushed and the handler fills played; both are read after
        // host.Run returns.
        var pushed = new long[presses];
        var played = new long[presses];
        int playedCount = 0;
        var sources = new List<AudioSource>();
        AudioClip clip = Blip();
        SceneLoader.Register("bench-press", () =>
        {
            Canvas canvas = UiFactory.CreateCanvas("canvas");
            Button b = UiFactory.CreateButton(canvas.gameObject, "pad", "Press");
            b.transform.Stretch();
            // Presses follow each other by as little as 35 ms while the blip lasts 50 ms, so one
            // source could still be sounding at the next press. Taking four in turn leaves each at
            // least 140 ms.
            for (int i = 0; i < 4; i++)
            {
                sources.Add(b.gameObject.AddComponent<AudioSource>(a => a.clip = clip));
            }
            // Press handling: the sound starts on the press, as the touch zone does.
            b.gameObject.AddComponent<PressToPlay>(h => h.OnPress = () =>
            {
                // Further presses, such as a real click in the window, must not run past the end
                // of played.
                if (playedCount < presses)
                {
                    // Stamped before Play, so the first leg holds just queueing and dispatch.
                    played[playedCount] = Stopwatch.GetTimestamp();
                    sources[playedCount % sources.Count].Play();
                    playedCount++;
                }
            });
        });
        AudioMixer mixer = AudioSystem.Current.Mixer;
        long before = 0;
        IntPtr window = host.WindowHandle;
        var pusher = new Thread(() =>
        {
            // Gives the window, scene and audio device time to start. The mixer's count is read
            // after this wait, so earlier voices are left out of the result.
            Thread.Sleep(1500);
            before = mixer.LatencyCount;
            // A fixed seed repeats the same series of delays on each run.
            var random = new Random(3);
            for (int i = 0; i < presses; i++)
            {
                // Presses land at random points of the frame and of the device's cycle.
                Thread.Sleep(25 + random.Next(20));
                pushed[i] = Stopwatch.GetTimestamp();
                // The middle of the default 540 × 960 window, which the stretched button covers.
                BenchHosts.PushMouseButton(window, true, 270, 480);
                Thread.Sleep(10);
                BenchHosts.PushMouseButton(window, false, 270, 480);
            }
            // Leaves time for the last press to be handled and mixed before the loop ends.
            Thread.Sleep(200);
            BenchHosts.PushQuit();
        }) { IsBackground = true };
        // Started before Run, which blocks until the pusher's quit event arrives.
        pusher.Start();
        host.Run("bench-press");

        // The mixer's count is a running total, hence the subtraction; the smaller number wins so
        // that each entry has both a Play and a mix.
        int recorded = (int)Math.Min(mixer.LatencyCount - before, playedCount);
        var mixed = new double[recorded];
        mixer.CopyRecentLatencies(mixed);
        int n = Math.Min(recorded, playedCount);
        if (n == 0)
        {
            Console.WriteLine("no latencies recorded: the device did not pull the mixer or no press arrived");
            return;
        }
        var toPlay = new double[n];
        var total = new double[n];
        for (int i = 0; i < n; i++)
        {
            toPlay[i] = (played[i] - pushed[i]) * 1000.0 / Stopwatch.Frequency;
            total[i] = toPlay[i] + mixed[i];
        }
        // Sorting waits until the sums are done, since total[i] needs toPlay[i] and mixed[i] in
        // press order.
        Array.Sort(toPlay);
        Array.Sort(total);
        double[] mixSorted = mixed[..n].OrderBy(x => x).ToArray();
        if (video == "offscreen")
        {
            Console.WriteLine("note: SDL's offscreen driver does not wake an event wait for pushed events, so the host's idle wait adds up to its length here");
        }
        Console.WriteLine($"device: {AudioSystem.Current.Device.Description}; presses {presses}, played {playedCount}, mixed {recorded}");
        Console.WriteLine($"  event to Play ms:  mean {toPlay.Average():0.00}  p50 {BenchHosts.Percentile(toPlay, 0.5):0.00}  p99 {BenchHosts.Percentile(toPlay, 0.99):0.00}");
        Console.WriteLine($"  Play to mixed ms:  mean {mixSorted.Average():0.00}  p50 {BenchHosts.Percentile(mixSorted, 0.5):0.00}  p99 {BenchHosts.Percentile(mixSorted, 0.99):0.00}");
        Console.WriteLine($"  event to mixed ms: mean {total.Average():0.00}  p50 {BenchHosts.Percentile(total, 0.5):0.00}  p99 {BenchHosts.Percentile(total, 0.99):0.00}  max {total[^1]:0.00}");
        bool silent = AudioSystem.Current.Device.Kind != AudioDeviceKind.Sdl;
        Console.WriteLine(silent
            ? $"  goal: p99 under {GoalMs} ms: not judged, the device is the silent fallback and its figures say nothing"
            : $"  goal: p99 under {GoalMs} ms (10 ms to the device plus one frame at 144/s, as play-press-latency): {Goals.Verdict(BenchHosts.Percentile(total, 0.99) < GoalMs)}");
    }


    private static AudioClip Blip()
    {
        // A twentieth of a second, 50 ms, in one channel.
        var s = new float[AudioFormat.SampleRate / 20];
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = 0.4f * MathF.Sin(2 * MathF.PI * 660 * i / AudioFormat.SampleRate);
        }
        return AudioClip.FromFloat("blip", s, 1);
    }

    /// <summary>
    /// Calls back on pointer down rather than on a completed click, so the time the button is held
    /// does not enter the latency.
    /// </summary>
    private sealed class PressToPlay : Component, IPointerDownHandler
    {
        public Action? OnPress { get; set; }

        public void OnPointerDown(PointerEventData eventData) => OnPress?.Invoke();
    }
}
