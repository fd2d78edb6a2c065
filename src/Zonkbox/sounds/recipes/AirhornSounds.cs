/*
 * Registers horn sounds in a SoundBook, each with a callback that draws on a SoundCanvas. A
 * callback forks a generator for each blast, renders the blast with a horn synth and mixes it at a
 * start time converted from seconds to samples. Recipes described by a HornPlan go through Blasts;
 * the others call their own synth directly.
 */
using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

internal static class AirhornSounds
{
    /// <summary>
    /// Calls plan once per entry in starts, so the number of start times sets the number of blasts,
    /// and an empty list mixes nothing.
    /// </summary>
    private static void Blasts(SoundCanvas c, Func<int, HornPlan> plan, params double[] starts)
    {
        for (int k = 0; k < starts.Length; k++)
        {
            // The blast index picks the fork, and the synth advances that generator by ref, so it
            // must be a local variable.
            var rng = c.Fork(k);
            c.MixCentre(HornSynth.Blast(plan(k), ref rng), SoundCanvas.Samples(starts[k]));
        }
    }

    public static void Fill(SoundBook b)
    {
        b.Add("Stadium Horn", 2.0, c => Blasts(c, _ => new HornPlan { Freqs = [466], Seconds = 1.75, DetuneCents = 14, Drive = 4.5, Band = 1600 }, 0.02));
        b.Add("Truck Horn", 2.2, c => Blasts(c, _ => new HornPlan
        {
            Freqs = [147, 185], Seconds = 1.9, ReedsPerNote = 2, DetuneCents = 6, Drive = 6, Band = 720, BandQ = 0.7,
            Bright = 4000, DipSemis = -2, DipTime = 0.09, Attack = 0.04,
        }, 0.02), emoji: "🚚");
        b.Add("Car Horn Beep Beep", 1.1, c =>
        {
            for (int k = 0; k < 2; k++)
            {
                var rng = c.Fork(k);
                c.MixCentre(DiaphragmHorn.Blast([355, 432], k == 0 ? 0.2 : 0.42, ref rng), SoundCanvas.Samples(0.02 + k * 0.34));
            }
        }, emoji: "🚗", mechanism: "diaphragm");
        // Index 2 is the long, raised blast. The short ones span 0.02 to 0.20 s and 0.30 to 0.48
        // s, leaving 0.1 s before the next start.
        b.Add("Triple Blast", 1.5, c => Blasts(c, k => new HornPlan
        {
            Freqs = [523 * Shape.Semis(k == 2 ? 2 : 0)], Seconds = k == 2 ? 0.55 : 0.18, Drive = 5, Band = 1900, DetuneCents = 18, Release = 0.05,
        }, 0.02, 0.3, 0.58));
        b.Add("Foghorn", 3.2, c =>
        {
            var rng = c.Fork(0);
            c.MixCentre(Diaphone.Blast(96, 2.3, 0.6, ref rng), SoundCanvas.Samples(0.02));
        }, emoji: "🚢", mechanism: "diaphone");
        b.Add("Train Horn", 2.6, c =>
        {
            for (int k = 0; k < 2; k++)
            {
                var rng = c.Fork(k);
                // The first blast's Seconds plus Release reach 1.07 s, past the second's start at
                // 1.02 s.
                c.MixCentre(BrassHorn.Blast(new BrassPlan
                {
                    Freqs = [277, 349, 415], Seconds = k == 0 ? 0.75 : 1.3, Attack = 0.07, Release = 0.3, Pressure = 1.05, Bright = 0.75,
                    Bore = [(620, 1.1, 7), (1500, 1.5, 5), (2900, 2, 2)], Breath = 0.03,
                }, ref rng), SoundCanvas.Samples(0.02 + k * 1.0));
            }
        }, emoji: "🚂", mechanism: "brass");
        b.Add("Bulb Horn Honk", 1.1, BulbHorn, emoji: "🤡", mechanism: "bulb");
        // Indices 3 and 5 are the long, lowered notes at 0.45 and 1.3 s; inserting a start time
        // earlier shifts which notes these are.
        b.Add("DJ Horn Riff", 2.3, c => Blasts(c, k => new HornPlan
        {
            Freqs = [587 * (k == 3 || k == 5 ? Shape.Semis(-2) : 1)], Seconds = k is 3 or 5 ? 0.42 : 0.085, Drive = 5.5, Band = 2000,
            DetuneCents = 20, Release = 0.04, Attack = 0.006,
        }, 0.02, 0.16, 0.3, 0.45, 1.1, 1.3));
        // Both curves run to 2.7, which equals Seconds plus Release (2.4 + 0.3).
        b.Add("Dying Horn", 2.8, c => Blasts(c, _ => new HornPlan
        {
            Freqs = [440], Seconds = 2.4, ReedsPerNote = 2, Drive = 4, Band = 1400, DetuneCents = 10, Release = 0.3,
            Pitch = new Curve(0, 1, 0.6, 1, 1.4, 0.9, 2.0, 0.74, 2.4, 0.62, 2.7, 0.55),
            Amp = new Curve(0, 1, 0.6, 1, 1.0, 0.55, 1.15, 1, 1.5, 0.4, 1.6, 0.9, 2.0, 0.3, 2.1, 0.7, 2.7, 0),
            WobbleHz = 7, WobbleCents = 25,
        }, 0.02));
    }

    /// <summary>A rubber bulb squeezed twice, the second time longer and harder.</summary>
    private static void BulbHorn(SoundCanvas c)
    {
        for (int k = 0; k < 2; k++)
        {
            var rng = c.Fork(k);
            // Squeezes start at 0.02 and 0.44 s.
            c.MixCentre(BulbHornSynth.Squeeze(k == 0 ? 0.22 : 0.34, k == 0 ? 400 : 410, ref rng), SoundCanvas.Samples(0.02 + k * 0.42));
        }
    }
}
