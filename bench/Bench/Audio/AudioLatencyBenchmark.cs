/*
 * Measures how long a Play call takes to reach the device buffer, using latencies the mixer
 * records itself. Run opens an SDL device on a mixer and stops if another kind of device came
 * back. It then calls Measure twice with the same players, once with short random gaps and once
 * waiting for the stream to rest before each press. Measure returns sorted latencies, which Report
 * and Percentile rely on.
 */
using Engine.Audio;

namespace Bench.Audio;

/// <summary>Press-to-first-samples latency on SDL's device, read from the mixer's own counters.</summary>
public sealed class AudioLatencyBenchmark : IBenchmark
{
    public string Name => "audio-latency";

    public string Description => "Play() to first mixed frame in the device buffer on SDL, with the stream running and from its rest (args: [driver] [presses])";

    public void Run(string[] args)
    {
        // SDL's dummy driver unless one is asked for: a missing sound card must not leave the silent fallback's figures.
        string driver = args.Length > 0 ? args[0] : Environment.GetEnvironmentVariable("SDL_AUDIO_DRIVER") ?? "dummy";
        // A missing or unreadable count becomes 300.
        int presses = args.Length > 1 && int.TryParse(args[1], out int p) ? p : 300;

        var mixer = new AudioMixer();
        using var device = AudioDeviceFactory.OpenDefault(mixer, new SdlAudioOptions { Driver = driver });
        Console.WriteLine($"device: {device.Description}");
        if (device.Kind != AudioDeviceKind.Sdl)
        {
            Console.WriteLine($"the SDL driver \"{driver}\" did not open; the silent fallback's figures say nothing: refused");
            return;
        }

        var clip = AudioClip.FromFloat("blip", Tone(0.05), 1);
        // Four players share one short clip and are pressed in turn, so a press goes to a
        // different player from the one before it.
        var players = Enumerable.Range(0, 4).Select(_ => new AudioPlayer(mixer, clip) { Volume = 0.3f }).ToArray();
        Thread.Sleep(100); // let the device settle into its rhythm

        var random = new Random(7);
        // Presses land at random points of the device's cycle, as touches do.
        double[] running = Measure(mixer, players, presses, () => Thread.Sleep(8 + random.Next(12)));
        // A touch after a pause finds the stream resting: the play has to wake it.
        var sdl = (SdlAudioDevice)device;
        // A tenth of the presses, but at least 10: the default 300 gives 30. Each may first have
        // to wait for the stream to rest.
        double[] rested = Measure(mixer, players, Math.Max(10, presses / 10), () =>
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (!sdl.Resting && watch.ElapsedMilliseconds < 5000) Thread.Sleep(1);
            Thread.Sleep(random.Next(12));
        });
        Report("stream running", running);
        Report("from the stream's rest", rested);
        Console.WriteLine($"stream rested {sdl.Rests} times");
        foreach (var player in players) player.Dispose();
    }

    private static double[] Measure(AudioMixer mixer, AudioPlayer[] players, int presses, Action before)
    {
        // The mixer's count keeps running across calls, so the starting value is needed to tell
        // this call's latencies from earlier ones.
        long count = mixer.LatencyCount;
        for (int i = 0; i < presses; i++)
        {
            before();
            players[i % players.Length].Play();
        }
        // Leaves time for the last presses to be mixed and counted before the count is read.
        Thread.Sleep(100);
        // Sizes the array by what was recorded since the start, capped at the presses made; it is
        // empty if nothing was mixed.
        int recorded = (int)Math.Min(mixer.LatencyCount - count, presses);
        var ms = new double[recorded];
        mixer.CopyRecentLatencies(ms);
        Array.Sort(ms);
        return ms;
    }

    private static void Report(string label, double[] ms)
    {
        if (ms.Length == 0) { Console.WriteLine($"{label}: no latencies recorded: the device did not pull the mixer"); return; }
        Console.WriteLine($"{label}: {ms.Length} presses recorded; latency ms: mean {ms.Average():0.00}  p50 {Percentile(ms, 0.5):0.00}  p99 {Percentile(ms, 0.99):0.00}  max {ms[^1]:0.00}; goal p99 under 10 ms: {(Percentile(ms, 0.99) < 10 ? "holds" : "falls short")}");
    }

    /// <summary>
    /// Needs an ascending, non-empty array; Report returns early on an empty one. With 30 values
    /// p99 takes index 29, the largest. The cap keeps a q of 1 inside the array.
    /// </summary>
    private static double Percentile(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

    private static float[] Tone(double seconds)
    {
        var s = new float[(int)(seconds * AudioFormat.SampleRate)];
        for (int i = 0; i < s.Length; i++) s[i] = 0.5f * MathF.Sin(2 * MathF.PI * 880 * i / AudioFormat.SampleRate);
        return s;
    }
}
