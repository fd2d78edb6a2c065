using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>One note of a played hook, in steps of its groove.</summary>
internal readonly record struct HookNote(int Step, int Note, int Len);

/// <summary>
/// The hooks of the dance beats: a one-bar motif played once and heard in every bar, so a listener
/// can sing along by the second; and the instruments that play them.
/// </summary>
internal static class Hooks
{
    public const int Bar = 16;

    public static HookNote[] Notes(params (int Step, int Note, int Len)[] bar) => [.. bar.Select(n => new HookNote(n.Step, n.Note, n.Len))];

    /// <summary>Mixes a bar rendered from time 0 into the groove once per hook bar.</summary>
    private static void EveryBar(SoundCanvas c, Groove g, float[] bar)
    {
        int used = bar.Length;
        while (used > 0 && bar[used - 1] == 0) used--;
        for (int k = 0; k < g.HookBars; k++) c.MixCentre(bar.AsSpan(0, used), SoundCanvas.Samples(g.Start + k * Bar * g.StepSeconds));
    }

    private static void Put(float[] dst, float[] src, int at, float gain)
    {
        for (int i = 0; i < src.Length && at + i < dst.Length; i++) dst[at + i] += src[i] * gain;
    }

    /// <summary>
    /// A synth lead: detuned saws and a square an octave down through a low-pass that opens on each
    /// note, gliding into each note from the last, with vibrato on the long ones.
    /// </summary>
    public static void Lead(SoundCanvas c, Groove g, HookNote[] notes, double gain = 0.3, double glide = 0.035, double cut = 2600, int voices = 3)
    {
        double st = g.StepSeconds;
        var buf = new float[c.Frames];
        Span<Osc> saws = stackalloc Osc[voices];
        for (int v = 0; v < voices; v++) saws[v] = new Osc(0.31 * v);
        var sub = new Osc(0);
        var lp = Biquad.LowPass(cut, 1.4);
        double prev = Shape.Midi(notes[0].Note);
        foreach (var n in notes)
        {
            int from = SoundCanvas.Samples(n.Step * st);
            double len = n.Len * st * 0.9, target = Shape.Midi(n.Note);
            int count = SoundCanvas.Samples(len + 0.03);
            for (int i = 0; i < count && from + i < buf.Length; i++)
            {
                double t = i * SoundCanvas.Dt;
                double f = target * Math.Pow(prev / target, Math.Exp(-t / glide));
                if (len > 0.3 && t > 0.15) f *= Math.Pow(2, 0.35 / 12 * Math.Sin(2 * Math.PI * 5.5 * t));
                if ((i & 31) == 0) lp.SetLowPass(cut * (0.6 + 1.6 * Math.Exp(-t / 0.08)), 1.4);
                double x = 0;
                for (int v = 0; v < voices; v++) x += saws[v].Saw(f * (1 + 0.007 * (v - (voices - 1) / 2.0)));
                x = x / voices + 0.5 * sub.Square(f / 2);
                double env = Math.Min(1, t / 0.006) * (t < len ? 1 - 0.25 * t / Math.Max(len, 0.01) : Math.Max(0, 0.75 * (1 - (t - len) / 0.03)));
                buf[from + i] += lp.Process((float)x) * (float)(gain * env);
            }
            prev = target;
        }
        EveryBar(c, g, buf);
    }

