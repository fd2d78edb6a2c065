/*
 * Mixes synthesized percussion hits into a float buffer owned by the caller. A hit method sets its
 * length in samples, then builds one sample at a time from sines, squares or noise shaped by
 * exponential decays, and passes it to Put. Put adds to what is there, so hits may overlap.
 * Filters, phases and oscillators are locals that start anew with each hit; only rng carries on
 * between calls, so reordering hits changes their noise.
 */
using System.Runtime.CompilerServices;

namespace Zonkbox.Sounds.Dsp;

/// <summary>Small synthetic drum kit shared by beats, stingers and chiptunes.</summary>
public static class Drums
{
    /// <summary>
    /// Past the end, a sample is dropped, or with wrap folded to the front so a loop's tail crosses
    /// the seam: index 1003 in a buffer of 1000 lands on 3. Negative indices are dropped even with
    /// wrap. Wrapping needs a non-empty dst, as its length is the divisor.
    /// </summary>
    private static void Put(Span<float> dst, int j, float v, bool wrap)
    {
        if (j >= dst.Length) { if (!wrap) return; j %= dst.Length; }
        if (j < 0) return;
        dst[j] += v;
    }

    /// <summary>Sine kick whose pitch falls from f0 to f1, with a click.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Kick(Span<float> dst, int start, double gain, ref Rng rng, bool wrap = false,
        double f0 = 150, double f1 = 50, double decay = 0.35)
    {
        // The envelope's exp(-6.9) is about 0.001, or -60 dB, at t = decay; running 1.3 decays
        // lets it reach about -78 dB before the cut.
        int len = SoundCanvas.Samples(decay * 1.3);
        double ph = 0;
        for (int i = 0; i < len; i++)
        {
            double t = i * SoundCanvas.Dt;
            double f = f1 + (f0 - f1) * Math.Exp(-t / 0.035);
            // Phase is summed in cycles because the pitch moves; sin(2π·f·t) with a changing f
            // would sound the wrong frequency. By default f is 150 Hz at the start and about 87 Hz
            // after 35 ms.
            ph += f * SoundCanvas.Dt;
            double env = Math.Exp(-6.9 * t / decay) * Math.Min(1, t / 0.001);
            // Added outside env, so the 1 ms fade-in doesn't soften it.
            double click = Math.Exp(-t / 0.002) * rng.Bipolar() * 0.15;
            Put(dst, start + i, (float)(gain * (Shape.Sat((float)(1.6 * Math.Sin(2 * Math.PI * ph))) * env + click)), wrap);
        }
    }

    /// <summary>Snare: a short tone pair plus band-passed noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Snare(Span<float> dst, int start, double gain, ref Rng rng, bool wrap = false,
        double tone = 190, double decay = 0.18, double brightness = 4000)
    {
        int len = SoundCanvas.Samples(decay * 1.4);
        var bp = Biquad.BandPass(brightness, 0.8);
        var hp = Biquad.HighPass(900, 0.7);
        for (int i = 0; i < len; i++)
        {
            double t = i * SoundCanvas.Dt;
            // The tone pair fades with a fixed 30 ms constant; decay shapes only the noise.
            double body = (Math.Sin(2 * Math.PI * tone * t) + 0.5 * Math.Sin(2 * Math.PI * tone * 1.6 * t)) * Math.Exp(-t / 0.03);
            double nz = bp.Process(hp.Process(rng.Bipolar())) * 1.6 * Math.Exp(-6.9 * t / decay);
            Put(dst, start + i, (float)(gain * (0.6 * body + nz)), wrap);
        }
    }

    /// <summary>Hi-hat: high-passed noise, closed or open by decay.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Hat(Span<float> dst, int start, double gain, ref Rng rng, bool wrap = false, double decay = 0.05)
    {
        int len = SoundCanvas.Samples(decay * 1.5);
        var hp = Biquad.HighPass(7000, 0.7);
        for (int i = 0; i < len; i++)
        {
            double t = i * SoundCanvas.Dt;
            Put(dst, start + i, (float)(gain * hp.Process(rng.Bipolar()) * Math.Exp(-6.9 * t / decay)), wrap);
        }
    }

    /// <summary>Cymbal: six detuned squares, band-passed near 7 kHz, plus a noise wash.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Cymbal(Span<float> dst, int start, double gain, ref Rng rng, bool wrap = false, double decay = 1.4)
    {
        int len = SoundCanvas.Samples(decay * 1.2);
        Span<double> freqs = [205.3, 304.4, 369.6, 522.7, 540.0, 800.0];
        Span<Osc> osc = stackalloc Osc[6];
        // Each oscillator takes two draws, detune then start phase; changing their order alters
        // every later random value.
        for (int k = 0; k < 6; k++) { freqs[k] *= 1 + 0.05 * rng.Bipolar(); osc[k] = new Osc(rng.NextDouble()); }
        var bp = Biquad.BandPass(7000, 1.2);
        var hp = Biquad.HighPass(5000, 0.7);
        var nhp = Biquad.HighPass(6000, 0.7);
        var top = Biquad.LowPass(11000, 0.7);
        for (int i = 0; i < len; i++)
        {
            double t = i * SoundCanvas.Dt;
            double sq = 0;
            // Indexing the span yields a reference, so each oscillator's state advances in place;
            // a local copy would lose it.
            for (int k = 0; k < 6; k++) sq += osc[k].Square(freqs[k] * 1.0);
            double metal = hp.Process(bp.Process((float)(sq / 6)));
            double wash = nhp.Process(rng.Bipolar()) * 0.18;
            double env = Math.Exp(-6.9 * t / decay) * Math.Min(1, t / 0.0015);
            Put(dst, start + i, (float)(gain * top.Process((float)((metal * 2.5 + wash) * env))), wrap);
        }
    }

    /// <summary>Hand clap: three quick noise bursts then a short tail.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Clap(Span<float> dst, int start, double gain, ref Rng rng, bool wrap = false)
    {
        int len = SoundCanvas.Samples(0.22);
        var bp = Biquad.BandPass(1200, 1.1);
        for (int i = 0; i < len; i++)
        {
            double t = i * SoundCanvas.Dt;
            // The modulo restarts the burst at 0, 10 and 20 ms: at 12 ms it gives exp(-1), about
            // 0.37. The tail starts from full level at 30 ms.
            double env = t < 0.03 ? Math.Exp(-((t % 0.01) / 0.002)) : Math.Exp(-(t - 0.03) / 0.05);
            Put(dst, start + i, (float)(gain * bp.Process(rng.Bipolar()) * 2.5 * env), wrap);
        }
    }

    /// <summary>Wood block / tom: a damped sine pair.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Block(Span<float> dst, int start, double gain, double freq, double decay, ref Rng rng, bool wrap = false)
    {
        int len = SoundCanvas.Samples(decay * 1.5);
        for (int i = 0; i < len; i++)
        {
            double t = i * SoundCanvas.Dt;
            // The upper partial has an extra, faster decay, so the tone gets purer as it rings;
            // the noise tick is added outside the main envelope.
            double v = (Math.Sin(2 * Math.PI * freq * t) + 0.4 * Math.Sin(2 * Math.PI * freq * 2.7 * t) * Math.Exp(-t / (decay * 0.3)))
                       * Math.Exp(-6.9 * t / decay) + rng.Bipolar() * 0.2 * Math.Exp(-t / 0.0015);
            Put(dst, start + i, (float)(gain * v), wrap);
        }
    }
}
