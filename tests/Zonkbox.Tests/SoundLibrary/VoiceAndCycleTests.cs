using Zonkbox.Sounds;

namespace Zonkbox.Tests.SoundLibrary;

/// <summary>Women's sneezes sit apart from men's in pitch; snoring and mosquito loops cycle four times, never twice alike.</summary>
public sealed class VoiceAndCycleTests(RenderedLibraryFixture fx) : IClassFixture<RenderedLibraryFixture>
{
    /// <summary>Median pitch (Hz) of the voiced 20 ms frames, by normalised autocorrelation over 80-700 Hz.</summary>
    internal static double MedianF0(float[] x)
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

    /// <summary>Loops made of cycles: a snorer's breaths, a mosquito's passes by the ear.</summary>
    public static TheoryData<int> CyclingLoops() => new() { SoundCategories.Snoring, SoundCategories.Mosquito };

    [Theory]
    [MemberData(nameof(CyclingLoops))]
    public void EveryLoopCyclesFourTimesNeverTwiceAlike(int category)
    {
        var faults = new List<string>();
        foreach (var s in fx.Library.InCategory(category))
        {
            // Level (both sides of a stereo loop) in 50 ms steps, smoothed over 250 ms, around the loop.
            var sides = Enumerable.Range(0, s.Channels).Select(s.ChannelAsFloat).ToArray();
            int hop = 2400, m = sides[0].Length / hop;
            var db = new double[m];
            for (int k = 0; k < m; k++)
            {
                double e = 1e-12;
                foreach (var x in sides)
                    for (int i = k * hop; i < (k + 1) * hop; i++) e += x[i] * x[i];
                db[k] = 10 * Math.Log10(e / hop);
            }
            var smooth = new double[m];
            for (int k = 0; k < m; k++) for (int j = -2; j <= 2; j++) smooth[k] += db[((k + j) % m + m) % m] / 5;
            double top = smooth.Max();
            // A cycle's peak: the loudest point within a second either side, within 12 dB of the loudest.
            var peaks = Enumerable.Range(0, m).Where(k => smooth[k] > top - 12
                && Enumerable.Range(-20, 41).All(j => j == 0 || smooth[((k + j) % m + m) % m] < smooth[k])).ToList();
            var cycles = peaks.Select((p, i) => (Period: Math.Round(((peaks[(i + 1) % peaks.Count] - p) % m + m) % m * 0.05, 2), Level: Math.Round(smooth[p], 1))).ToList();
            string seen = string.Join(", ", cycles);
            if (peaks.Count < 4) faults.Add($"{s.EntryName}: {peaks.Count} cycles ({seen})");
            for (int a = 0; a < cycles.Count; a++)
                for (int b = a + 1; b < cycles.Count; b++)
                {
                    bool samePeriod = Math.Abs(cycles[a].Period - cycles[b].Period) <= 0.05 * Math.Max(cycles[a].Period, cycles[b].Period);
                    bool sameLevel = Math.Abs(cycles[a].Level - cycles[b].Level) <= 1;
                    if (samePeriod && sameLevel) faults.Add($"{s.EntryName}: cycles {a} and {b} alike ({seen})");
                }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