    /// <summary>
    /// A talk box: a buzzing saw at each note's pitch shaped by the syllable's vowel through the
    /// formant filters, so the instrument says the words.
    /// </summary>
    public static void Talk(SoundCanvas c, Groove g, (int Step, string Syl, int Note, int Len)[] words, double tract = 0.9, double gain = 0.5)
    {
        double st = g.StepSeconds;
        var bar = new float[c.Frames];
        foreach (var (step, syl, note, len) in words)
        {
            int vi = syl.IndexOfAny(['a', 'e', 'i', 'o', 'u', 'y']);
            var vowel = (vi < 0 ? 'e' : syl[vi]) switch { 'a' => Vowel.A, 'i' => Vowel.I, 'o' => Vowel.O, 'u' => Vowel.U, 'y' => Vowel.Ae, _ => Vowel.E };
            var from = syl.StartsWith('b') || syl.StartsWith('m') ? Vowel.M : syl.StartsWith('d') || syl.StartsWith('z') ? Vowel.E with { F2 = 1700 } : vowel;
            var open = from.Scale(tract); var held = vowel.Scale(tract);
            double dur = len * st * 0.9;
            var buf = c.NewBuffer(dur + 0.02);
            var bank = new FormantBank();
            var o = new Osc(0);
            double hz = Shape.Midi(note);
            for (int i = 0; i < buf.Length; i++)
            {
                double t = i * SoundCanvas.Dt;
                if ((i & 31) == 0) bank.Set(Vowel.Mix(open, held, Math.Min(1, t / 0.04)));
                double env = Math.Min(1, t / 0.005) * (t < dur ? 1 : Math.Max(0, 1 - (t - dur) / 0.02));
                buf[i] = bank.Process(o.Saw(hz)) * (float)(env * 2.2);
            }
            Put(bar, buf, SoundCanvas.Samples(step * st), (float)gain);
        }
        EveryBar(c, g, bar);
    }

    /// <summary>A hook played by bubbles: each note a bubble popping into the water at that pitch, rising a little as it rings.</summary>
    public static void Bubbles(SoundCanvas c, Groove g, HookNote[] notes, double gain = 0.35)
    {
        double st = g.StepSeconds;
        var buf = new float[c.Frames];
        foreach (var n in notes)
        {
            double f0 = Shape.Midi(n.Note);
            // Long notes burble: a bubble on every step they last.
            for (int k = 0; k < n.Len; k++)
            {
                int from = SoundCanvas.Samples((n.Step + k) * st);
                double tau = k == n.Len - 1 ? 0.06 : 0.035, a = gain * (k == 0 ? 1 : 0.6);
                double ph = 0;
                int len = SoundCanvas.Samples(tau * 6);
                for (int i = 0; i < len && from + i < buf.Length; i++)
                {
                    double t = i * SoundCanvas.Dt;
                    ph += f0 * (1 + 0.12 * (1 - Math.Exp(-t / tau))) * SoundCanvas.Dt;
                    buf[from + i] += (float)(a * Math.Sin(2 * Math.PI * ph) * Math.Exp(-t / tau) * Math.Min(1, t / 0.001));
                }
            }
        }
        EveryBar(c, g, buf);
    }

    /// <summary>A hook struck on porcelain: a bright, near-harmonic ring with a short inharmonic clink.</summary>
    public static void Porcelain(SoundCanvas c, Groove g, HookNote[] notes, ref Rng rng, double gain = 0.3)
    {
        double st = g.StepSeconds;
        Mode[] cup = [new(1, 1, 0.45), new(2.01, 0.35, 0.3), new(3.96, 0.18, 0.15), new(5.43, 0.12, 0.05), new(7.1, 0.08, 0.03)];
        var buf = new float[c.Frames];
        foreach (var n in notes)
            Modal.Strike(buf, SoundCanvas.Samples(n.Step * st), Shape.Midi(n.Note), cup, gain, ref rng, detune: 0.002);
        EveryBar(c, g, buf);
    }

    /// <summary>A fanfare on horn reeds: each note a short brassy blast with a third above it.</summary>
    public static void Fanfare(SoundCanvas c, Groove g, HookNote[] notes, int salt, double gain = 0.4)
    {
        double st = g.StepSeconds;
        var bar = new float[c.Frames];
        for (int k = 0; k < notes.Length; k++)
        {
            var n = notes[k];
            var rng = c.Fork(salt + k);
            var blast = HornSynth.Blast(new HornPlan
            {
                Freqs = [Shape.Midi(n.Note), Shape.Midi(n.Note + 4)], Seconds = n.Len * st * 0.85, ReedsPerNote = 2, Drive = 2.5, Band = 1300,
                Release = 0.04, Attack = 0.008, DipSemis = -0.6,
            }, ref rng);
            Put(bar, blast, SoundCanvas.Samples(n.Step * st), (float)gain);
        }
        EveryBar(c, g, bar);
    }
}
