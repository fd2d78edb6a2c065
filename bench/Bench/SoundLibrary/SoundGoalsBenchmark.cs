/*
 * Renders the whole library once, measures each sound into one row of a shared list, and prints
 * every goal from those rows. The local function Worst handles goals with one limit for all
 * sounds, while loudness is checked apart because its window depends on the definition. The
 * mechanism count at the end reads only the definitions, not the audio. Results are only printed:
 * a missed goal neither throws nor stops the run.
 */
using Zonkbox.Sounds;
using Zonkbox.Sounds.Dsp;
using Lib = Zonkbox.Sounds.SoundLibrary;

namespace Bench.SoundLibrary;

/// <summary>
/// The library's sound goals as figures over every sound: level, true peak, limiting, small-speaker
/// loss, lead and trailing silence, and how many sound-making mechanisms each category mixes.
/// </summary>
public sealed class SoundGoalsBenchmark : IBenchmark
{
    public string Name => "sound-goals";
    public string Description => "renders the library and prints its sound figures against their goals";

    public void Run(string[] args)
    {
        var lib = Lib.RenderAll();
        var rows = lib.Sounds.Select(s =>
        {
            var l = s.ChannelAsFloat(0);
            var r = s.Channels == 2 ? s.ChannelAsFloat(1) : null;
            // A sample is silent at or below 0.001 of full scale (-60 dB), and a stereo frame only
            // when both channels are. A fully silent sound ends with lead equal to its length.
            int lead = 0;
            while (lead < l.Length && Math.Abs(l[lead]) <= 0.001f && (r is null || Math.Abs(r[lead]) <= 0.001f)) lead++;
            // Stops at index 0, so a fully silent sound counts all but one sample as trailing.
            int last = l.Length - 1;
            while (last > 0 && Math.Abs(l[last]) <= 0.001f && (r is null || Math.Abs(r[last]) <= 0.001f)) last--;
            return (Sound: s, Tp: TruePeak.Dbtp(l, r, s.Definition.Loop), Loss: SmallSpeaker.Loss(l, r, s.Definition.Loop),
                Lead: lead, Trail: (l.Length - 1 - last) / (double)SoundCanvas.SampleRate);
        }).ToList();

        void Worst(string what, Func<(RenderedSound Sound, double Tp, double Loss, int Lead, double Trail), double> f, double goal, string unit, bool below = true)
        {
            // Descending order puts the largest figure first, which is the worst one for an upper
            // limit.
            var w = rows.OrderByDescending(f).First();
            double v = f(w);
            // The 0.005 slack matches the two printed decimals: against a goal of 2, 2.004 prints
            // as 2.00 and passes, while 2.006 prints as 2.01 and counts as a miss.
            int misses = rows.Count(x => below ? f(x) > goal + 0.005 : f(x) < goal - 0.005);
            Console.WriteLine($"{what}: worst {v:0.00} {unit} ({w.Sound.EntryName}); goal {(below ? "<=" : ">=")} {goal} {unit}: " +
                              (misses == 0 ? "holds" : $"falls short for {misses} sounds"));
        }
        Worst("true peak", x => x.Tp, SoundTargets.CeilingDbtp, "dBTP");
        Worst("gain reduction", x => x.Sound.GainReductionDb, SoundTargets.MaxGainReductionDb, "dB");
        Worst("small-speaker loss", x => x.Loss, SoundTargets.MaxSmallSpeakerLossLu, "LU");
        Worst("samples before the first audible one", x => x.Lead, SoundTargets.MaxLeadSamples, "samples");
        // Loops score 0 here, so they can't miss this goal.
        Worst("trailing silence of one-shots", x => x.Sound.Definition.Loop ? 0 : x.Trail, SoundTargets.MaxTrailingSilenceSeconds, "s");
        int outside = rows.Count(x =>
        {
            var (min, max) = SoundTargets.Loudness(x.Sound.Definition);
            return x.Sound.Lufs < min - 0.05 || x.Sound.Lufs > max + 0.05;
        });
        Console.WriteLine($"loudness: {rows.Min(x => x.Sound.Lufs):0.00} .. {rows.Max(x => x.Sound.Lufs):0.00} LUFS, " +
                          $"{SoundTargets.Transients.Count} listed transients down to {SoundTargets.QuietestTransientLufs}; " +
                          (outside == 0 ? "every sound in its window: holds" : $"falls short for {outside} sounds"));

        Console.WriteLine("mechanisms per category (goal: at least 3 where a category has 8 or more sounds):");
        int short_ = 0;
        foreach (var cat in SoundCategories.All)
        {
            var defs = Lib.InCategory(cat.Value).ToList();
            var kinds = defs.GroupBy(d => d.Mechanism).Select(g => $"{g.Key} {g.Count()}").ToList();
            // Seven sounds sharing one mechanism hold; eight sounds with only two mechanisms fall
            // short.
            bool holds = defs.Count < 8 || kinds.Count >= 3;
            if (!holds) short_++;
            Console.WriteLine($"  {cat.Word,-15} {defs.Count,2} sounds: {string.Join(", ", kinds)} — {(holds ? "holds" : "falls short")}");
        }
        Console.WriteLine($"mechanism goal: {(short_ == 0 ? "holds" : $"falls short in {short_} of {SoundCategories.Count} categories")}");
    }
}
