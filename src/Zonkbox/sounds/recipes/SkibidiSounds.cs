/*
 * Registers short dance grooves in a SoundBook, one set in Fill and a toilet-themed set in
 * FillToilet. Each entry is a Groove, holding tempo, drum patterns, bass and a sung hook, and Add
 * turns it into a recipe: GrooveSynth.Play renders the groove first, then an optional extra layer
 * draws on the same canvas. Extras get the Groove too, so leads, bleeps and flushes can take their
 * timing from it and follow a change of tempo. Singers are shared fields, varied for one groove
 * through with-copies.
 */
using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// Silly dance beats of our own, each with its own hook: a one-bar motif, chanted or played, heard
/// twice. The toilet set adds water and plays some of its beats and hooks on the bathroom itself.
/// </summary>
internal static class SkibidiSounds
{
    private static (int, string, int, int)[] W(params (int, string, int, int)[] w) => w;

    /// <summary>
    /// The canvas lasts g.Seconds plus tail, so an extra that sounds past the end of the beat needs
    /// a longer tail or it is cut off. The beat is rendered before the extra, and a null extra is
    /// skipped.
    /// </summary>
    private static void Add(SoundBook b, string name, Groove g, Action<SoundCanvas, Groove>? extra = null, string? emoji = null, double tail = 0.35,
        string mechanism = "") =>
        b.Add(name, g.Seconds + tail, c => { GrooveSynth.Play(c, g); extra?.Invoke(c, g); }, emoji: emoji, mechanism: mechanism);

    /// <summary>
    /// Returns its arguments unchanged; it only lets a hook be written as a plain list of tuples.
    /// Each holds a start step, a syllable, a note number and a length in steps. Bars here end by
    /// step 16: a note at 14 with length 2 fills steps 14 and 15.
    /// </summary>
    private static (int, string, int, int)[] Bar(params (int, string, int, int)[] bar) => bar;
    /// <summary>
    /// The wordless form of Bar, for hooks that are played: start step, note number, length in
    /// steps.
    /// </summary>
    private static HookNote[] Notes(params (int, int, int)[] bar) => Hooks.Notes(bar);

    /// <summary>
    /// These singers are shared, so a change to one reaches each groove that names it, with-copies
    /// included, except for the properties a copy overrides.
    /// </summary>
    private static readonly Singer Man = new(0.85, 0.08);
    private static readonly Singer Woman = new(1.0, 0.12, Vibrato: 15);
    private static readonly Singer Kid = new(1.2, 0.1);
    private static readonly Singer Robot = new(0.9, 0.02, Jitter: 0, Rough: 0.3);
    private static readonly Singer Slow = new(0.7, 0.15, Glide: -3, Rough: 0.2);

