/*
 * Holds the rendered library to its numeric goals, its naming rules, variety within a category,
 * clean loop joins and the printed catalog format. The rendered sounds, their features and the
 * second renders come from one fixture shared by the tests of the class, while naming and
 * mechanism tests read only the definitions. The per-sound theory measures the delivered samples
 * again instead of relying on the reported figures. Several tests gather faults in a list and
 * assert at the end, so one run shows all the misses.
 */
using System.Text.RegularExpressions;
using Zonkbox.Sounds;
using Zonkbox.Sounds.Dsp;
using Lib = Zonkbox.Sounds.SoundLibrary;

namespace Zonkbox.Tests.SoundLibrary;

/// <summary>
/// xUnit builds one `fx` for the class, so tests must only read from it; a change made in one would
/// reach the others.
/// </summary>
public sealed class SoundLibraryTests(RenderedLibraryFixture fx) : IClassFixture<RenderedLibraryFixture>
{
    /// <summary>
    /// One theory case per definition, so a failing sound is reported under its own entry name.
    /// </summary>
    public static TheoryData<string> Entries() => new(Lib.Definitions.Select(d => d.EntryName));

    /// <summary>
    /// Every measurable goal of one sound, measured again from the delivered samples: level, true peak,
    /// limiting, small-speaker loss, onset, internal cuts, how a one-shot ends, and repeatability.
    /// </summary>
    [Theory]
    [MemberData(nameof(Entries))]
    public void EverySoundMeetsTheLibraryGoals(string entry)
    {
        int i = fx.IndexOf(entry);
        var s = fx.Library.Sounds[i];
        var d = s.Definition;
        var faults = new List<string>();
        // Records a miss and carries on, unlike the `Assert` calls, which end the case at once.
        // Use it for goals that can be judged independently.
        void Check(bool ok, string what) { if (!ok) faults.Add(what); }

        Assert.Equal(d.Channels, s.Channels);
        Assert.InRange(d.Duration, 0.4, d.Loop ? 20 : 10);
        // Only loops must keep the exact defined length; a one-shot may be delivered with a
        // different number of frames.
        if (d.Loop) Assert.Equal(d.Frames, s.Frames);
        Assert.Matches("^[a-z]+$", d.Mechanism);

        var (min, max) = SoundTargets.Loudness(d);
        double lufs = Loudness.Measure(s.Samples.Span, s.Channels, d.Loop);
        // The 0.05 margin widens both ends of the range; the next check uses the same margin
        // between measured and reported loudness.
        Check(lufs >= min - 0.05 && lufs <= max + 0.05, $"loudness {lufs:0.00} LUFS outside {min}..{max}");
        Check(Math.Abs(lufs - s.Lufs) < 0.05, $"loudness {lufs:0.00} measured, {s.Lufs:0.00} reported");
        var left = s.ChannelAsFloat(0);
        var right = s.Channels == 2 ? s.ChannelAsFloat(1) : null;
        double tp = TruePeak.Dbtp(left, right, d.Loop);
        Check(tp <= SoundTargets.CeilingDbtp + 0.01, $"true peak {tp:0.00} dBTP");
        Check(s.GainReductionDb <= SoundTargets.MaxGainReductionDb + 0.01, $"gain reduction {s.GainReductionDb:0.0} dB");
        double loss = SmallSpeaker.Loss(left, right, d.Loop);
        Check(loss < SoundTargets.MaxSmallSpeakerLossLu, $"small-speaker loss {loss:0.0} LU");

        var mag = SoundMeasures.Magnitude(s);
        int onset = SoundMeasures.Onset(mag);
        // Sounds listed in `PauseFirst` may open with a longer silence, given in seconds and
        // converted to samples; others get the shorter limit.
        int allowedLead = SoundTargets.PauseFirst.Contains(entry) ? SoundCanvas.Samples(SoundTargets.MaxJokeLeadSeconds) : SoundTargets.MaxLeadSamples;
        Check(onset <= allowedLead, $"first audible sample at {onset}");

        var env = SoundMeasures.Envelope(s, out int hop);
        // The closing fade of a one-shot is itself a steep fall, so its samples are left out of
        // the cut and end-level checks. A loop is examined over its full length.
        int beforeFade = d.Loop ? s.Frames : s.Frames - Mastering.FadeOutSamples;
        var (cut, at) = SoundMeasures.WorstCut(env, hop, beforeFade);
        Check(cut <= 30, $"falls {cut:0} dB within 3 ms at {at:0.000} s");
        if (!d.Loop)
        {
            double end = SoundMeasures.EndLevel(env, hop, beforeFade);
            Check(end < SoundTargets.MaxEndLevelDb, $"ends at {end:0} dB re its peak");
            double trail = SoundMeasures.TrailingSilence(mag);
            // A long silent tail is a fault unless the sound is listed in `SilenceLast`.
            Check(trail < SoundTargets.MaxTrailingSilenceSeconds || SoundTargets.SilenceLast.Contains(entry), $"trailing silence {trail:0.00} s");
        }
        // Only entries present in `fx.Second` have another render to compare; for the rest this
        // step is skipped. The match must be exact, so a recipe may not draw on unseeded
        // randomness.
        if (fx.Second.TryGetValue(entry, out var again))
        {
            Assert.Equal(0, again.NonFinite);
            Assert.True(s.Samples.Span.SequenceEqual(again.Pcm), "a second render differs");
        }
        Assert.True(faults.Count == 0, $"{entry}: {string.Join("; ", faults)}");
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
                // `Position` counts from 1 within the category and must follow the order of
                // `Definitions`, so moving a definition means renumbering it.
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
        // The comparison covers order as well as names: a third ringtone or a swap of these two
        // fails.
        Assert.Equal(["Samsung_original", "iPhone_Tone"], tones.Select(t => t.EntryName));
        Assert.All(tones, t => Assert.True(t.Loop));
    }

