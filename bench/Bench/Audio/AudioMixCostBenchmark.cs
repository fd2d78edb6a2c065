/*
 * Times AudioMixer.Mix by calling it directly on the benchmark's thread, with no audio device
 * involved. Four cases run, 8 and 32 voices each at normal and at varied pitch, and each gets a
 * new mixer filled with looping noise clips. After a warm-up, 20,000 calls are timed one by one,
 * and the mean, p99 and allocated bytes are printed. Only the 32-voice cases are judged against
 * the goal.
 */
using System.Diagnostics;
using Engine.Audio;

namespace Bench.Audio;

/// <summary>Cost of mixing one 256-frame device buffer with many voices sounding.</summary>
public sealed class AudioMixCostBenchmark : IBenchmark
{
    public string Name => "audio-mix";

    public string Description => "mixing cost of 8 and 32 voices: µs per 256-frame buffer and share of a core (goal: 32 voices p99 under a tenth of the buffer, no allocation)";

    // The audio thread must finish each buffer long before the device needs the next, even on a loaded machine.
    private const double GoalShareOfBuffer = 0.1;

    public void Run(string[] args)
    {
        const int buffers = 20000;
        // The playing time of one buffer in microseconds, frames divided by sample rate; mixing
        // cost is reported as a share of it.
        double bufferMicros = AudioFormat.BufferFrames * 1e6 / AudioFormat.SampleRate;
        foreach (int voices in new[] { 8, 32 })
        {
            foreach (bool resampled in new[] { false, true })
            {
                var mixer = new AudioMixer();
                var random = new Random(voices);
                for (int v = 0; v < voices; v++)
                {
                    // Half mono, half stereo clips of 3 s, looping so every voice sounds throughout.
                    int channels = 1 + v % 2;
                    // The length is multiplied by the channel count because stereo needs two
                    // samples per frame to last the same 3 s.
                    var samples = new float[3 * AudioFormat.SampleRate * channels];
                    // Noise between -0.1 and 0.1.
                    for (int i = 0; i < samples.Length; i++) samples[i] = (float)(random.NextDouble() - 0.5) * 0.2f;
                    var player = new AudioPlayer(mixer, AudioClip.FromFloat($"v{v}", samples, channels))
                    {
                        Loop = true,
                        Volume = 0.5f,
                        Pitch = resampled ? 0.75f + 0.5f * (float)random.NextDouble() : 1f,
                    };
                    player.Play();
                }

                var buffer = new float[AudioFormat.BufferFrames * AudioFormat.OutputChannels];
                // Warm up long enough for the JIT's optimised tier to replace the first code.
                var warm = Stopwatch.StartNew();
                while (warm.ElapsedMilliseconds < 400) mixer.Mix(buffer);

                // Allocated before the baseline below, so that the results array does not count
                // against the goal of no allocation.
                var times = new double[buffers];
                // The per-thread counter is enough here because Mix is called on this same thread.
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < buffers; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    mixer.Mix(buffer);
                    times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                }
                allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
                // Sorting makes the p99 lookup below valid: index 19,800 of 20,000, with 199
                // values ranked above it.
                Array.Sort(times);
                double mean = times.Average();
                Console.WriteLine(
                    $"{voices,2} voices, pitch {(resampled ? "varied" : "1.0   ")}: mean {mean,6:0.0} µs  p99 {times[(int)(buffers * 0.99)],6:0.0} µs  " +
                    $"per buffer of {bufferMicros:0} µs = {100 * mean / bufferMicros:0.00} % of a core; sounding {mixer.SoundingVoices}; allocated {allocated} B" +
                    (voices >= 32 ? $"; goal p99 under {GoalShareOfBuffer * bufferMicros:0} µs, nothing allocated: {Goals.Verdict(times[(int)(buffers * 0.99)] < GoalShareOfBuffer * bufferMicros && allocated == 0)}" : ""));
            }
        }
    }
}
