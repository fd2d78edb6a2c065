using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>Silly dance beats of our own with nonsense chants; the toilet set adds water.</summary>
internal static class SkibidiSounds
{
    private static (int, string, int, int)[] W(params (int, string, int, int)[] w) => w;

    private static void Add(SoundBook b, string name, Groove g, Action<SoundCanvas, Groove>? extra = null, string? emoji = null, double tail = 0.35) =>
        b.Add(name, g.Seconds + tail, c => { GrooveSynth.Play(c, g); extra?.Invoke(c, g); }, emoji: emoji);

    private static readonly Singer Man = new(0.85, 0.08);
    private static readonly Singer Woman = new(1.0, 0.12, Vibrato: 15);
    private static readonly Singer Kid = new(1.2, 0.1);
    private static readonly Singer Robot = new(0.9, 0.02, Jitter: 0, Rough: 0.3);
    private static readonly Singer Slow = new(0.7, 0.15, Glide: -3, Rough: 0.2);

    public static void Fill(SoundBook b)
    {
        Add(b, "Bippity Beat", new Groove
        {
            Bpm = 140, Clap = "....x.......x...", Bass = [45, -1, 45, -1, 57, -1, 45, -1, 43, -1, 43, -1, 55, -1, 43, 45], Voice = Man,
            Words = W((0, "bip", 57, 2), (2, "pa", 57, 2), (4, "doo", 60, 2), (6, "wa", 55, 2), (8, "bip", 57, 2), (10, "pa", 57, 2), (12, "doo", 62, 4),
                      (16, "zoo", 64, 2), (18, "ba", 62, 2), (20, "doo", 60, 2), (22, "wa", 57, 2), (24, "yeh", 60, 3), (28, "yeh", 57, 3)),
        });
        Add(b, "Zoop Dance", new Groove
        {
            Bpm = 134, Kick = "x.........x.....", Snare = "........X.......", Hat = "x.x.x.x.x.x.x.x.", Bass = [40, 40, 40, 40, -1, -1, 40, 40, 43, 43, -1, -1, 38, 38, 38, -1],
            Wobble = 4.5, BassCut = 500, Voice = Woman,
            Words = W((0, "zoo", 67, 3), (3, "pa", 64, 1), (4, "zoo", 67, 3), (7, "pa", 64, 1), (10, "wee", 71, 4), (16, "zoo", 69, 3), (19, "pa", 67, 1), (20, "zoo", 64, 3), (23, "pa", 62, 1), (26, "woo", 64, 6)),
        }, emoji: "🪩");
        Add(b, "Wiggle Chant", new Groove
        {
            Bpm = 145, Kick = "x..x..x...x..x..", Clap = "....x.......x...", Hat = "x.xx.xx.x.xx.xx.", Bass = [48, -1, -1, 48, -1, -1, 51, -1, 53, -1, -1, 53, -1, 51, 48, -1], Voice = Kid,
            Words = W((0, "wig", 72, 2), (2, "gel", 69, 2), (4, "wig", 72, 2), (6, "gel", 69, 2), (8, "wah", 74, 4), (16, "wig", 72, 2), (18, "gel", 74, 2), (20, "wig", 76, 2), (22, "gel", 74, 2), (24, "woo", 72, 6)),
        }, emoji: "🐛");
        Add(b, "Bass Bop", new Groove
        {
            Bpm = 130, Kick = "x.....x...x.....", Snare = "....x.......x...", Hat = "..x...x...x...x.", Bass = [36, -1, 48, -1, 36, 36, 48, -1, 34, -1, 46, -1, 34, 46, 39, 41],
            BassCut = 900, SquareBass = true, Voice = Man with { Rough = 0.2 }, KickLevel = 1.2,
            Words = W((0, "bop", 48, 2), (6, "bop", 48, 2), (12, "ba", 51, 2), (14, "dap", 53, 2), (16, "bop", 48, 2), (22, "bop", 46, 2), (28, "hey", 55, 4)),
        }, emoji: "🔊");
        Add(b, "Robot Shuffle", new Groove
        {
            Bpm = 138, Kick = "x...x...x...x...", Hat = "xx.xxx.xxx.xxx.x", Clap = "....x.......x...", Bass = [43, 43, 55, 43, 43, 55, 43, 55], SquareBass = true, BassCut = 1200, Voice = Robot,
            Words = W((0, "do", 55, 2), (2, "bee", 55, 2), (4, "do", 55, 2), (6, "bee", 55, 2), (8, "do", 58, 4), (12, "bo", 55, 4), (16, "do", 55, 2), (18, "bee", 55, 2), (20, "do", 53, 2), (22, "bee", 53, 2), (24, "zap", 50, 6)),
        }, (c, g) =>
        {
            // Computer bleeps between the words.
            for (int k = 0; k < 6; k++)
            {
                var beep = c.NewBuffer(0.06);
                var o = new Osc(0);
                double f = 1200 * Math.Pow(1.5, k % 3);
                for (int i = 0; i < beep.Length; i++) beep[i] = o.Square(f) * 0.12f * Shape.Gate(i * SoundCanvas.Dt, 0.002, 0.05, 0.008);
                c.MixCentre(beep, SoundCanvas.Samples(g.Start + (5 + k * 4.5) * g.StepSeconds));
            }
        }, emoji: "🤖");
        Add(b, "Yeah Yeah Groove", new Groove
        {
            Bpm = 142, Kick = "x.......x.x.....", Clap = "....x.......x...", OpenHat = "..x...x...x...x.", Hat = "x...x...x...x...", Bass = [41, -1, 41, 53, -1, 41, -1, 48, 43, -1, 43, 55, -1, 43, 46, 48], Voice = Woman with { Vibrato = 0 },
            Words = W((0, "yeh", 65, 2), (2, "yeh", 65, 2), (6, "ya", 67, 1), (7, "ya", 69, 1), (8, "yeh", 72, 4), (16, "wo", 60, 2), (18, "wo", 60, 2), (22, "ya", 62, 1), (23, "ya", 64, 1), (24, "yeh", 65, 6)),
        }, emoji: "🙌");
        Add(b, "Tiny Rave", new Groove
        {
            Bpm = 150, Hat = "xxxxxxxxxxxxxxxx", OpenHat = "..x...x...x...x.", Clap = "....x.......x...", Bass = [50, 62, 50, 62, 50, 62, 50, 62, 48, 60, 48, 60, 46, 58, 46, 58], BassCut = 1500, Voice = Kid with { Tract = 1.1 },
            Words = W((0, "dee", 74, 2), (2, "da", 71, 2), (4, "dee", 74, 2), (6, "da", 71, 2), (8, "dee", 76, 2), (10, "da", 74, 2), (12, "doo", 71, 4), (24, "wee", 79, 8)),
        }, (c, g) =>
        {
            // Detuned saw stabs on the off-beats.
            int[] chord = [62, 66, 69];
            for (int s = 2; s < g.Steps; s += 4)
            {
                var stab = c.NewBuffer(0.12);
                foreach (int nte in chord)
                    for (int d = -1; d <= 1; d += 2)
                    {
                        var o = new Osc(0.1 * d);
                        double f = Shape.Midi(nte) * (1 + 0.006 * d);
                        for (int i = 0; i < stab.Length; i++) stab[i] += o.Saw(f) * 0.05f * (float)Math.Exp(-i / 1800.0);
                    }
                var lp = Biquad.LowPass(3000, 1);
                lp.Process(stab);
                c.MixCentre(stab, SoundCanvas.Samples(g.Start + s * g.StepSeconds));
            }
        }, emoji: "🎉");
        Add(b, "Slow-Mo Bop", new Groove
        {
            Bpm = 130, Kick = "x.........x.....", Snare = "........x.......", Hat = "x...x...x...x...", Bass = [33, -1, -1, -1, -1, -1, 33, -1, 36, -1, -1, -1, 31, -1, -1, -1], BassCut = 350, Voice = Slow,
            Words = W((0, "woo", 45, 4), (4, "bah", 48, 4), (8, "doo", 43, 6), (16, "woo", 45, 4), (20, "bah", 50, 4), (24, "daa", 41, 8)),
        }, emoji: "🐢");
    }