    /// <summary>A category of eight or more sounds mixes at least three ways of making them, each sound naming its own.</summary>
    [Fact]
    public void LargeCategoriesMixAtLeastThreeMechanisms()
    {
        var faults = new List<string>();
        foreach (var cat in SoundCategories.All)
        {
            var defs = Lib.InCategory(cat.Value).ToList();
            var kinds = defs.Select(d => d.Mechanism).Distinct().Order().ToList();
            if (defs.Count >= 8 && kinds.Count < 3)
                faults.Add($"{cat.Word}: {defs.Count} sounds, mechanisms {string.Join(", ", kinds)}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void VariantsWithinACategorySoundDifferent()
    {
        var failures = new List<string>();
        // The index is taken before grouping because `fx.Features` follows the order of the whole
        // library, not the place within a category.
        foreach (var group in Lib.Definitions.Select((d, i) => (d, i)).GroupBy(x => x.d.Category))
        {
            var items = group.ToList();
            // `b` starts after `a`, so a pair is compared once and no sound with itself: 10 sounds
            // give 45 distances.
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
        // The continuous noises of the looping categories and the ringtones loop; everything else plays once.
        foreach (var d in Lib.Definitions)
            Assert.True(d.Loop == (d.IsRingtone || SoundCategories.Get(d.Category).Loops), $"{d.EntryName}: loop {d.Loop}");
        var loops = fx.Library.Sounds.Where(s => s.Definition.Loop).ToList();
        // The 2 stands for the two ringtones, which loop in addition to the sounds of the looping
        // categories.
        Assert.Equal(SoundCategories.All.Where(c => c.Loops).Sum(c => Lib.InCategory(c.Value).Count()) + 2, loops.Count);
        foreach (var s in loops)
            for (int ch = 0; ch < s.Channels; ch++)
            {
                var x = s.ChannelAsFloat(ch);
                var steps = new float[x.Length - 1];
                for (int i = 1; i < x.Length; i++) steps[i - 1] = Math.Abs(x[i] - x[i - 1]);
                Array.Sort(steps);
                // The 99th percentile of the sample-to-sample steps: high enough to allow for a
                // lively waveform, yet unaffected by a few extreme jumps. With 48000 samples there
                // are 47999 steps and the index is 47519.
                float typical = steps[(int)(steps.Length * 0.99)];
                // When the loop wraps, the last sample is followed by the first, so this is the
                // step heard at the join.
                float seam = Math.Abs(x[0] - x[^1]);
                // The allowance of two 16-bit steps, about 0.00006, keeps very quiet loops from
                // failing on rounding.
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
        // The lines were split on `\n` only, so a `\r` may remain where the platform ends lines
        // with both.
        Assert.All(lines, l => Assert.Equal(9, l.TrimEnd('\r').Split('\t').Length));
        // The tabs around the entry name make it match a whole column, so `Sneeze_1` can't pick up
        // a longer name such as `Sneeze_10`.
        Assert.StartsWith("13\t1\tSneeze 1\tSneeze_1\t", lines.First(l => l.Contains("\tSneeze_1\t")));
        Assert.StartsWith("14\t2\tExplosion 2\tExplosion_2\t", lines.First(l => l.Contains("\tExplosion_2\t")));
        Assert.StartsWith("12\t3\tAnimal 3\tAnimal_3\t", lines.First(l => l.Contains("\tAnimal_3\t")));
        // The first line is the first sound of the table's first category.
        var firstCategory = SoundCategories.All[0];
        var first = Lib.InCategory(firstCategory.Value).First();
        Assert.StartsWith($"{firstCategory.CatalogId}\t1\t{first.DisplayName}\t{first.EntryName}\t", lines[0]);
        // Ringtones show the word "ringtone" in the column where the other sounds have a numeric
        // catalog id.
        Assert.StartsWith("ringtone\t1\t", lines.First(l => l.Contains("\tSamsung_original\t")));
    }
}
