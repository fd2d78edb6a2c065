/*
 * Measures how alike two sounds are and fails when a pair within a category is too close. Each
 * sound is mixed to mono, turned by Mfcc into one short vector per 10 ms, and compared by Dtw,
 * which tolerates differences in timing. The yardstick is made from the sound itself: Resample
 * shifts it a semitone each way and the nearer copy sets its floor. The second test runs the same
 * chain on a half-semitone copy to show that the measure does catch a near duplicate.
 */
using System.Numerics;
using Zonkbox.Sounds;

namespace Zonkbox.Tests.SoundLibrary;

/// <summary>
/// No two sounds of a category closer than a plain pitch variant: dynamic time warping over MFCCs
/// (cepstral mean removed, so an EQ difference does not count) between every two sounds of a
/// category, against the smaller of the two sounds' distances to themselves a semitone up or down.
/// </summary>
public sealed class DistanceFloorTests(RenderedLibraryFixture fx) : IClassFixture<RenderedLibraryFixture>
{
    /// <summary>
    /// At 48 kHz the window lasts 21.3 ms, the hop 10 ms, and one bin spans 46.875 Hz.
    /// </summary>
    private const int Fft = 1024, Hop = 480, Mels = 26, Ceps = 12;

    [Fact]
    public void NoTwoSoundsOfACategoryAreCloserThanASemitoneShift()
    {
        var sounds = fx.Library.Sounds;
        var mono = sounds.Select(Mono).ToArray();
        var feats = new double[mono.Length][][];
        var floor = new double[mono.Length];
        // Each pass writes only slot i of feats and floor, so no lock is needed; both must be
        // complete before the pairs are compared.
        Parallel.For(0, mono.Length, i =>
        {
            feats[i] = Mfcc(mono[i]);
            floor[i] = Math.Min(Dtw(feats[i], Mfcc(Resample(mono[i], Math.Pow(2, 1 / 12.0)))),
                Dtw(feats[i], Mfcc(Resample(mono[i], Math.Pow(2, -1 / 12.0)))));
        });
        // The library index i travels with each sound because feats and floor are indexed by it,
        // while k only counts within the group. Skip(k + 1) gives each pair once: four sounds make
        // six pairs.
        var pairs = sounds.Select((s, i) => (s, i)).GroupBy(x => x.s.Definition.Category)
            .SelectMany(g => g.SelectMany((a, k) => g.Skip(k + 1).Select(b => (a, b)))).ToList();
        var close = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(pairs, p =>
        {
            double d = Dtw(feats[p.a.i], feats[p.b.i]);
            double f = Math.Min(floor[p.a.i], floor[p.b.i]);
            if (d < f) close.Add($"{p.a.s.EntryName} ~ {p.b.s.EntryName}: {d:0.00} under the floor {f:0.00}");
        });
        // Sorted because a ConcurrentBag filled in parallel has no stable order.
        Assert.True(close.IsEmpty, string.Join("\n", close.Order()));
    }

    /// <summary>The measure can fail: a copy of a sound half a semitone up is a plain variant of it.</summary>
    [Theory]
    [InlineData("Airhorn_Stadium_Horn")]
    [InlineData("Scary_Evil_Laugh")]
    [InlineData("Breaking_Window_Smash")]
    public void AHalfSemitoneCopyFallsUnderTheFloor(string entry)
    {
        var x = Mono(fx.Library.Find(entry)!);
        var f = Mfcc(x);
        double floor = Math.Min(Dtw(f, Mfcc(Resample(x, Math.Pow(2, 1 / 12.0)))), Dtw(f, Mfcc(Resample(x, Math.Pow(2, -1 / 12.0)))));
        double half = Dtw(f, Mfcc(Resample(x, Math.Pow(2, 0.5 / 12))));
        Assert.True(half < floor, $"{entry}: half a semitone {half:0.00}, floor {floor:0.00}");
    }

    private static float[] Mono(RenderedSound s)
    {
        var x = s.ChannelAsFloat(0);
        if (s.Channels == 2) { var r = s.ChannelAsFloat(1); for (int i = 0; i < x.Length; i++) x[i] = 0.5f * (x[i] + r[i]); }
        return x;
    }

    /// <summary>Played back faster by factor: a semitone up is 2^(1/12), shorter and higher.</summary>
    private static float[] Resample(float[] x, double factor)
    {
        // A semitone up (factor 1.0595) turns 48000 samples into 45305; a semitone down gives
        // 50854.
        int n = Math.Max(1, (int)(x.Length / factor));
        var y = new float[n];
        for (int i = 0; i < n; i++)
        {
            double p = i * factor;
            int j = (int)p;
            double f = p - j;
            // Interpolates linearly between neighbours; at the last sample, which has no right
            // neighbour, that sample is held.
            y[i] = (float)(j + 1 < x.Length ? x[j] * (1 - f) + x[j + 1] * f : x[Math.Min(j, x.Length - 1)]);
        }
        return y;
    }

