/*
 * Reduces a rendered sound to a few numbers that Distance can compare. Of mixes it to mono and
 * runs three independent analyses: BandLevels for tone colour, EnvelopeOf for the course of the
 * level, and CentroidMotion for how restless the pitch balance is. Bands and envelope are taken
 * relative to their own peak, so plain gain hardly matters. In Distance, a sound twice as long as
 * the other adds 6.
 */
using System.Numerics;
using Zonkbox.Sounds;

namespace Zonkbox.Tests.SoundLibrary;

/// <summary>A sound's fingerprint for telling variants apart: third-octave spectrum, level envelope, length.</summary>
internal sealed class SoundFeatures
{
    private const int Fft = 4096;
    /// <summary>
    /// Third-octave steps from 63 Hz up to 63 * 2^8 = 16128 Hz.
    /// </summary>
    private static readonly double[] BandCentres = Enumerable.Range(0, 25).Select(k => 63 * Math.Pow(2, k / 3.0)).ToArray();

    public required double[] Bands { get; init; }
    public required double[] Envelope { get; init; }
    public required double Seconds { get; init; }
    /// <summary>How fast the spectral centroid moves (octaves per 20 ms): a wail against a yelp.</summary>
    public required double Motion { get; init; }

    public static SoundFeatures Of(RenderedSound s)
    {
        var x = s.ChannelAsFloat(0);
        if (s.Channels == 2) { var r = s.ChannelAsFloat(1); for (int i = 0; i < x.Length; i++) x[i] = 0.5f * (x[i] + r[i]); }
        return new SoundFeatures { Bands = BandLevels(x), Envelope = EnvelopeOf(x), Seconds = s.Seconds, Motion = CentroidMotion(x) };
    }

    /// <summary>Spectral + envelope distance in dB-like units, plus a term for very different lengths.</summary>
    public static double Distance(SoundFeatures a, SoundFeatures b) =>
        Rms(a.Bands, b.Bands) + 0.5 * Rms(a.Envelope, b.Envelope) + 6 * Math.Abs(Math.Log2(a.Seconds / b.Seconds))
        + 30 * Math.Abs(a.Motion - b.Motion);

    private static double CentroidMotion(float[] x)
    {
        const int n = 1024, hop = 960;
        var buf = new Complex[n];
        double prev = double.NaN, sum = 0;
        int count = 0;
        for (int start = 0; start + n <= x.Length; start += hop)
        {
            double e = 0;
            for (int i = 0; i < n; i++) { buf[i] = new Complex(x[start + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n)), 0); e += x[start + i] * x[start + i]; }
            // A near-silent frame has no meaningful centroid; clearing prev also keeps the jump
            // across the gap out of the average.
            if (e < 1e-6) { prev = double.NaN; continue; }
            FourierTransform.InPlace(buf);
            double num = 0, den = 1e-12;
            for (int k = 1; k < n / 2; k++) { double p = buf[k].Magnitude; num += p * k; den += p; }
            // The magnitude-weighted mean bin as a logarithm, so a move from bin 20 to bin 40
            // counts as one octave, just like 100 to 200.
            double c = Math.Log2(num / den);
            if (!double.IsNaN(prev)) { sum += Math.Abs(c - prev); count++; }
            prev = c;
        }
        return count == 0 ? 0 : sum / count;
    }

    /// <summary>
    /// Needs b at least as long as a, which holds because band and envelope arrays have fixed
    /// lengths.
    /// </summary>
    private static double Rms(double[] a, double[] b)
    {
        double s = 0;
        for (int i = 0; i < a.Length; i++) s += (a[i] - b[i]) * (a[i] - b[i]);
        return Math.Sqrt(s / a.Length);
    }

    private static double[] BandLevels(float[] x)
    {
        var power = new double[Fft / 2];
        var buf = new Complex[Fft];
        int frames = 0;
        // The Math.Max lets a sound shorter than one window run once, padded with zeros, so frames
        // is at least 1.
        for (int start = 0; start + Fft <= Math.Max(x.Length, Fft); start += Fft / 2)
        {
            for (int i = 0; i < Fft; i++)
            {
                double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / Fft);
                buf[i] = new Complex(start + i < x.Length ? x[start + i] * w : 0, 0);
            }
            FourierTransform.InPlace(buf);
            for (int k = 0; k < Fft / 2; k++) power[k] += buf[k].Magnitude * buf[k].Magnitude;
            frames++;
        }
        var bands = new double[BandCentres.Length];
        for (int b = 0; b < bands.Length; b++)
        {
            // Half a band to either side, so neighbouring bands meet without overlap: the 63 Hz
            // band spans 56.1 to 70.7 Hz.
            double lo = BandCentres[b] / Math.Pow(2, 1 / 6.0), hi = BandCentres[b] * Math.Pow(2, 1 / 6.0), e = 1e-12;
            for (int k = 1; k < Fft / 2; k++)
            {
                double f = k * 48000.0 / Fft;
                if (f >= lo && f < hi) e += power[k];
            }
            bands[b] = 10 * Math.Log10(e / frames);
        }
        double max = bands.Max();
        // The loudest band becomes 0 dB, and the floor at -60 stops near-empty bands from
        // dominating the distance.
        return bands.Select(v => Math.Max(v - max, -60)).ToArray();
    }

    private static double[] EnvelopeOf(float[] x)
    {
        int hop = 960;
        // Blocks of 20 ms at 48 kHz; a last partial block is left out unless it is the only one.
        int n = Math.Max(1, x.Length / hop);
        var db = new double[n];
        for (int f = 0; f < n; f++)
        {
            double s = 1e-12;
            for (int i = f * hop; i < Math.Min(x.Length, (f + 1) * hop); i++) s += x[i] * x[i];
            db[f] = 10 * Math.Log10(s / hop);
        }
        double max = db.Max();
        var env = new double[40];
        // Picks 40 blocks spread over the sound, whatever its length: with n = 100, k = 1 reads
        // block 2 and k = 39 block 97; with n = 10 each block is read four times.
        for (int k = 0; k < env.Length; k++) env[k] = Math.Max(db[Math.Min(n - 1, k * n / env.Length)] - max, -50);
        return env;
    }
}
