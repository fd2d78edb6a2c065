using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>Test signals and measurements shared by the audio tests.</summary>
internal static class Signals
{
    public const int Rate = AudioFormat.SampleRate;

    public static float[] Sine(double hz, int frames, float amplitude, int channels = 1, double phase = 0)
    {
        var s = new float[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++)
                s[i * channels + c] = amplitude * (float)Math.Sin(2 * Math.PI * hz * i / Rate + phase);
        return s;
    }

    public static AudioClip SineClip(double hz, int frames, float amplitude = 0.5f, double phase = 0)
        => AudioClip.FromFloat("sine", Sine(hz, frames, amplitude, 1, phase), 1);

    public static AudioClip ConstantClip(float value, int frames, string name = "dc")
        => AudioClip.FromFloat(name, Enumerable.Repeat(value, frames).ToArray(), 1);

    /// <summary>Mixes in device-sized blocks, as a device would, and returns the interleaved stereo output.</summary>
    public static float[] Mix(AudioMixer mixer, int frames)
    {
        var output = new float[frames * 2];
        for (int at = 0; at < frames; at += AudioFormat.BufferFrames)
        {
            int n = Math.Min(AudioFormat.BufferFrames, frames - at);
            mixer.Mix(output.AsSpan(at * 2, n * 2));
        }
        return output;
    }

    public static float[] Channel(float[] stereo, int channel)
    {
        var mono = new float[stereo.Length / 2];
        for (int i = 0; i < mono.Length; i++) mono[i] = stereo[i * 2 + channel];
        return mono;
    }

    public static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float v in s) sum += v * (double)v;
        return s.IsEmpty ? 0 : Math.Sqrt(sum / s.Length);
    }

    public static float MaxStep(ReadOnlySpan<float> mono)
    {
        float max = 0;
        for (int i = 1; i < mono.Length; i++) max = Math.Max(max, Math.Abs(mono[i] - mono[i - 1]));
        return max;
    }

    /// <summary>The largest sample-to-sample change a sine of this frequency and amplitude can make.</summary>
    public static float SineSlope(double hz, float amplitude) => (float)(2 * Math.PI * hz * amplitude / Rate);

    /// <summary>Frequency from the rising zero crossings between the first and the last.</summary>
    public static double Frequency(ReadOnlySpan<float> mono)
    {
        int first = -1, last = -1, count = 0;
        for (int i = 1; i < mono.Length; i++)
        {
            if (mono[i - 1] < 0 && mono[i] >= 0)
            {
                if (first < 0) first = i; else count++;
                last = i;
            }
        }
        return count == 0 ? 0 : count * (double)Rate / (last - first);
    }

    /// <summary>The range from the first to the last sample above the noise floor.</summary>
    public static ReadOnlySpan<float> Sounding(float[] mono, float floor = 1e-4f)
    {
        int first = Array.FindIndex(mono, v => Math.Abs(v) > floor);
        int last = Array.FindLastIndex(mono, v => Math.Abs(v) > floor);
        return first < 0 ? [] : mono.AsSpan(first, last - first + 1);
    }
}
