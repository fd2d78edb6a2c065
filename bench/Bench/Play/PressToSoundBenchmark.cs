using System.Diagnostics;
using System.Globalization;
using Bench.UI;
using Engine.Audio;
using Engine.AudioComponents;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using SDL;
using static SDL.SDL3;

namespace Bench.Play;

/// <summary>
/// A touch on the play panel's touch zone to the first samples of the sound in the device buffer,
/// through the whole app on the desktop host: the press is pushed into SDL's event queue (as the
/// window system would), the host wakes and dispatches it, the event system finds the zone, the zone
/// asks the audio manager, and the device's callback mixes the sound in. The event-to-zone time and
/// the mixer's own Play-to-mixed counter are reported apart and summed per press.
/// </summary>
public sealed unsafe class PressToSoundBenchmark : IBenchmark
{
    public string Name => "play-press-latency";

    public string Description => "touch-zone press to first samples in the device buffer, whole app on the desktop host (args: [video driver] [audio driver] [presses] [ads: off|on, on shows the banner and the MREC])";

    public void Run(string[] args)
    {
        string? video = BenchHosts.VideoDriver(args);
        string? audio = args.Length > 1 && args[1] != "-" ? args[1] : null;
        int presses = args.Length > 2 && int.TryParse(args[2], out int p) && p > 0 ? p : 200;
        bool ads = args.Length > 3 && args[3] == "on";

        using var host = BenchHosts.Desktop(video, audio);
        if (host == null)
        {
            return;
        }
        var stamps = new List<long>();
        float zoneX = 0, zoneY = 0;
        SceneLoader.Register("bench-play", () =>
        {
            var panel = PlayBenchScene.Build(toneSeconds: 0.03, ads: ads);
            panel.ShowPanelPlay();
            var zone = panel.touchZone!;
            zone.gameObject.AddComponent<DispatchProbe>(d => d.Stamps = stamps);
            zone.gameObject.AddComponent<WhereAmI>(w => w.Found = at => (zoneX, zoneY) = (at.X, at.Y));
        });
        AudioMixer mixer = AudioSystem.Current.Mixer;
        var pushed = new long[presses];
        long before = 0;
        IntPtr window = host.WindowHandle;
        var pusher = new Thread(() =>
        {
            Thread.Sleep(1500);
            before = mixer.LatencyCount;
            var random = new Random(5);
            for (int i = 0; i < presses; i++)
            {
                // Touches land at random points of the frame and of the device's cycle.
                Thread.Sleep(30 + random.Next(25));
                pushed[i] = Stopwatch.GetTimestamp();
                BenchHosts.PushMouseButton(window, true, zoneX, zoneY);
                Thread.Sleep(8);
                BenchHosts.PushMouseButton(window, false, zoneX, zoneY);
            }
            Thread.Sleep(250);
            BenchHosts.PushQuit();
        }) { IsBackground = true };
        pusher.Start();
        host.Run("bench-play");

        int reached;
        lock (stamps) reached = stamps.Count;
        int recorded = (int)Math.Min(mixer.LatencyCount - before, presses);
        var mixed = new double[recorded];
        mixer.CopyRecentLatencies(mixed);
        // Presses from the entrance (before the pusher started) are not counted.
        int skipStamps = Math.Max(0, reached - presses);
        int n = Math.Min(recorded, reached - skipStamps);
        if (n == 0)
        {
            Console.WriteLine("  no press reached the device: did the zone get the presses, did the device pull the mixer?");
            return;
        }
        var toZone = new double[n];
        var total = new double[n];
        for (int i = 0; i < n; i++)
        {
            toZone[i] = (stamps[skipStamps + i] - pushed[i]) * 1000.0 / Stopwatch.Frequency;
            total[i] = toZone[i] + mixed[recorded - n + i];
        }
        if (video == "offscreen")
        {
            Console.WriteLine("  note: SDL's offscreen driver does not wake the host's event wait for pushed events; run under xvfb-run for the real figure");
        }
        Console.WriteLine($"  device: {AudioSystem.Current.Device.Description}; presses {presses}, reached the zone {reached - skipStamps}, mixed {recorded}; ads {(ads ? "on (banner and MREC showing)" : "off")}");
        Report("event to the zone's Play", toZone);
        Report("zone's Play to mixed in the device buffer", mixed[(recorded - n)..]);
        Report("press to first samples in the buffer", total);
        Console.WriteLine("  goal: under 16.9 ms (10 ms plus one frame at 144/s); with ads on, within 10 % of the figure with ads off");
    }

    private static void Report(string what, double[] ms)
    {
        var sorted = ms.OrderBy(x => x).ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {what,-44} mean {sorted.Average(),6:0.00}  p50 {BenchHosts.Percentile(sorted, 0.5),6:0.00}  p99 {BenchHosts.Percentile(sorted, 0.99),6:0.00}  max {sorted[^1],6:0.00} ms"));
    }


    /// <summary>Stamps the moment the zone has handled the press (it is added after the zone's own handler).</summary>
    private sealed class DispatchProbe : Component, IPointerDownHandler
    {
        public List<long> Stamps { get; set; } = new();

        public void OnPointerDown(PointerEventData eventData)
        {
            lock (Stamps) Stamps.Add(Stopwatch.GetTimestamp());
        }
    }

    /// <summary>Tells where the zone's centre is on the screen once the layout has settled.</summary>
    private sealed class WhereAmI : Component
    {
        public Action<System.Numerics.Vector2>? Found { get; set; }

        protected override void Update() => Found?.Invoke(UiSpace.ScreenPosition(transform));
    }
}
