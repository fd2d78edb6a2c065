using System.Text.RegularExpressions;
using Zonkbox.Sounds;
using Zonkbox.Sounds.Dsp;
using Lib = Zonkbox.Sounds.SoundLibrary;

namespace Zonkbox.Tests.SoundLibrary;

public sealed class SoundLibraryTests(RenderedLibraryFixture fx) : IClassFixture<RenderedLibraryFixture>
{
    public static TheoryData<string> Entries() => new(Lib.Definitions.Select(d => d.EntryName));

    [Theory]
    [MemberData(nameof(Entries))]
    public void EverySoundIsCleanEvenAndRepeatable(string entry)
    {
        int i = fx.IndexOf(entry);
        var s = fx.Library.Sounds[i];
        var d = s.Definition;
        Assert.Equal(0, fx.NonFinite[i]);
        Assert.Equal(d.Frames, s.Frames);
        Assert.Equal(d.Channels, s.Channels);
        Assert.InRange(d.Duration, 0.4, 10);
        Assert.InRange(s.PeakDbfs, -60, -1.0 + 0.02);
        Assert.InRange(s.Lufs, -20, -14);
        // Measured again from the delivered samples, not taken from the renderer's word.
        Assert.InRange(Loudness.Measure(s.Samples.Span, s.Channels, d.Loop), -20.05, -13.95);
        Assert.True(s.Samples.Span.SequenceEqual(fx.SecondPcm[i]), "a second render differs");
        // A tap must be heard at once; only the reversed swell builds up on purpose.
        int onset = s.Samples.Span.IndexOfAnyExceptInRange((short)-327, (short)327) / s.Channels;
        Assert.InRange(onset, 0, SoundCanvas.Samples(d.EntryName == "Scary_Reverse_Swell" ? 0.8 : 0.35));
    }

    [Fact]
    public void NamesFollowTheCatalogRules()
    {
        var defs = Lib.Definitions;
        Assert.Equal(defs.Count, defs.Select(d => d.EntryName).Distinct().Count());
        foreach (var cat in SoundCategories.All)
        {
            var sounds = defs.Where(d => d.Category == cat.Value).ToList();
            Assert.InRange(sounds.Count, 8, 12);
            for (int k = 0; k < sounds.Count; k++)
            {
                var d = sounds[k];
                Assert.Equal(k + 1, d.Position);
                Assert.Equal(d.ClipName.Replace(' ', '_'), d.EntryName);
                Assert.Matches(new Regex("^[A-Za-z0-9_-]+$"), d.EntryName);
                Assert.False(string.IsNullOrWhiteSpace(d.Emoji));
                if (cat.NamedByPosition)
                {
                    Assert.Equal($"{cat.Word} {k + 1}", d.ClipName);
                    Assert.Equal($"{cat.Word}_{k + 1}", d.EntryName);
                    Assert.Equal(cat.Emoji, d.Emoji);
                }
                else
                {
                    Assert.Equal($"{cat.Word} {d.DisplayName}", d.ClipName);
                }
            }
        }
        var tones = defs.Where(d => d.IsRingtone).ToList();
        Assert.Equal(["Samsung_original", "iPhone_Tone"], tones.Select(t => t.EntryName));
        Assert.All(tones, t => Assert.True(t.Loop));
    }

    [Fact]
    public void VariantsWithinACategorySoundDifferent()
    {
        var failures = new List<string>();
        foreach (var group in Lib.Definitions.Select((d, i) => (d, i)).GroupBy(x => x.d.Category))
        {
            var items = group.ToList();
            for (int a = 0; a < items.Count; a++)
                for (int b = a + 1; b < items.Count; b++)
                {
                    double dist = SoundFeatures.Distance(fx.Features[items[a].i], fx.Features[items[b].i]);
                    if (dist < 4.0) failures.Add($"{items[a].d.EntryName} ~ {items[b].d.EntryName}: {dist:0.0}");
                }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void LoopsJoinWithoutAClick()
    {
        var loops = fx.Library.Sounds.Where(s => s.Definition.Loop).ToList();
        Assert.Equal(42, loops.Count);
        foreach (var s in loops)
            for (int ch = 0; ch < s.Channels; ch++)
            {
                var x = s.ChannelAsFloat(ch);
                var steps = new float[x.Length - 1];
                for (int i = 1; i < x.Length; i++) steps[i - 1] = Math.Abs(x[i] - x[i - 1]);
                Array.Sort(steps);
                float typical = steps[(int)(steps.Length * 0.99)];
                float seam = Math.Abs(x[0] - x[^1]);
                Assert.True(seam <= typical + 2 / 32768f, $"{s.EntryName} ch{ch}: seam step {seam:0.0000} vs typical {typical:0.0000}");
            }
    }

    [Fact]
    public void CatalogPrintsOneLinePerSoundWithCatalogIds()
    {
        var w = new StringWriter();
        CatalogPrinter.Print(w, fx.Library);
        var lines = w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(fx.Library.Sounds.Count, lines.Length);
        Assert.All(lines, l => Assert.Equal(7, l.TrimEnd('\r').Split('\t').Length));
        Assert.StartsWith("13\t1\tSneeze 1\tSneeze_1\t", lines.First(l => l.Contains("\tSneeze_1\t")));
        Assert.StartsWith("14\t2\tExplosion 2\tExplosion_2\t", lines.First(l => l.Contains("\tExplosion_2\t")));
        Assert.StartsWith("12\t3\tAnimal 3\tAnimal_3\t", lines.First(l => l.Contains("\tAnimal_3\t")));
        Assert.StartsWith("1\t1\tStadium Horn\tAirhorn_Stadium_Horn\t", lines[0]);
        Assert.StartsWith("ringtone\t1\t", lines.First(l => l.Contains("\tSamsung_original\t")));
    }
}