    /// <summary>
    /// Patterns are written on a grid of 16 steps to the bar, one character or bass entry to a
    /// step, and -1 in a bass line marks a rest.
    /// </summary>
    public static void Fill(SoundBook b)
    {
        Add(b, "Bippity Beat", new Groove
        {
            Bpm = 140, Clap = "....x.......x...", Bass = [45, -1, 45, -1, 57, -1, 45, -1, 43, -1, 43, -1, 55, -1, 43, 45], Voice = Man,
            Hook = Bar((0, "bip", 57, 1), (1, "pi", 57, 1), (2, "ti", 60, 2), (4, "bop", 62, 2), (6, "bip", 57, 1), (7, "pi", 57, 1), (8, "ti", 60, 2),
                          (10, "bop", 64, 2), (12, "doo", 62, 2), (14, "wa", 60, 2)),
        });
        // A gliding synth lead carries the hook; the singer only answers "zoop".
        var zoop = new Groove
        {
            Bpm = 134, Kick = "x.........x.....", Snare = "........X.......", Hat = "x.x.x.x.x.x.x.x.", Bass = [40, 40, 40, 40, -1, -1, 40, 40, 43, 43, -1, -1, 38, 38, 38, -1],
            Wobble = 4.5, BassCut = 500, Voice = Woman, Hook = Bar((14, "zoo", 64, 2)),
        };
        // The lead's last note starts at step 12 and lasts 2, so it ends just as the singer's
        // "zoo" enters at 14. Move one and the other has to follow.
        Add(b, "Zoop Dance", zoop, (c, g) => Hooks.Lead(c, g, Notes((0, 67, 3), (3, 64, 1), (4, 67, 2), (6, 71, 2), (8, 69, 3), (11, 67, 1), (12, 64, 2)), glide: 0.05),
            emoji: "🪩", mechanism: "lead");
        // The kick falls on steps 0, 3, 6, 10 and 13 and pulls against the even claps on 4 and 12,
        // which gives the beat its wiggle.
        Add(b, "Wiggle Chant", new Groove
        {
            Bpm = 145, Kick = "x..x..x...x..x..", Clap = "....x.......x...", Hat = "x.xx.xx.x.xx.xx.", Bass = [48, -1, -1, 48, -1, -1, 51, -1, 53, -1, -1, 53, -1, 51, 48, -1], Voice = Kid,
            Hook = Bar((0, "wig", 72, 1), (1, "gel", 72, 1), (2, "wig", 74, 1), (3, "gel", 72, 1), (4, "wah", 76, 4),
                          (8, "wig", 72, 1), (9, "gel", 72, 1), (10, "wig", 74, 1), (11, "gel", 72, 1), (12, "woo", 69, 4)),
        }, emoji: "🐛");
        // Every sound here comes from a mouth: beatboxed drums, a hummed bass and the chant.
        var bop = new Groove
        {
            Bpm = 130, Kick = "", Hat = "", Voice = Man with { Rough = 0.2 },
            Hook = Bar((0, "bop", 48, 2), (3, "bop", 48, 1), (4, "bop", 51, 2), (8, "ba", 53, 1), (9, "dap", 51, 2), (12, "hey", 55, 3)),
        };
        // Drums and bass are passed here rather than in the Groove: a 16-character pattern and 16
        // bass notes that must stay the same length to line up.
        Add(b, "Bass Bop", bop, (c, g) => Beatbox.Play(c, g, "B.t.K.tBB.t.K.tT", [36, 36, -1, 36, 36, -1, 43, 43, 34, 34, -1, 34, 34, -1, 41, 41]),
            emoji: "🔊", mechanism: "beatbox");
        // The robot talks through its synth: a saw buzz given vowels.
        var robot = new Groove
        {
            Bpm = 138, Kick = "x...x...x...x...", Hat = "xx.xxx.xxx.xxx.x", Clap = "....x.......x...", Bass = [43, 43, 55, 43, 43, 55, 43, 55], SquareBass = true, BassCut = 1200,
        };
        Add(b, "Robot Shuffle", robot, (c, g) =>
        {
            // The Groove names no Voice, because the words are given to Talk instead.
            Hooks.Talk(c, g, Bar((0, "do", 55, 2), (2, "bee", 58, 2), (4, "do", 55, 2), (6, "bee", 60, 2), (8, "do", 58, 2), (10, "bo", 55, 2), (12, "zap", 50, 4)), 0.95, 0.55);
            // Computer bleeps answer at the end of each bar.
            for (int k = 0; k < 4; k++)
            {
                // A fresh buffer and oscillator for each bleep, so that one does not carry on from
                // the state of the last.
                var beep = c.NewBuffer(0.06);
                var o = new Osc(0);
                // The pitch alternates between 1200 and 1800 Hz, a fifth apart.
                double f = 1200 * Math.Pow(1.5, k % 2);
                for (int i = 0; i < beep.Length; i++) beep[i] = o.Square(f) * 0.1f * Shape.Gate(i * SoundCanvas.Dt, 0.002, 0.05, 0.008);
                // For k = 0 to 3 the steps are 14, 15, 30 and 31: the last two of each of two
                // 16-step bars. g.Start is added because step 0 need not fall at time 0.
                c.MixCentre(beep, SoundCanvas.Samples(g.Start + (14 + k % 2 + 16 * (k / 2)) * g.StepSeconds));
            }
        }, emoji: "🤖", mechanism: "talkbox");
        // The hook leaves no rest: its lengths, 2+2+1+1+4+2+2+2, fill all 16 steps. Vibrato is set
        // to 0 on a copy, so Woman keeps hers for the other grooves.
        Add(b, "Yeah Yeah Groove", new Groove
        {
            Bpm = 142, Kick = "x.......x.x.....", Clap = "....x.......x...", OpenHat = "..x...x...x...x.", Hat = "x...x...x...x...", Bass = [41, -1, 41, 53, -1, 41, -1, 48, 43, -1, 43, 55, -1, 43, 46, 48], Voice = Woman with { Vibrato = 0 },
            Hook = Bar((0, "yeh", 65, 2), (2, "yeh", 65, 2), (4, "ya", 67, 1), (5, "ya", 69, 1), (6, "yeh", 72, 4), (10, "wo", 69, 2), (12, "wo", 67, 2), (14, "yeh", 65, 2)),
        }, emoji: "🙌");
        // A bright detuned-saw lead hook over the rave beat, a kid squeaking "wee" at the top.
        var rave = new Groove
        {
            Bpm = 150, Hat = "xxxxxxxxxxxxxxxx", OpenHat = "..x...x...x...x.", Clap = "....x.......x...", Bass = [50, 62, 50, 62, 50, 62, 50, 62, 48, 60, 48, 60, 46, 58, 46, 58], BassCut = 1500,
            Voice = Kid with { Tract = 1.1 }, Hook = Bar((12, "wee", 79, 4)),
        };
        // The singer's "wee" enters at step 12 together with the lead's last note, so the two
        // overlap on purpose, unlike the handover in Zoop Dance.
        Add(b, "Tiny Rave", rave, (c, g) => Hooks.Lead(c, g, Notes((0, 74, 2), (2, 78, 2), (4, 81, 2), (6, 78, 1), (7, 76, 1), (8, 74, 2), (10, 76, 2), (12, 73, 3)),
            gain: 0.26, glide: 0.012, cut: 4200, voices: 5), emoji: "🎉", mechanism: "lead");
        // The tempo is an ordinary 130; the slowness comes from sparse parts. The snare hits once,
        // on step 8, the bass plays only on 0, 6, 8 and 12, and several sung notes last 3 or 4
        // steps.
        Add(b, "Slow-Mo Bop", new Groove
        {
            Bpm = 130, Kick = "x.........x.....", Snare = "........x.......", Hat = "x...x...x...x...", Bass = [33, -1, -1, -1, -1, -1, 33, -1, 36, -1, -1, -1, 31, -1, -1, -1], BassCut = 350, Voice = Slow,
            Hook = Bar((0, "woo", 45, 4), (4, "bah", 48, 2), (6, "bah", 48, 2), (8, "doo", 50, 3), (11, "wa", 48, 1), (12, "waa", 43, 4)),
        }, emoji: "🐢");
    }

