using Zonkbox.Sounds;
using Zonkbox.Sounds.Recipes;

namespace Zonkbox.Tests.SoundLibrary;

/// <summary>A dance beat's hook is one bar heard again in every bar, whichever instrument plays it.</summary>
public sealed class HookTests
{
    // 120 bpm: a step is 6000 samples and a bar 96000, so every bar starts on a whole sample.
    private static readonly Groove Beat = new() { Bpm = 120, Kick = "", Hat = "", HookBars = 3, Steps = 48, Voice = new Singer(0.9) };
    private static readonly HookNote[] Tune = Hooks.Notes((0, 67, 3), (3, 64, 1), (4, 71, 4), (8, 69, 2), (12, 64, 4));

    public static TheoryData<string> Instruments() => new("chant", "lead", "talk", "bubbles", "porcelain", "fanfare");

    [Theory]
    [MemberData(nameof(Instruments))]
    public void TheHookComesBackTheSameInEveryBar(string instrument)
    {
        var def = new SoundDefinition(10, 1, "Hook", "Skibidi Hook", "🎵", Beat.Seconds + 0.5, false, 1, -16, _ => { });
        var c = new SoundCanvas(def);
        switch (instrument)
        {
            case "chant": GrooveSynth.Play(c, Beat with { Hook = [(0, "zoo", 67, 3), (4, "bop", 71, 4), (12, "wa", 64, 4)] }); break;
            case "lead": Hooks.Lead(c, Beat, Tune); break;
            case "talk": Hooks.Talk(c, Beat, [(0, "do", 55, 2), (4, "bee", 58, 4), (12, "zap", 50, 4)]); break;
            case "bubbles": Hooks.Bubbles(c, Beat, Tune); break;
            case "porcelain": { var rng = c.Fork(1); Hooks.Porcelain(c, Beat, Tune, ref rng); break; }
            case "fanfare": Hooks.Fanfare(c, Beat, Tune, 5); break;
        }
        int start = SoundCanvas.Samples(Beat.Start), bar = SoundCanvas.Samples(Hooks.Bar * Beat.StepSeconds);
        var second = c.L.AsSpan(start + bar, bar);
        var third = c.L.AsSpan(start + 2 * bar, bar);
        double rms = Math.Sqrt(second.ToArray().Average(x => (double)x * x));
        Assert.True(rms > 0.01, $"{instrument}: the second bar is silent (rms {rms:0.0000})");
        // The third bar follows the same ring-over from the bar before it as the second does, so they match exactly.
        Assert.True(second.SequenceEqual(third), $"{instrument}: the third bar differs from the second");
    }
}
