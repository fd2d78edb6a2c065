/*
 * Synthesises bell sounds and registers each under a name in the SoundBook. A recipe forks a
 * random generator from its canvas and places strikes at times given in seconds. Single strikes go
 * through Hit, which writes straight into the canvas's left buffer, and Trill is a loop of Hits;
 * the electric bells and the chime hand over to BellModels. The generator travels by ref through
 * these calls, so adding or reordering a strike changes the random draws of the later ones.
 */
using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>Bells: modal partials struck once, rung by a clapper, or trilled by a striker; electric bells and an electronic chime.</summary>
internal static class BellSounds
{
    /// <summary>
    /// Each Mode gives a ratio to the struck pitch, a level and a decay time: struck at 880 Hz, the
    /// second partial sounds at 1760 Hz. Higher partials are weaker and die sooner.
    /// </summary>
    private static readonly Mode[] HandBell = [new(1, 1, 1.8), new(2.0, 0.8, 1.4), new(3.0, 0.3, 0.8), new(4.24, 0.22, 0.5), new(5.4, 0.1, 0.3)];
    private static readonly Mode[] Dome = [new(1, 1, 0.9), new(1.51, 0.55, 0.7), new(2.47, 0.4, 0.45), new(3.18, 0.3, 0.35), new(4.6, 0.15, 0.2)];
    private static readonly Mode[] Gong = [new(1, 1, 2.4), new(1.48, 0.6, 1.9), new(2.23, 0.5, 1.4), new(2.96, 0.35, 1.0), new(3.8, 0.25, 0.7), new(5.1, 0.12, 0.4)];
    private static readonly Mode[] Tube = [new(1, 1, 2.6), new(2.76, 0.45, 1.3), new(5.40, 0.22, 0.6), new(8.93, 0.08, 0.3)];
    private static readonly Mode[] Jingle = [new(1, 1, 0.25), new(1.6, 0.6, 0.18), new(2.7, 0.4, 0.1)];

    /// <summary>A clapper hit: the bell's modes plus a short metallic tick.</summary>
    private static void Hit(SoundCanvas c, double at, double f0, Mode[] modes, double gain, ref Rng rng, double tick = 0.3)
    {
        // Only the end of the canvas is checked below, so the strike time must not be negative.
        int s = SoundCanvas.Samples(at);
        Modal.Strike(c.L, s, f0, modes, gain, ref rng, detune: 0.001);
        var hp = Biquad.HighPass(3000, 0.7);
        // The tick has faded to e^-4.8, under 1%, when it stops at 240 samples. It scales with
        // gain, so a softer strike keeps the same balance of tick and tone.
        for (int i = 0; i < 240 && s + i < c.Frames; i++) c.L[s + i] += hp.Process(rng.Bipolar()) * (float)(tick * gain * Math.Exp(-i / 50.0));
    }

    /// <summary>A striker hammering the bell at a steady rate for a while.</summary>
    private static void Trill(SoundCanvas c, double at, double seconds, double rate, double f0, Mode[] modes, double gain, ref Rng rng, double f1 = 0)
    {
        // Each gap is jittered by up to 4% so the striker doesn't sound mechanical. At rate 26 for
        // 0.22 s this gives six strikes.
        for (double t = 0; t < seconds; t += 1 / rate * (1 + 0.04 * rng.Bipolar()))
        {
            // An f1 of zero, the default, keeps the trill on f0.
            bool second = f1 > 0 && ((int)(t * rate) & 1) == 1;
            Hit(c, at + t, second ? f1 : f0, modes, gain * (0.75 + 0.25 * rng.NextDouble()), ref rng, 0.4);
        }
    }