    public static void FillToilet(SoundBook b)
    {
        // The base flush for this set. Toilet Chant and Royal Flush use it as it is, while Flush
        // Beat and Flushy Dance change copies, so an edit here reaches all four.
        var flush = new FlushPlan { Rush = 1.6, RushAttack = 0.1, Bubbles = 40, Refill = 0.4, RefillLevel = 0.05, Clunk = true };
        // The flush opens the number: Start holds the beat back to 1.3 s, and Rush is cut from 1.6
        // to 1.2 so that 0.02 + 1.2 stays under it.
        Add(b, "Flush Beat", new Groove
        {
            Start = 1.3, Bpm = 138, Clap = "....x.......x...", Bass = [43, -1, 43, -1, 46, -1, 43, -1, 41, -1, 41, -1, 38, -1, 41, -1], Voice = Man,
            Hook = Bar((0, "flu", 55, 1), (1, "shi", 58, 1), (2, "doo", 55, 2), (4, "flu", 55, 1), (5, "shi", 58, 1), (6, "da", 60, 2), (8, "wo", 62, 2), (10, "wo", 60, 2), (12, "yeh", 55, 4)),
        }, (c, g) => FlushSynth.Flush(c, 0.02, flush with { Rush = 1.2 }), "🚽");
        // The flush starts 0.35 s before the groove's end, overlapping the last of the beat. With
        // the 2.2 s tail it has 2.55 s to run out.
        Add(b, "Toilet Chant", new Groove
        {
            Bpm = 140, Kick = "x...x...x...x...", Snare = "....x.......x...", Bass = [40, -1, 52, -1, 40, -1, 52, 50], Voice = Woman, Steps = 32,
            Hook = Bar((0, "toy", 64, 1), (1, "let", 67, 1), (2, "toy", 64, 1), (3, "let", 67, 1), (4, "ba", 69, 1), (5, "ba", 67, 1), (6, "boo", 64, 2),
                          (8, "toy", 64, 1), (9, "let", 67, 1), (10, "toy", 69, 1), (11, "let", 71, 1), (12, "woo", 72, 4)),
        }, (c, g) => FlushSynth.Flush(c, g.Seconds - 0.35, flush, 1), "🚽", tail: 2.2);
        // The beat is played on the plumbing: plunger pops, splashes and drips.
        var plunger = new Groove
        {
            Bpm = 132, Kick = "", Hat = "", Bass = [36, -1, -1, 36, -1, -1, 39, -1, 41, -1, -1, 41, -1, 39, -1, -1], Voice = Man with { Rough = 0.25 },
            Hook = Bar((2, "plun", 48, 1), (3, "ja", 51, 1), (6, "plun", 48, 1), (7, "ja", 53, 1), (10, "plop", 55, 1), (12, "plop", 53, 1), (14, "wa", 48, 2)),
        };
        // PlumbingKit adds its hits over the bass and voice that GrooveSynth plays. The hook
        // leaves steps 0, 4 and 8 free, so the first pattern's hits there stand clear of the
        // words.
        Add(b, "Plunger Groove", plunger, (c, g) => PlumbingKit.Play(c, g, "x...x...x...x...", "....x.......X...", "..x...x...x...xx"), "🪠", mechanism: "plumbing");
        // The hook is played on bubbles, each note one bubble at its pitch.
        var bubble = new Groove
        {
            Bpm = 144, Hat = "", Clap = "....x.......x...", Bass = [47, -1, 47, 59, -1, 47, -1, 54, 45, -1, 45, 57, -1, 45, -1, 52], Voice = Kid,
            Hook = Bar((0, "bub", 71, 2), (12, "bloo", 74, 4)),
        };
        // The bubbles carry the tune across all 16 steps. The singer only marks two places, the
        // first an octave below its bubble: 71 against 83.
        Add(b, "Bubble Bop", bubble, (c, g) => Hooks.Bubbles(c, g, Notes((0, 83, 1), (1, 86, 1), (2, 88, 2), (4, 86, 1), (5, 83, 1), (6, 81, 2), (8, 83, 1), (9, 86, 1), (10, 88, 1), (11, 90, 1), (12, 91, 4))),
            "🫧", mechanism: "bubble");
        // Kick and hat are written out over 32 steps so that the second bar can end in a fill. The
        // flush begins at step 14, two steps before that bar, and its attack of 1.0 instead of 0.1
        // makes it swell in rather than burst.
        Add(b, "Flushy Dance", new Groove
        {
            Bpm = 136, Kick = "x...x...x...x...x...x...x...x.xx", Hat = "..x...x...x...x...x...x...xxxxxx", Clap = "....x.......x...", Bass = [38, -1, 38, 50, 38, -1, 50, 38], Voice = Woman,
            Hook = Bar((0, "swi", 69, 1), (1, "shi", 67, 1), (2, "swoo", 64, 2), (4, "swi", 69, 1), (5, "shi", 71, 1), (6, "swoo", 72, 2), (8, "swi", 69, 1), (9, "shi", 67, 1), (10, "swoo", 64, 2), (12, "whoo", 76, 4)),
        }, (c, g) => FlushSynth.Flush(c, g.Start + 14 * g.StepSeconds, flush with { Clunk = false, RushAttack = 1.0, Rush = 2.2, RushLevel = 0.6 }, 2), "🌀");
        // The hook rings out on porcelain; the singer names the party.
        var porcelain = new Groove
        {
            Bpm = 140, Clap = "....x.......x...", Hat = "", Bass = [45, -1, 45, -1, 52, -1, 45, -1, 50, -1, 50, -1, 48, -1, 47, -1], Voice = Man with { Tract = 0.9 },
            Hook = Bar((0, "por", 57, 1), (1, "sa", 60, 1), (2, "lin", 64, 2), (8, "par", 62, 1), (9, "tee", 60, 2)),
        };
        // The singer takes steps 0 to 3 and 8 to 10, so the longer porcelain notes at 4, 6 and 12
        // ring in the gaps.
        Add(b, "Porcelain Party", porcelain, (c, g) =>
        {
            // Held in a local because Porcelain takes the generator by ref.
            var rng = c.Fork(79);
            Hooks.Porcelain(c, g, Notes((0, 76, 1), (2, 79, 1), (3, 76, 1), (4, 81, 2), (6, 79, 2), (8, 76, 1), (10, 74, 1), (11, 72, 1), (12, 74, 4)), ref rng);
        }, "🧼", mechanism: "modal");
        // A fanfare on horn reeds is the hook; the flush closes the number.
        var royal = new Groove
        {
            Bpm = 132, Kick = "x...x...x...x...", Snare = "....x.......x..x", Bass = [41, -1, 41, -1, 48, -1, 41, -1, 46, -1, 46, -1, 48, -1, 48, -1], Voice = Man,
            Hook = Bar((12, "flush", 60, 4)),
        };
        // The fanfare ends at step 12, exactly where the singer's "flush" comes in.
        Add(b, "Royal Flush", royal, (c, g) =>
        {
            Hooks.Fanfare(c, g, Notes((0, 65, 2), (2, 65, 1), (3, 69, 1), (4, 72, 4), (8, 70, 2), (10, 69, 1), (11, 67, 1)), 90);
            // Starts 0.2 s before the groove ends, which with the 2.0 s tail leaves 2.2 s for the
            // flush.
            FlushSynth.Flush(c, g.Seconds - 0.2, flush, 3);
        }, "👑", tail: 2.0, mechanism: "reed");
        // Glide is set to 0 because Slow has a glide of -3, and the copy should hold its notes
        // level.
        var gurgle = new Groove
        {
            Bpm = 130, Kick = "", Hat = "", Voice = Slow with { Glide = 0, Tract = 0.75 },
            Hook = Bar((0, "glug", 43, 2), (2, "glug", 43, 2), (4, "gur", 46, 1), (5, "gel", 43, 3), (8, "glug", 43, 2), (10, "glug", 46, 2), (12, "blub", 38, 4)),
        };
        // The first pattern hits only on steps 0 and 8, half as often as in Plunger Groove, while
        // the third keeps time on the even steps.
        Add(b, "Gurgle Groove", gurgle, (c, g) => PlumbingKit.Play(c, g, "x.......x.......", "....x.......x...", "x.x.x.x.x.x.x.x.", 1), "🌊", mechanism: "plumbing");
    }
}
