/*
 * Synthesises burps and registers them in the SoundBook by three routes. Voiced ones go through
 * Burp, which fills a VoicePlan, has VoiceSynth render it and mixes the result into the canvas;
 * the others call BurpGulpSynth or BurpFrySynth and mix the returned buffer themselves. Curves are
 * written as time and value pairs, so 0, 78, 0.7, 64 falls from 78 to 64 Hz over 0.7 s. Those
 * times count from the start of the burp, not the canvas, so a change of length means moving the
 * curve points as well.
 */
using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>Burps: slow, pressed, jittery pulses through a male tract gliding /o/ to /a/.</summary>
internal static class BurpSounds
{
    private static void Burp(SoundCanvas c, double at, double seconds, Curve f0, VowelPath vowels, int salt,
        double jitter = 0.15, double rough = 0.35, double tract = 0.8, Curve? amp = null, double gurgle = 0, float gain = 1)
    {
        var rng = c.Fork(salt);
        // Without an amp curve the level rises in 0.03 s, eases to 0.85 at three quarters of the
        // length and ends at zero. The length must exceed 0.04 s or those points fall out of
        // order.
        var plan = new VoicePlan
        {
            Duration = seconds, F0 = f0, Vowels = vowels, Tract = tract, Jitter = jitter, Shimmer = 0.25, Roughness = rough,
            OpenQuotient = 0.35, Breath = new Curve(0, 0.35, 0.05, 0.12, seconds, 0.2),
            Amp = amp ?? new Curve(0, 0, 0.03, 1, seconds * 0.75, 0.85, seconds, 0),
        };
        var buf = VoiceSynth.Render(plan, ref rng);
        if (gurgle > 0)
        {
            // Wet gurgle: the level stutters at a wandering 20-30 Hz.
            double ph = 0, rate = 24;
            for (int i = 0; i < buf.Length; i++)
            {
                // A new rate is drawn every 1024 samples, so the stutter never settles into a
                // steady tremolo.
                if ((i & 1023) == 0) rate = rng.Range(18, 32);
                // Summing the phase step by step keeps the wave continuous when the rate changes;
                // computing it from time would jump.
                ph += rate * SoundCanvas.Dt;
                // The gain swings between 1 and 1 - gurgle: 0.6 dips to 0.4. Values above 1 would
                // turn the signal over.
                buf[i] *= (float)(1 - gurgle * (0.5 + 0.5 * Math.Sin(2 * Math.PI * ph)));
            }
        }
        c.MixCentre(buf, SoundCanvas.Samples(at), gain);
    }

    /// <summary>
    /// Times are in seconds, not fractions of the burp: one shorter than 0.5 s stops before it
    /// reaches the full A.
    /// </summary>
    private static readonly VowelPath OtoA = new((0, Vowel.O), (0.5, Vowel.A));

