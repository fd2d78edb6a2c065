/*
 * Fills a sound book with short tunes, each a list of notes played by the synth its horn selects.
 * Fill passes every tune to Add, which works out the length at once and stores the closure that
 * Tune returns. Synthesis waits until that closure runs with a canvas: it calls Note for each
 * entry and mixes the buffer in at the note's start time.
 */
using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// Tunes we composed, tooted on a fart: the flapping valve, a brassy lip buzz, a kazoo-like buzzing
/// membrane or a whistling air jet; steady pitch, 5-6 Hz vibrato on the long notes.
/// </summary>
internal static class FartSongSounds
{
    /// <summary>What plays the tune.</summary>
    internal enum Horn { Valve, Brass, Kazoo, Jet }

    /// <summary>(start beat, length in beats, MIDI note).</summary>
    private static SoundRecipe Tune(double bpm, (double Beat, double Len, int Note)[] notes, double vibrato = 25, double width = 0.35, double brightness = 1,
        Horn horn = Horn.Valve) => c =>
    {
        double beat = 60 / bpm;
        for (int k = 0; k < notes.Length; k++)
        {
            var (at, len, note) = notes[k];
            // The 0.92 leaves the last 8% of each slot silent, so repeated pitches stay apart: one
            // beat at 150 bpm is 0.4 s, sounded for 0.368 s.
            double f = Shape.Midi(note), d = len * beat * 0.92;
            var rng = c.Fork(k);
            // Judged on the full slot, before the 0.92 cut: at 96 bpm half a beat is 0.3125 s and
            // stays straight, 0.75 of a beat is 0.469 s and wavers.
            double cents = len * beat > 0.35 ? vibrato : 0;
            var buf = Note(horn, f, d, cents, ref rng, width, brightness);
            c.MixCentre(buf, SoundCanvas.Samples(0.02 + at * beat));
        }
    };

    /// <summary>One note of a tune, d seconds at f Hz, on the given horn.</summary>
    internal static float[] Note(Horn horn, double f, double d, double cents, ref Rng rng, double width = 0.35, double brightness = 1)
    {
        // The breakpoints here and in the pitch curves below stay in time order only while d is
        // above 0.05 s.
        var amp = new Curve(0, 0, 0.015, 1, d * 0.8, 0.85, d, 0);
        // Width reaches the valve alone, and the kazoo ignores brightness too. For brass,
        // brightness 3.33 would bring the harmonic ratio to 1, where the synth's (1 - a) factor
        // cancels the tone.
        return horn switch
        {
            // A lip slur up into each note, as a brass player's buzz finds it.
            Horn.Brass => FartBrassSynth.Render(d, new Curve(0, f * 0.89, 0.05, f, d, f * 0.985), amp, ref rng, 5.5, cents, bright: 0.8 + 0.06 * brightness),
            Horn.Kazoo => FartKazooSynth.Render(d, new Curve(0, f * 0.97, 0.03, f, d, f), amp, ref rng, 5.5, cents),
            // The valve settles a little under its own frequency; aim it a touch high.
            Horn.Jet => FartJetSynth.Render(new JetPlan
            {
                Seconds = d, F0 = new Curve(0, f * 1.0, 0.05, f * 1.06, d, f * 1.05), Snap = 1.0, Jitter = 0.04, Hiss = 0.45,
                HissLo = 600, HissHi = 3000, Cavity = f * 6 * brightness, CavityQ = 1.6, Drive = 2.2, VibratoHz = 5.5, VibratoCents = cents, Amp = amp,
            }, ref rng),
            _ => FartSynth.Render(new FartPlan
            {
                Seconds = d, F0 = new Curve(0, f * 0.94, 0.04, f, d, f * 0.99), Jitter = 0.035, FlutterHz = 11, FlutterDepth = 0.15,
                CutLo = f * 2.5 * brightness, CutHi = f * 5 * brightness, Q = 2.5, Noise = 0.12, Width = width, Drive = 2.4,
                VibratoHz = 5.5, VibratoCents = cents, Amp = amp,
            }, ref rng),
        };
    }