    public static void FillToilet(SoundBook b)
    {
        var flush = new FlushPlan { Rush = 1.6, RushAttack = 0.1, Bubbles = 40, Refill = 0.4, RefillLevel = 0.05, Clunk = true };
        Add(b, "Flush Beat", new Groove
        {
            Start = 1.3, Bpm = 138, Clap = "....x.......x...", Bass = [43, -1, 43, -1, 46, -1, 43, -1, 41, -1, 41, -1, 38, -1, 41, -1], Voice = Man,
            Words = W((0, "flu", 55, 2), (2, "shi", 58, 2), (4, "doo", 55, 4), (8, "flu", 55, 2), (10, "shi", 58, 2), (12, "da", 60, 4), (16, "wo", 62, 4), (20, "wo", 60, 4), (24, "yeh", 55, 6)),
        }, (c, g) => FlushSynth.Flush(c, 0.02, flush with { Rush = 1.2 }), "🚽");
        Add(b, "Toilet Chant", new Groove
        {
            Bpm = 140, Kick = "x...x...x...x...", Snare = "....x.......x...", Bass = [40, -1, 52, -1, 40, -1, 52, 50], Voice = Woman, Steps = 32,
            Words = W((0, "toy", 64, 2), (2, "let", 67, 2), (4, "toy", 64, 2), (6, "let", 67, 2), (8, "ba", 69, 2), (10, "ba", 67, 2), (12, "boo", 64, 4), (16, "toy", 64, 2), (18, "let", 67, 2), (20, "toy", 69, 2), (22, "let", 71, 2), (24, "woo", 72, 4)),
        }, (c, g) => FlushSynth.Flush(c, g.Seconds - 0.35, flush, 1), "🚽", tail: 2.2);
        Add(b, "Plunger Groove", new Groove
        {
            Bpm = 132, Kick = "", Hat = "..x...x...x...x.", Bass = [36, -1, -1, 36, -1, -1, 39, -1, 41, -1, -1, 41, -1, 39, -1, -1], Voice = Man with { Rough = 0.25 },
            Words = W((2, "plun", 48, 2), (4, "ja", 51, 2), (10, "plun", 48, 2), (12, "ja", 53, 2), (18, "plop", 55, 2), (22, "plop", 53, 2), (26, "wa", 48, 6)),
        }, (c, g) =>
        {
            var rng = c.Fork(77);
            // The plunger: a low pop with a sucking squelch, on the kick's beats.
            for (int s = 0; s < g.Steps; s += 4)
            {
                var pop = c.NewBuffer(0.25);
                FlushSynth.Bubble(pop, 0, 0.02, 1.2, ref rng);
                var bp = Biquad.BandPass(500, 2);
                for (int i = 0; i < pop.Length; i++) pop[i] += bp.Process(rng.Bipolar()) * (float)(0.5 * Shape.Gate(i * SoundCanvas.Dt, 0.03, 0.04, 0.06));
                c.MixCentre(pop, SoundCanvas.Samples(g.Start + s * g.StepSeconds));
            }
        }, "🪠");
        Add(b, "Bubble Bop", new Groove
        {
            Bpm = 144, Hat = "", Clap = "....x.......x...", Bass = [47, -1, 47, 59, -1, 47, -1, 54, 45, -1, 45, 57, -1, 45, -1, 52], Voice = Kid,
            Words = W((0, "bub", 71, 2), (2, "ba", 74, 2), (4, "bub", 71, 2), (6, "ba", 76, 2), (8, "blu", 78, 4), (16, "bub", 71, 2), (18, "ba", 69, 2), (20, "bub", 71, 2), (22, "ba", 66, 2), (24, "bloo", 71, 6)),
        }, (c, g) =>
        {
            var rng = c.Fork(78);
            var buf = new float[c.Frames];
            for (int s = 1; s < g.Steps; s += 2)
                FlushSynth.Bubble(buf, SoundCanvas.Samples(g.Start + s * g.StepSeconds), rng.Range(0.0015, 0.003), 0.35, ref rng);
            c.MixCentre(buf, 0);
        }, "🫧");
        Add(b, "Flushy Dance", new Groove
        {
            Bpm = 136, Kick = "x...x...x...x...x...x...x...x.xx", Hat = "..x...x...x...x...x...x...xxxxxx", Clap = "....x.......x...", Bass = [38, -1, 38, 50, 38, -1, 50, 38], Voice = Woman,
            Words = W((0, "swi", 69, 2), (2, "shi", 67, 2), (4, "swoo", 64, 4), (8, "swi", 69, 2), (10, "shi", 71, 2), (12, "swoo", 72, 4), (24, "whoo", 76, 8)),
        }, (c, g) => FlushSynth.Flush(c, g.Start + 14 * g.StepSeconds, flush with { Clunk = false, RushAttack = 1.0, Rush = 2.2, RushLevel = 0.7 }, 2), "🌀");
        Add(b, "Porcelain Party", new Groove
        {
            Bpm = 140, Clap = "....x.......x...", Hat = "", Bass = [45, -1, 45, -1, 52, -1, 45, -1, 50, -1, 50, -1, 48, -1, 47, -1], Voice = Man with { Tract = 0.9 },
            Words = W((0, "por", 57, 2), (2, "sa", 60, 2), (4, "lin", 64, 4), (8, "par", 62, 2), (10, "tee", 60, 2), (12, "yeh", 57, 4), (16, "por", 57, 2), (18, "sa", 60, 2), (20, "lin", 64, 4), (24, "woo", 69, 6)),
        }, (c, g) =>
        {
            var rng = c.Fork(79);
            Mode[] cer = [new(1, 1, 0.15), new(2.32, 0.5, 0.08), new(4.1, 0.3, 0.05)];
            for (int s = 0; s < g.Steps; s += 2)
                Modal.Strike(c.L, SoundCanvas.Samples(g.Start + s * g.StepSeconds), s % 4 == 0 ? 2300 : 3100, cer, 0.12, ref rng);
        }, "🧼");
        Add(b, "Royal Flush", new Groove
        {
            Bpm = 132, Kick = "x...x...x...x...", Snare = "....x.......x..x", Bass = [41, -1, 41, -1, 48, -1, 41, -1, 46, -1, 46, -1, 48, -1, 48, -1], Voice = Man,
            Words = W((0, "roy", 53, 4), (4, "al", 57, 4), (8, "flush", 60, 8), (16, "roy", 60, 4), (20, "al", 58, 4), (24, "flush", 65, 8)),
        }, (c, g) =>
        {
            // Horn stabs answer the words; the flush closes the number.
            for (int k = 0; k < 4; k++)
            {
                var rng = c.Fork(90 + k);
                var blast = HornSynth.Blast(new HornPlan { Freqs = [Shape.Midi(65 + (k % 2) * 4), Shape.Midi(69 + (k % 2) * 3)], Seconds = 0.14, ReedsPerNote = 2, Drive = 2.5, Band = 1200, Release = 0.05 }, ref rng);
                c.MixCentre(blast, SoundCanvas.Samples(g.Start + (6 + k * 8) * g.StepSeconds), 0.4f);
            }
            FlushSynth.Flush(c, g.Seconds - 0.2, flush, 3);
        }, "👑", tail: 2.0);
        Add(b, "Gurgle Groove", new Groove
        {
            Bpm = 130, Kick = "x.......x.......", Snare = "....x.......x...", Hat = "x.x.x.x.x.x.x.x.", Voice = Slow with { Glide = 0, Tract = 0.75 },
            Words = W((0, "glug", 43, 3), (4, "glug", 43, 3), (8, "gur", 46, 2), (10, "gel", 43, 4), (16, "glug", 41, 3), (20, "glug", 43, 3), (24, "blub", 38, 6)),
        }, (c, g) =>
        {
            var rng = c.Fork(80);
            var buf = new float[c.Frames];
            for (int s = 0; s < g.Steps; s++)
                if (s % 4 is 0 or 3) FlushSynth.Bubble(buf, SoundCanvas.Samples(g.Start + s * g.StepSeconds), rng.Range(0.01, 0.018), 0.9, ref rng);
            c.MixCentre(buf, 0);
        }, "🌊");
    }
}