    public static void Fill(SoundBook b)
    {
        b.Add("Soda Burp", 0.8, c =>
        {
            Burp(c, 0.01, 0.7, new Curve(0, 78, 0.7, 64), new VowelPath((0, Vowel.O), (0.25, Vowel.A)), 0);
            // The fizz that came up with it: tiny carbonation bubbles popping, thinning out.
            var rng = c.Fork(7);
            var fizz = c.NewBuffer(0.75);
            for (int k = 0; k < 160; k++)
            {
                // The latest bubble starts at 0.7 s, so the fade 1 - at / 0.75 stays positive. The
                // power of 1.4 puts about half of them before 0.27 s.
                double at = 0.7 * Math.Pow(rng.NextDouble(), 1.4), r = rng.LogRange(0.0008, 0.002);
                Bubbles.Add(fizz, SoundCanvas.Samples(at), Bubbles.HzForRadius(r), r * 1.2, 0.18 * rng.Range(0.3, 1) * (1 - at / 0.75), 0.3);
            }
            c.MixCentre(fizz, 0);
        });
        b.Add("Long Belch", 2.4, c => Burp(c, 0.01, 2.3, new Curve(0, 70, 0.5, 84, 1.6, 66, 2.3, 52),
            new VowelPath((0, Vowel.U), (0.4, Vowel.O), (1.2, Vowel.A), (2.0, Vowel.Schwa)), 0, jitter: 0.18,
            amp: new Curve(0, 0, 0.06, 1, 1.8, 0.8, 2.3, 0)));
        b.Add("Tiny Burp", 0.5, c =>
        {
            // One small pocket of air: a quick "urp".
            var rng = c.Fork(0);
            // The second pocket starts at 0.07 s while the first lasts until 0.1 s; Render adds
            // them, so they run together as one sound.
            c.MixCentre(BurpGulpSynth.Render(0.3, [new GulpPocket(0, 0.1, 310, 1), new GulpPocket(0.07, 0.2, 260, 0.8)], ref rng, q: 6, throat: 800), 0);
        }, mechanism: "gulp");
        b.Add("Deep Bass Burp", 1.6, c =>
        {
            var rng = c.Fork(0);
            // 46 falling to 30 Hz puts the clicks roughly 22 to 33 ms apart, slow enough to be
            // heard singly.
            c.MixCentre(BurpFrySynth.Render(1.5, new Curve(0, 46, 0.6, 40, 1.5, 30), new Curve(0, 0, 0.04, 1, 1.1, 0.85, 1.5, 0),
                new VowelPath((0, Vowel.O), (0.9, Vowel.A), (1.5, Vowel.Schwa)), ref rng), 0);
        }, mechanism: "fry");
        b.Add("Double Burp", 1.3, c =>
        {
            Burp(c, 0.01, 0.38, new Curve(0, 82, 0.38, 70), OtoA, 0);
            // The first burp ends at 0.39 s, leaving a 0.16 s gap, and salt 1 gives this one its
            // own random draws.
            Burp(c, 0.55, 0.65, new Curve(0, 74, 0.65, 60), new VowelPath((0, Vowel.O), (0.3, Vowel.Ae)), 1, gain: 1.1f);
        });
        b.Add("Wet Gurgle Burp", 1.4, c =>
        {
            // Pocket after pocket of air gulps up the gullet, each a little lower as the stomach empties.
            var rng = c.Fork(0);
            var pockets = new List<GulpPocket>();
            double t = 0;
            // The last pocket starts before 1.15 s and lasts at most 0.16 s, so it ends by 1.31 s,
            // inside the 1.35 s render.
            for (int k = 0; t < 1.15; k++)
            {
                double len = rng.Range(0.07, 0.16);
                pockets.Add(new GulpPocket(t, len, rng.LogRange(170, 260) * (1 - 0.25 * t), rng.Range(0.6, 1) * (t < 0.9 ? 1 : 0.7)));
                // Moving on by less than the pocket's length makes neighbours overlap, so the
                // gurgle has no silent gaps.
                t += len * rng.Range(0.45, 0.8);
            }
            c.MixCentre(BurpGulpSynth.Render(1.35, pockets, ref rng, q: 8, throat: 550), 0);
        }, mechanism: "gulp");
        b.Add("Question Burp", 1.0, c => Burp(c, 0.01, 0.9, new Curve(0, 64, 0.5, 70, 0.9, 120), new VowelPath((0, Vowel.O), (0.4, Vowel.A), (0.8, Vowel.E)), 0,
            rough: 0.25));
        // Each vowel is listed twice to hold it: A stays until 0.45 s, then slides to E by 0.6 s.
        // With single points the vowels would glide the whole time.
        b.Add("Alphabet Burp", 2.6, c => Burp(c, 0.01, 2.5, new Curve(0, 72, 0.6, 78, 1.2, 70, 1.9, 76, 2.5, 60),
            new VowelPath((0, Vowel.A), (0.45, Vowel.A), (0.6, Vowel.E), (1.0, Vowel.E), (1.15, Vowel.I), (1.5, Vowel.I), (1.65, Vowel.O), (2.0, Vowel.O), (2.15, Vowel.U)),
            0, jitter: 0.12, amp: new Curve(0, 0, 0.04, 1, 2.2, 0.9, 2.5, 0)), emoji: "🔤");
    }
}