    private static readonly double[][] s_mel = MelBank();

    private static double[][] MelBank()
    {
        static double Mel(double f) => 2595 * Math.Log10(1 + f / 700);
        static double Hz(double m) => 700 * (Math.Pow(10, m / 2595) - 1);
        // Mels + 2 edges evenly spaced in mel from 100 to 8000 Hz: triangle m rises from edge m to
        // m + 1 and falls to m + 2, so neighbours overlap. The first runs from 100 to about 255 Hz
        // with its peak near 174 Hz, and gives the 140.6 Hz bin a weight of 0.55.
        var edges = Enumerable.Range(0, Mels + 2).Select(k => Hz(Mel(100) + (Mel(8000) - Mel(100)) * k / (Mels + 1))).ToArray();
        var bank = new double[Mels][];
        for (int m = 0; m < Mels; m++)
        {
            bank[m] = new double[Fft / 2];
            for (int k = 1; k < Fft / 2; k++)
            {
                double f = k * 48000.0 / Fft;
                if (f > edges[m] && f < edges[m + 2])
                    bank[m][k] = f <= edges[m + 1] ? (f - edges[m]) / (edges[m + 1] - edges[m]) : (edges[m + 2] - f) / (edges[m + 2] - edges[m + 1]);
            }
        }
        return bank;
    }

    private static double[][] Mfcc(float[] x)
    {
        // Only whole windows count, so 48000 samples give 98 frames and a shorter tail is dropped.
        // A sound shorter than one window still gets one frame, padded with zeros below.
        int frames = Math.Max(1, (x.Length - Fft) / Hop + 1);
        var result = new double[frames][];
        var buf = new Complex[Fft];
        var logMel = new double[Mels];
        for (int f = 0; f < frames; f++)
        {
            for (int i = 0; i < Fft; i++)
            {
                int idx = f * Hop + i;
                double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / Fft);
                buf[i] = new Complex(idx < x.Length ? x[idx] * w : 0, 0);
            }
            FourierTransform.InPlace(buf);
            for (int m = 0; m < Mels; m++)
            {
                // Keeps the logarithm finite when the band is silent.
                double e = 1e-10;
                var row = s_mel[m];
                for (int k = 1; k < Fft / 2; k++) if (row[k] > 0) e += row[k] * (buf[k].Real * buf[k].Real + buf[k].Imaginary * buf[k].Imaginary);
                logMel[m] = Math.Log(e);
            }
            var c = new double[Ceps];
            // Cosine transform of the log energies. It starts at q = 1 because the q = 0 term is
            // just their sum, the overall level, which should not separate two sounds.
            for (int q = 1; q <= Ceps; q++)
            {
                double s = 0;
                for (int m = 0; m < Mels; m++) s += logMel[m] * Math.Cos(Math.PI * q * (m + 0.5) / Mels);
                c[q - 1] = s;
            }
            result[f] = c;
        }
        // Cepstral mean removed: a fixed EQ difference does not count as a different sound.
        for (int q = 0; q < Ceps; q++)
        {
            double mean = result.Average(r => r[q]);
            foreach (var r in result) r[q] -= mean;
        }
        return result;
    }

    /// <summary>Dynamic time warping with steps (1,0), (0,1), (1,1), the cost divided by the two lengths.</summary>
    private static double Dtw(double[][] a, double[][] b)
    {
        int n = a.Length, m = b.Length;
        var prev = new double[m + 1];
        var cur = new double[m + 1];
        // Only the corner before both first frames costs nothing, so each path must start by
        // matching frame one with frame one.
        Array.Fill(prev, double.PositiveInfinity);
        prev[0] = 0;
        for (int i = 1; i <= n; i++)
        {
            cur[0] = double.PositiveInfinity;
            for (int j = 1; j <= m; j++)
            {
                double d = 0;
                for (int q = 0; q < Ceps; q++) { double t = a[i - 1][q] - b[j - 1][q]; d += t * t; }
                cur[j] = Math.Sqrt(d) + Math.Min(prev[j - 1], Math.Min(prev[j], cur[j - 1]));
            }
            (prev, cur) = (cur, prev);
        }
        // The swap after each row leaves the last finished row in prev.
        return prev[m] / (n + m);
    }
}