    public static void Fill(SoundBook b)
    {
        b.Add("Church Bell", 5.5, c =>
        {
            var rng = c.Fork(0);
            for (int k = 0; k < 3; k++) Hit(c, 0.02 + k * 1.6, 262, Modal.ChurchBell, 0.5, ref rng, 0.6);
            // Runs after the loop because it works on what the buffer holds by then, so all three
            // strikes get the same room.
            Reverb.Apply(c.L, 0.35, 1.8, 0.8);
        }, emoji: "⛪");
        b.Add("Hand Bell", 2.6, c =>
        {
            var rng = c.Fork(0);
            // Shaken: the clapper strikes one side then the other, each time bouncing off once more
            // lightly, and the bell's mouth swings towards and away from the listener.
            for (int k = 0; k < 6; k++)
            {
                // The 0.02 s offset is larger than the 0.012 s jitter, so even the earliest first
                // strike starts at 0.008 s, inside the buffer.
                double at = 0.02 + k * 0.2 + 0.012 * rng.Bipolar(), facing = k % 2 == 0 ? 1 : 0.7;
                Hit(c, at, 880 * (k % 2 == 0 ? 1 : 1.003), HandBell, 0.45 * facing * rng.Range(0.85, 1), ref rng);
                Hit(c, at + rng.Range(0.018, 0.03), 880, HandBell, 0.12 * facing, ref rng, 0.5);
            }
        });
        b.Add("Bicycle Bell", 1.6, c =>
        {
            var rng = c.Fork(0);
            Trill(c, 0.02, 0.22, 26, 2100, Dome, 0.35, ref rng);
            Trill(c, 0.55, 0.3, 26, 2100, Dome, 0.35, ref rng);
        }, emoji: "🚲");
        b.Add("School Bell", 3.6, c =>
        {
            var rng = c.Fork(0);
            // BellModels.Gong is a type pairing a pitch with modes, while the bare Gong is this
            // class's mode table. Null stands where the telephone passes its second gong.
            BellModels.Ring(c, 0.02, 2.6, 19, new BellModels.Gong(1250, Gong, 0.5), null, 0.12, ref rng);
        }, emoji: "🏫", mechanism: "electric");
        b.Add("Doorbell Ding-Dong", 2.8, c =>
        {
            var rng = c.Fork(0);
            BellModels.FmChime(c, 0.02, 659, 1.6, 0.45, ref rng);
            BellModels.FmChime(c, 0.62, 523, 2.1, 0.5, ref rng);
        }, emoji: "🚪", mechanism: "fm");
        b.Add("Old Telephone", 3.4, c =>
        {
            var rng = c.Fork(0);
            // The ringer's hammer swings between two gongs on each swing of the ringing current.
            var hi = new BellModels.Gong(1190, Dome, 0.35); var lo = new BellModels.Gong(1020, Dome, 0.35);
            BellModels.Ring(c, 0.02, 1.1, 40, lo, hi, 0.12, ref rng);
            BellModels.Ring(c, 1.9, 1.1, 40, lo, hi, 0.12, ref rng);
        }, emoji: "☎️", mechanism: "electric");
        b.Add("Shop Door Bells", 1.8, c =>
        {
            var rng = c.Fork(0);
            double[] bells = [3100, 3650, 4200, 4800, 5300, 3900];
            // Two shakes of 14 strikes, starting within 0.02-0.30 s and 0.45-0.73 s. Bells are
            // drawn with repeats, so some may sound several times and others not at all.
            foreach (double shake in new[] { 0.02, 0.45 })
                for (int k = 0; k < 14; k++)
                    Hit(c, shake + rng.Range(0, 0.28), bells[rng.Int(bells.Length)], Jingle, rng.Range(0.1, 0.25), ref rng, 0.5);
        }, emoji: "🛍️");
        b.Add("Boxing Bell", 3.0, c =>
        {
            var rng = c.Fork(0);
            for (int k = 0; k < 3; k++) Hit(c, 0.02 + k * 0.32, 690, Gong, 0.5, ref rng, 0.7);
        }, emoji: "🥊");
        b.Add("Desk Bell", 2.4, c =>
        {
            var rng = c.Fork(0);
            Mode[] desk = [new(1, 1, 2.0), new(2.09, 0.5, 1.3), new(2.91, 0.35, 0.9), new(4.1, 0.2, 0.5)];
            Hit(c, 0.02, 2050, desk, 0.5, ref rng, 0.4);
            Hit(c, 0.36, 2050, desk, 0.4, ref rng, 0.4);
        }, emoji: "🛎️");
    }
}
