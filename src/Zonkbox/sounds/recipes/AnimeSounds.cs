using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// Bright cartoon stingers: game-chip ones (pulse waves at 12.5-75 % duty, a triangle bass, noise drums,
/// 60 Hz arpeggios) beside bell glissandi, a squeaky little voice, a swelling pad and big drums.
/// </summary>
internal static class AnimeSounds
{
    private const double Frame = 1 / 60.0;

    /// <summary>A pulse note; arp cycles semitone offsets once per video frame, slide bends over the note.</summary>
    private static void Pulse(SoundCanvas c, double at, double dur, double midi, double duty, double vol, int[]? arp = null,
        double slide = 0, double vibrato = 0, double decay = 0)
    {
        var buf = c.NewBuffer(dur);
        var o = new Osc(0);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i * SoundCanvas.Dt;
            int step = (int)(t / Frame);
            double note = midi + (arp is null ? 0 : arp[step % arp.Length]) + slide * t / dur;
            if (vibrato > 0 && t > 0.15) note += vibrato * Math.Sin(2 * Math.PI * 6 * t);
            // Volume in 16 steps, as the old sound chips did.
            double env = decay > 0 ? Math.Exp(-t / decay) : 1;
            env = Math.Round(env * 15) / 15 * Shape.Gate(t, 0.002, dur - 0.012, 0.01);
            buf[i] = o.Pulse(Shape.Midi(note), duty) * (float)(vol * env);
        }
        c.MixCentre(buf, SoundCanvas.Samples(at));
    }

    private static void Tri(SoundCanvas c, double at, double dur, double midi, double vol)
    {
        var buf = c.NewBuffer(dur);
        var o = new Osc(0);
        for (int i = 0; i < buf.Length; i++)
        {
            double p = o.Ramp(Shape.Midi(midi));
            // A stepped triangle, 16 levels.
            double tri = Math.Round((p < 0.5 ? 4 * p - 1 : 3 - 4 * p) * 8) / 8;
            buf[i] = (float)(tri * vol * Shape.Gate(i * SoundCanvas.Dt, 0.002, dur - 0.012, 0.01));
        }
        c.MixCentre(buf, SoundCanvas.Samples(at));
    }

    /// <summary>Noise drum: a held random level, re-drawn at a pitch-like rate, decaying.</summary>
    private static void NoiseHit(SoundCanvas c, double at, double decay, double rate, double vol, ref Rng rng)
    {
        var buf = c.NewBuffer(decay * 3);
        double hold = 0, v = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            hold += rate * SoundCanvas.Dt;
            if (hold >= 1) { hold -= 1; v = rng.Chance(0.5) ? 1 : -1; }
            buf[i] = (float)(v * vol * Math.Exp(-i * SoundCanvas.Dt / decay));
        }
        c.MixCentre(buf, SoundCanvas.Samples(at));
    }

    public static void Fill(SoundBook b)
    {
        b.Add("Power Up", 1.0, c =>
        {
            for (int k = 0; k < 12; k++) Pulse(c, 0.02 + k * 0.05, 0.06, 60 + k * 2 + (k % 3) * 2, 0.25, 0.35);
            Pulse(c, 0.62, 0.3, 84, 0.5, 0.3, [0, 4, 7, 12], decay: 0.2);
        }, emoji: "⬆️");
        b.Add("Level Clear", 2.4, c =>
        {
            var rng = c.Fork(0);
            (double At, double Dur, int Note)[] mel = [(0, 0.12, 72), (0.13, 0.12, 76), (0.26, 0.12, 79), (0.4, 0.25, 84), (0.7, 0.12, 81), (0.83, 0.12, 84), (0.96, 0.8, 88)];
            foreach (var n in mel) Pulse(c, 0.02 + n.At, n.Dur, n.Note, 0.5, 0.3, vibrato: n.Dur > 0.5 ? 0.3 : 0);
            foreach (var n in mel) Pulse(c, 0.02 + n.At, n.Dur, n.Note - 5, 0.25, 0.15);
            (double At, double Dur, int Note)[] bass = [(0, 0.4, 48), (0.4, 0.3, 53), (0.7, 0.26, 55), (0.96, 0.8, 48)];
            foreach (var n in bass) Tri(c, 0.02 + n.At, n.Dur, n.Note, 0.45);
            foreach (double t in new[] { 0.0, 0.4, 0.7, 0.96 }) NoiseHit(c, 0.02 + t, 0.04, 9000, 0.2, ref rng);
        }, emoji: "🏆");
        b.Add("Magical Sparkle", 2.2, c =>
        {
            // A glockenspiel glissando runs up the scale, lands on a chord, and sparkles drift down after it.
            var rng = c.Fork(0);
            int[] run = [79, 81, 84, 86, 88, 91, 93, 96, 98, 100];
            for (int k = 0; k < run.Length; k++) AnimeMoments.Bell(c, k * 0.042, run[k], 0.14 + 0.01 * k, ref rng, 0.5);
            foreach (int n in new[] { 84, 88, 91, 96 }) AnimeMoments.Bell(c, 0.44, n, 0.16, ref rng);
            int[] stars = [96, 98, 100, 103, 105, 108];
            for (int k = 0; k < 14; k++)
                AnimeMoments.Bell(c, 0.55 + k * 0.085 + 0.02 * rng.Bipolar(), stars[rng.Int(stars.Length)], 0.09 * (1 - k / 18.0), ref rng, 0.4);
            AnimeMoments.Whoosh(c, 0, 0.42, 1500, 9000, 0.12, ref rng);
        }, emoji: "🪄", mechanism: "modal");
        b.Add("Gem Pickup", 0.9, c =>
        {
            Pulse(c, 0.02, 0.07, 81, 0.5, 0.3);
            Pulse(c, 0.09, 0.07, 86, 0.5, 0.3);
            Pulse(c, 0.16, 0.55, 93, 0.5, 0.3, [0, 12], decay: 0.2);
        }, emoji: "💎");
        b.Add("Jump", 0.6, c => Pulse(c, 0.02, 0.28, 62, 0.25, 0.4, slide: 14, decay: 0.2), emoji: "🦘");
        b.Add("Game Over", 3.0, c =>
        {
            // The dramatic moment: big drums, "don, don-don... DON", and a dark chord sinking under the last blow.
            var rng = c.Fork(0);
            AnimeMoments.Taiko(c, 0, 82, 0.8, ref rng);
            AnimeMoments.Taiko(c, 0.42, 82, 0.6, ref rng, 0.35);
            AnimeMoments.Taiko(c, 0.58, 92, 0.65, ref rng, 0.35);
            AnimeMoments.Taiko(c, 1.0, 68, 1.0, ref rng, 0.9);
            AnimeMoments.Pad(c, 1.0, 1.0, [45, 52, 57, 60], 0.28, 1800, 500, 0.04, 0.8, voices: 2);
        }, emoji: "💀", mechanism: "membrane");
        b.Add("Kawaii Jingle", 1.9, c =>
        {
            // A tiny, squeaky voice sings "ka-wa-ii!" and squeaks up at the end; little bells follow it an octave up.
            var rng = c.Fork(0);
            var cute = new Singer(1.3, 0.1, Vibrato: 35, Jitter: 0.005);
            (double At, string Syl, int Note, double Dur)[] words = [(0, "ka", 79, 0.13), (0.15, "wa", 83, 0.13), (0.3, "ii", 88, 0.42)];
            foreach (var w in words) Chant.Sing(c, w.At, w.Dur, w.Syl, Shape.Midi(w.Note), cute, ref rng, 1.1f);
            foreach (var w in words) AnimeMoments.Bell(c, w.At + 0.01, w.Note + 12, 0.06, ref rng, 0.5);
            // The squeak: the voice shooting up an octave on "i".
            var plan = new VoicePlan
            {
                Duration = 0.2, Tract = 1.35, F0 = new Curve(0, Shape.Midi(88), 0.16, Shape.Midi(100)), Amp = new Curve(0, 0, 0.01, 1, 0.14, 0.8, 0.2, 0),
                Vowels = VowelPath.Of(Vowel.I), Breath = Curve.Const(0.08), OpenQuotient = 0.5,
            };
            c.MixCentre(VoiceSynth.Render(plan, ref rng), SoundCanvas.Samples(0.74), 2.6f);
            foreach (int n in new[] { 88, 91, 95, 100 }) AnimeMoments.Bell(c, 1.02, n, 0.08, ref rng, 0.6);
        }, emoji: "🎀", mechanism: "voice");
        b.Add("Transformation", 3.0, c =>
        {
            // A string-like pad swells and brightens with a whoosh climbing through it, then the change lands
            // on a bright chord with a shine of bells.
            var rng = c.Fork(0);
            AnimeMoments.Bell(c, 0, 84, 0.12, ref rng);
            AnimeMoments.Bell(c, 0.12, 91, 0.08, ref rng);
            AnimeMoments.Pad(c, 0, 1.6, [60, 64, 67, 71, 74], 0.32, 300, 5000, 1.2, 0.15, voices: 2);
            AnimeMoments.Whoosh(c, 0, 1.6, 250, 7000, 0.22, ref rng);
            AnimeMoments.Pad(c, 1.62, 0.6, [65, 69, 72, 76, 81], 0.34, 6000, 2500, 0.01, 1.0, voices: 2);
            foreach (int n in new[] { 89, 93, 96, 101 }) AnimeMoments.Bell(c, 1.62, n, 0.1, ref rng, 0.7);
            for (int k = 0; k < 8; k++) AnimeMoments.Bell(c, 1.75 + k * 0.07, 101 + (k % 4) * 2, 0.05, ref rng, 0.4);
        }, emoji: "🌟", mechanism: "pad");
    }
}
