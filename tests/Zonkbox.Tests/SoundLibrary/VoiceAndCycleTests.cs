using Zonkbox.Sounds;

namespace Zonkbox.Tests.SoundLibrary;

/// <summary>Women's sneezes sit apart from men's in pitch, and snoring loops breathe four times, never twice alike.</summary>
public sealed class VoiceAndCycleTests(RenderedLibraryFixture fx) : IClassFixture<RenderedLibraryFixture>
{
    /// <summary>Median pitch (Hz) of the voiced 20 ms frames, by normalised autocorrelation over 80-700 Hz.</summary>
    private static double MedianF0(float[] x)
    {
        const int frame = 960, hop = 480, minLag = 48000 / 700, maxLag = 48000 / 80;
        var found = new List<double>();
        for (int s = 0; s + frame + maxLag < x.Length; s += hop)
        {
            double e0 = 0;
            for (int i = s; i < s + frame; i++) e0 += x[i] * x[i];
            if (e0 < frame * 1e-4) continue;
            var corr = new double[maxLag + 1];
            double best = 0;
            for (int l = minLag; l <= maxLag; l++)
            {
                double r = 0, e1 = 0;
                for (int i = s; i < s + frame; i++) { r += x[i] * x[i + l]; e1 += x[i + l] * x[i + l]; }
                corr[l] = r / Math.Sqrt(e0 * e1 + 1e-12);
                best = Math.Max(best, corr[l]);
            }
            if (best < 0.7) continue;
            // The shortest lag nearly as good as the best: a period's multiples correlate as well as the period.
            int lag = minLag;
            while (lag < maxLag && !(corr[lag] >= 0.95 * best && corr[lag] >= corr[lag - 1] && corr[lag] >= corr[lag + 1])) lag++;
            found.Add(48000.0 / lag);
        }
        found.Sort();
        return found.Count == 0 ? 0 : found[found.Count / 2];
    }

    public static TheoryData<int, double, double> Voices() => new()
    {
        { SoundCategories.WomanSneeze, 290, 500 },
        { SoundCategories.Sneeze, 120, 260 },
    };

    [Theory]
    [MemberData(nameof(Voices))]
    public void VoicedPitchSitsInItsRange(int category, double lo, double hi)
    {
        foreach (var s in fx.Library.InCategory(category))
        {
            double f0 = MedianF0(s.ChannelAsFloat(0));
            Assert.True(f0 >= lo && f0 <= hi, $"{s.EntryName}: median f0 {f0:0} Hz, expected {lo}-{hi}");
        }
    }

    [Fact]
    public void EverySnoringLoopBreathesFourTimesNeverTwiceAlike()
    {
        foreach (var s in fx.Library.InCategory(SoundCategories.Snoring))
        {
            // Level in 50 ms steps, smoothed over 250 ms, around the loop.
            var x = s.ChannelAsFloat(0);
            int hop = 2400, m = x.Length / hop;
            var db = new double[m];
            for (int k = 0; k < m; k++)
            {
                double e = 1e-12;
                for (int i = k * hop; i < (k + 1) * hop; i++) e += x[i] * x[i];
                db[k] = 10 * Math.Log10(e / hop);
            }
            var smooth = new double[m];
            for (int k = 0; k < m; k++) for (int j = -2; j <= 2; j++) smooth[k] += db[((k + j) % m + m) % m] / 5;
            double top = smooth.Max();
            // A breath's peak: the loudest point within a second either side, within 12 dB of the loudest.
            var peaks = Enumerable.Range(0, m).Where(k => smooth[k] > top - 12
                && Enumerable.Range(-20, 41).All(j => j == 0 || smooth[((k + j) % m + m) % m] < smooth[k])).ToList();
            Assert.True(peaks.Count >= 4, $"{s.EntryName}: {peaks.Count} breaths");
            var cycles = peaks.Select((p, i) => (Period: ((peaks[(i + 1) % peaks.Count] - p) % m + m) % m * 0.05, Level: smooth[p])).ToList();
            for (int a = 0; a < cycles.Count; a++)
                for (int b = a + 1; b < cycles.Count; b++)
                {
                    bool samePeriod = Math.Abs(cycles[a].Period - cycles[b].Period) <= 0.05 * Math.Max(cycles[a].Period, cycles[b].Period);
                    bool sameLevel = Math.Abs(cycles[a].Level - cycles[b].Level) <= 1;
                    Assert.False(samePeriod && sameLevel, $"{s.EntryName}: breaths {a} and {b} alike ({cycles[a]} ~ {cycles[b]})");
                }
        }
    }
}
