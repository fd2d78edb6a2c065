using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>Chiptune stingers: pulse waves at 12.5-75 % duty, a triangle bass, noise drums, 60 Hz arpeggios.</summary>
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
            var rng = c.Fork(0);
            Pulse(c, 0.02, 1.2, 81, 0.125, 0.25, [0, 4, 7, 11, 14], decay: 0.6);
            for (int k = 0; k < 18; k++) Pulse(c, 0.1 + k * 0.08 + 0.02 * rng.Bipolar(), 0.12, 88 + rng.Int(12), 0.125, 0.15, decay: 0.05);
            Pulse(c, 1.2, 0.9, 93, 0.125, 0.22, [0, 7, 12], decay: 0.35);
        }, emoji: "🪄");
        b.Add("Gem Pickup", 0.9, c =>
        {
            Pulse(c, 0.02, 0.07, 81, 0.5, 0.3);
            Pulse(c, 0.09, 0.07, 86, 0.5, 0.3);
            Pulse(c, 0.16, 0.55, 93, 0.5, 0.3, [0, 12], decay: 0.2);
        }, emoji: "💎");
        b.Add("Jump", 0.6, c => Pulse(c, 0.02, 0.28, 62, 0.25, 0.4, slide: 14, decay: 0.2), emoji: "🦘");
        b.Add("Game Over", 3.0, c =>
        {
            (double At, double Dur, int Note)[] mel = [(0, 0.3, 71), (0.32, 0.3, 67), (0.64, 0.3, 64), (0.96, 0.25, 63), (1.24, 1.3, 62)];
            foreach (var n in mel) Pulse(c, 0.02 + n.At, n.Dur, n.Note, 0.5, 0.3, vibrato: n.Dur > 1 ? 0.4 : 0);
            Tri(c, 0.02, 0.9, 43, 0.4);
            Tri(c, 1.26, 1.3, 38, 0.4);
        }, emoji: "💀");
        b.Add("Kawaii Jingle", 1.9, c =>
        {
            var rng = c.Fork(0);
            (double At, int Note)[] mel = [(0, 76), (0.11, 79), (0.22, 83), (0.33, 86), (0.55, 83), (0.66, 88), (0.88, 90)];
            foreach (var n in mel) Pulse(c, 0.02 + n.At, n.At == 0.88 ? 0.7 : 0.1, n.Note, 0.125, 0.3, decay: n.At == 0.88 ? 0.4 : 0);
            Tri(c, 0.02, 0.5, 52, 0.35);
            Tri(c, 0.57, 0.3, 55, 0.35);
            Tri(c, 0.9, 0.7, 57, 0.35);
            NoiseHit(c, 0.02, 0.03, 12000, 0.15, ref rng);
            NoiseHit(c, 0.57, 0.03, 12000, 0.15, ref rng);
            NoiseHit(c, 0.9, 0.1, 6000, 0.15, ref rng);
        }, emoji: "🎀");
        b.Add("Transformation", 3.0, c =>
        {
            var rng = c.Fork(0);
            int[][] chords = [[0, 4, 7], [0, 5, 9], [0, 4, 9], [0, 7, 12]];
            for (int k = 0; k < 4; k++) Pulse(c, 0.02 + k * 0.4, 0.4, 60 + k * 5, 0.25, 0.25, chords[k], slide: 2);
            var buf = c.NewBuffer(1.7);
            double hold = 0, v = 0;
            for (int i = 0; i < buf.Length; i++)
            {
                double t = i * SoundCanvas.Dt;
                hold += (1000 + 14000 * t / 1.7) * SoundCanvas.Dt;
                if (hold >= 1) { hold -= 1; v = rng.Bipolar(); }
                buf[i] = (float)(v * 0.12 * t / 1.7);
            }
            c.MixCentre(buf, 0);
            Pulse(c, 1.65, 1.2, 84, 0.5, 0.25, [0, 4, 7], decay: 0.6);
            Pulse(c, 1.65, 1.2, 72, 0.25, 0.2, vibrato: 0.2, decay: 0.7);
            Tri(c, 1.65, 1.2, 48, 0.4);
            NoiseHit(c, 1.65, 0.3, 5000, 0.25, ref rng);
        }, emoji: "🌟");
    }
}
