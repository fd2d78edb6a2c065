using System.Diagnostics;
using System.Globalization;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.UI;

namespace Bench.Play;

/// <summary>
/// A touch on the play panel's touch zone to the first samples of the sound in the device buffer,
/// through the whole app: the pointer event waits in the input queue for the next frame (paced at
/// 144 frames/s in real time), the event system finds the zone, the zone asks the audio manager,
/// and the SDL device's callback mixes the sound in. The wait for the frame and the mixer's own
/// Play-to-mixed counter are reported apart and summed per press.
/// </summary>
public sealed class PressToSoundBenchmark : IBenchmark
{
    public string Name => "play-press-latency";

    public string Description => "touch-zone press to first samples in the SDL device buffer, whole app (args: [driver] [presses])";

    public void Run(string[] args)
    {
        string? driver = args.Length > 0 ? args[0] : null;
        int presses = args.Length > 1 && int.TryParse(args[1], out int p) && p > 0 ? p : 300;
        Log.WriteToStderr = false;
        string data = Path.Combine(Path.GetTempPath(), "zonkbox-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            Measure(driver, presses, data);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static void Measure(string? driver, int presses, string data)
    {
        using var host = new HeadlessHost(new EngineOptions { DataDir = data, Width = 540, Height = 960, NetworkProbe = () => true });
        host.Start();
        UiSystem.Current.SetScreenSize(540, 960);
        var mixer = new AudioMixer();
        using var device = AudioDeviceFactory.OpenDefault(mixer, new SdlAudioOptions { Driver = driver });
        Console.WriteLine($"  device: {device.Description}");
        var panel = PlayBenchScene.Build(mixer, toneSeconds: 0.03);
        panel.ShowPanelPlay();
        host.Step(144);
        var zone = panel.touchZone!;
        var probe = zone.gameObject.AddComponent<DispatchProbe>();
        var at = UiSpace.ScreenPosition(zone.transform);

        const double frame = 1.0 / 144;
        var clock = Stopwatch.StartNew();
        double nextFrame = 0, last = 0;
        long before = mixer.LatencyCount;
        var injected = new List<long>();
        var random = new Random(11);
        double nextPress = 0.2;
        while (injected.Count < presses || clock.Elapsed.TotalSeconds < nextPress + 0.1)
        {
            double now = clock.Elapsed.TotalSeconds;
            if (injected.Count < presses && now >= nextPress)
            {
                // Touches land anywhere in the frame, as the system delivers them.
                injected.Add(Stopwatch.GetTimestamp());
                host.Inject(new PointerEvent(PointerPhase.Down, at));
                host.Inject(new PointerEvent(PointerPhase.Up, at));
                nextPress = now + 0.04 + random.NextDouble() * 0.03;
            }
            if (now >= nextFrame)
            {
                host.Step(1, Math.Max(1e-4, now - last));
                last = now;
                nextFrame += frame;
                if (nextFrame < now) nextFrame = now + frame;
                continue;
            }
            double wait = Math.Min(nextFrame, injected.Count < presses ? nextPress : nextFrame) - now;
            if (wait > 0.0015) Thread.Sleep(1);
            else Thread.SpinWait(50);
        }

        int recorded = (int)Math.Min(mixer.LatencyCount - before, presses);
        var mixed = new double[recorded];
        mixer.CopyRecentLatencies(mixed);
        int n = Math.Min(Math.Min(recorded, probe.Stamps.Count), injected.Count);
        if (n == 0)
        {
            Console.WriteLine("  no presses reached the device: did the device pull the mixer?");
            return;
        }
        var queue = new double[n];
        var total = new double[n];
        int skip = recorded - n;
        for (int i = 0; i < n; i++)
        {
            queue[i] = (probe.Stamps[i] - injected[i]) * 1000.0 / Stopwatch.Frequency;
            total[i] = queue[i] + mixed[skip + i];
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  presses {presses}, reached the zone {probe.Stamps.Count}, mixed {recorded}"));
        Report("input wait for the frame + dispatch", queue);
        Report("zone's Play to mixed in the device buffer", mixed[skip..]);
        Report("press to first samples in the buffer", total);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  goal: under {10 + frame * 1000:0.0} ms (10 ms plus one frame at 144/s)"));
    }

    private static void Report(string what, double[] ms)
    {
        var sorted = ms.OrderBy(x => x).ToArray();
        double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {what,-44} mean {sorted.Average(),6:0.00}  p50 {P(0.5),6:0.00}  p99 {P(0.99),6:0.00}  max {sorted[^1],6:0.00} ms"));
    }

    /// <summary>Stamps the moment the zone has handled the press (it is added after the zone's own handler).</summary>
    private sealed class DispatchProbe : Component, IPointerDownHandler
    {
        public List<long> Stamps { get; } = new();

        public void OnPointerDown(PointerEventData eventData) => Stamps.Add(Stopwatch.GetTimestamp());
    }
}
