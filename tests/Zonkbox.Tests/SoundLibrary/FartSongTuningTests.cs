using Zonkbox.Sounds.Dsp;
using Zonkbox.Sounds.Recipes;
using Horn = Zonkbox.Sounds.Recipes.FartSongSounds.Horn;

namespace Zonkbox.Tests.SoundLibrary;

/// <summary>
/// A fart song is only funny if the tune is heard: every horn that plays one sounds its notes in tune,
/// the self-oscillating jet (whose cycle settles below its own frequency) and the slurred brass included.
/// </summary>
public sealed class FartSongTuningTests
{
    public static TheoryData<string, int> Notes()
    {
        var data = new TheoryData<string, int>();
        foreach (var horn in Enum.GetNames<Horn>())
            foreach (int note in new[] { 43, 52, 59 })
                data.Add(horn, note);
        return data;
    }

    [Theory]
    [MemberData(nameof(Notes))]
    public void EveryHornPlaysItsNoteInTune(string hornName, int note)
    {
        var horn = Enum.Parse<Horn>(hornName);
        double hz = Shape.Midi(note);
        var rng = new Rng((ulong)(note * 31 + (int)horn));
        var x = FartSongSounds.Note(horn, hz, 0.6, 0, ref rng);
        double f0 = VoiceAndCycleTests.MedianF0(x);
        double cents = 1200 * Math.Log2(f0 / hz);
        Assert.True(Math.Abs(cents) < 35, $"{horn} at {hz:0.0} Hz sounds at {f0:0.0} Hz ({cents:+0;-0} cents)");
    }
}