    /// <summary>
    /// Uses the latest note end, so list order doesn't matter; an empty list makes Max throw. Toot
    /// Fanfare ends at beat 5: 5 * 60 / 132 + 0.3 is 2.57 s. The 0.3 also covers Tune's 0.02 s
    /// lead-in.
    /// </summary>
    private static double Length(double bpm, (double Beat, double Len, int Note)[] n) => 0.3 + n.Max(x => x.Beat + x.Len) * 60 / bpm;

    private static void Add(SoundBook b, string name, double bpm, (double, double, int)[] notes, string? emoji = null, double vibrato = 25, double width = 0.35, double bright = 1,
        Horn horn = Horn.Valve) =>
        b.Add(name, Length(bpm, notes), Tune(bpm, notes, vibrato, width, bright, horn), emoji: emoji, mechanism: horn switch
        {
            Horn.Brass => "brass",
            Horn.Kazoo => "kazoo",
            Horn.Jet => "jet",
            _ => "",
        });

    public static void Fill(SoundBook b)
    {
        Add(b, "Toot Fanfare", 132, [(0, 0.33, 43), (0.33, 0.33, 43), (0.67, 0.33, 43), (1, 1, 48), (2, 0.5, 52), (2.5, 0.5, 50), (3, 0.5, 52), (3.5, 1.5, 55)], "🎺", horn: Horn.Brass);
        Add(b, "Bottom Blues", 96, [(0, 0.5, 45), (0.5, 0.5, 48), (1, 0.5, 50), (1.5, 0.25, 51), (1.75, 0.75, 52), (2.5, 0.5, 48), (3, 0.5, 45), (3.5, 1.5, 43)], "🎷", vibrato: 35, horn: Horn.Kazoo);
        Add(b, "Gassy Waltz", 150, [(0, 1, 50), (1, 1, 54), (2, 1, 57), (3, 2, 57), (5, 1, 55), (6, 1, 54), (7, 1, 52), (8, 1, 54), (9, 3, 50)], "💃");
        Add(b, "Wind Serenade", 72, [(0, 1, 52), (1, 0.5, 55), (1.5, 0.5, 57), (2, 1.5, 59), (3.5, 0.5, 57), (4, 2, 55)], "🌬️", vibrato: 40, horn: Horn.Jet);
        // Even the one-beat notes last just 0.341 s, under Tune's 0.35 s threshold, so this tune
        // has no vibrato.
        Add(b, "Bean Polka", 176, [(0, 0.5, 40), (0.5, 0.5, 52), (1, 0.5, 47), (1.5, 0.5, 52), (2, 0.5, 40), (2.5, 0.5, 55), (3, 0.5, 47), (3.5, 0.5, 55),
            (4, 0.5, 42), (4.5, 0.5, 54), (5, 0.5, 45), (5.5, 0.5, 57), (6, 1, 40), (7, 1, 52)], "🫘", width: 0.28, bright: 1.3);
        Add(b, "Trumpet March", 112, [(0, 0.75, 48), (0.75, 0.25, 48), (1, 0.5, 52), (1.5, 0.5, 55), (2, 0.75, 53), (2.75, 0.25, 52), (3, 1, 50), (4, 0.75, 47), (4.75, 0.25, 50), (5, 1, 48)], "🥁", horn: Horn.Brass);
        Add(b, "Lullaby Toots", 66, [(0, 1, 55), (1, 1, 52), (2, 1.5, 53), (3.5, 0.5, 50), (4, 2, 48)], "🍼", vibrato: 30, width: 0.5, bright: 0.8);
        // Climbs by semitones, rests from beat 5 to 5.5, then drops 21 semitones to the one note
        // long enough for vibrato (0.9 s).
        Add(b, "Scale of Shame", 200, [(0, 0.5, 48), (0.5, 0.5, 49), (1, 0.5, 50), (1.5, 0.5, 51), (2, 0.5, 52), (2.5, 0.5, 53), (3, 0.5, 54), (3.5, 0.5, 55), (4, 0.5, 56), (4.5, 0.5, 57), (5.5, 3, 36)], "😳");
    }
}
