using Zonkbox.Sounds;

namespace Zonkbox.Tests.SoundLibrary;

/// <summary>Figures measured from the delivered 16-bit samples of one sound, independent of what the renderer reports.</summary>
internal static class SoundMeasures
{
    public const int Ms = SoundCanvas.SampleRate / 1000;

    /// <summary>Loudest of the channels at each sample.</summary>
    public static float[] Magnitude(RenderedSound s)
    {
        var x = s.Samples.Span;
        var m = new float[s.Frames];
        for (int i = 0; i < s.Frames; i++)
        {
            float a = Math.Abs(x[i * s.Channels] / 32768f);
            if (s.Channels == 2) a = Math.Max(a, Math.Abs(x[i * 2 + 1] / 32768f));
            m[i] = a;
        }
        return m;
    }

    /// <summary>Samples before the first one above -60 dBFS.</summary>
    public static int Onset(float[] mag)
    {
        for (int i = 0; i < mag.Length; i++) if (mag[i] > 0.001f) return i;
        return mag.Length;
    }

    /// <summary>Seconds after the last sample above -60 dBFS.</summary>
    public static double TrailingSilence(float[] mag)
    {
        int last = mag.Length - 1;
        while (last > 0 && mag[last] <= 0.001f) last--;
        return (mag.Length - 1 - last) / (double)SoundCanvas.SampleRate;
    }

    /// <summary>RMS over 1 ms windows on a 0.25 ms grid, in dBFS (the louder channel's power).</summary>
    public static double[] Envelope(RenderedSound s, out int hop)
    {
        hop = Ms / 4;
        var x = s.Samples.Span;
        int n = s.Frames, steps = Math.Max(1, (n - Ms) / hop + 1);
        var env = new double[steps];
        for (int k = 0; k < steps; k++)
        {
            double best = 0;
            for (int ch = 0; ch < s.Channels; ch++)
            {
                double sum = 0;
                for (int i = k * hop; i < Math.Min(n, k * hop + Ms); i++) { double v = x[i * s.Channels + ch] / 32768.0; sum += v * v; }
                best = Math.Max(best, sum / Ms);
            }
            env[k] = 10 * Math.Log10(best + 1e-12);
        }
        return env;
    }

    /// <summary>
    /// The steepest fall of the 1 ms envelope within 3 ms, in dB, from a level above -50 dBFS, after
    /// which the sound stays down for 10 ms, away from the end fade; with where it happens (seconds).
    /// </summary>
    public static (double Db, double At) WorstCut(double[] env, int hop, int framesBeforeFade)
    {
        int span = 3 * Ms / hop;
        int stop = Math.Min(env.Length, framesBeforeFade / hop);
        double worst = 0, at = 0;
        for (int k = 0; k + span < stop; k++)
        {
            if (env[k] < -50) continue;
            double fall = env[k] - Math.Max(env[k + span], -110);
            if (fall <= worst) continue;
            // A cut stays down; a dip that comes straight back (a pulse train's closed phase) is the waveform itself.
            int back = k + span, until = Math.Min(env.Length, k + span + 10 * Ms / hop);
            while (back < until && env[back] < env[k] - 24) back++;
            if (back < until) continue;
            // A click that falls back to where the sound was before it is an attack, not a cut.
            double before = env[k];
            for (int b = Math.Max(0, k - span); b < k; b++) before = Math.Min(before, env[b]);
            if (env[k + span] > before - 10) continue;
            worst = fall; at = k * hop / (double)SoundCanvas.SampleRate;
        }
        return (worst, at);
    }

    /// <summary>The loudest 1 ms of the 10 ms before the end fade, in dB re the sound's loudest 1 ms.</summary>
    public static double EndLevel(double[] env, int hop, int framesBeforeFade)
    {
        int end = Math.Min(env.Length, framesBeforeFade / hop), start = Math.Max(0, end - 10 * Ms / hop);
        double last = double.NegativeInfinity;
        for (int k = start; k < end; k++) last = Math.Max(last, env[k]);
        return last - env.Max();
    }

    public static float[] Channel(RenderedSound s, int ch) => s.ChannelAsFloat(ch);
}
