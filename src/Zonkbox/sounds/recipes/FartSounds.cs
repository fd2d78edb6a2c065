/*
 * Fills a sound book with single effects, each a name, a length in seconds and a closure that
 * draws on a canvas when run. Most go through One, which renders a FartPlan and mixes it in at a
 * given time; the wet and hissing ones call their own synths directly. The stated length has to
 * cover the start offset plus the plan's Seconds.
 */
using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

internal static class FartSounds
{
    private static void One(SoundCanvas c, FartPlan s, double at = 0.01, int salt = 0, float gain = 1)
    {
        // Sounds built from several toots pass a different salt for each, so that their jitter and
        // flutter are not forked from the same one.
        var rng = c.Fork(salt);
        c.MixCentre(FartSynth.Render(s, ref rng), SoundCanvas.Samples(at), gain);
    }

    public static void Fill(SoundBook b)
    {
        // With no Amp set, the synth's default applies: full level by 0.02 s, held to 0.76 s, then
        // down to zero at 0.95 s.
        b.Add("Classic Toot", 1.05, c => One(c, new FartPlan { Seconds = 0.95, F0 = new Curve(0, 125, 0.9, 62) }));
        b.Add("Squeaker", 0.85, c => One(c, new FartPlan
        {
            Seconds = 0.75, F0 = new Curve(0, 240, 0.25, 330, 0.6, 300, 0.75, 210), Width = 0.2, Jitter = 0.07,
            CutLo = 900, CutHi = 1600, Q = 5, Noise = 0.1, FlutterDepth = 0.2, Drive = 1.6,
            Amp = new Curve(0, 0, 0.03, 1, 0.6, 0.9, 0.75, 0),
        }), lufs: -17);
        // Flutter depth 0.7 swings the level between 1 and 0.3, about nine times a second.
        b.Add("Thunder Rumble", 2.8, c => One(c, new FartPlan
        {
            Seconds = 2.7, F0 = new Curve(0, 72, 1.2, 58, 2.7, 44), FlutterHz = 9, FlutterDepth = 0.7, CutLo = 170, CutHi = 330,
            Noise = 0.3, Drive = 3.2, Amp = new Curve(0, 0, 0.08, 1, 2.0, 0.9, 2.7, 0),
        }));
        b.Add("Wet One", 1.4, c =>
        {
            var rng = c.Fork(0);
            // The default PerBurst of 2.5 gives one to four bubbles per sputter, after the random
            // scaling and rounding.
            c.MixCentre(FartBubbleSynth.Render(new WetPlan
            {
                Seconds = 1.3, Rate = new Curve(0, 26, 0.5, 20, 1.3, 13), Amp = new Curve(0, 0, 0.015, 1, 0.9, 0.75, 1.3, 0),
            }, ref rng), 0);
        }, mechanism: "bubble");
        b.Add("Stutter", 1.3, c =>
        {
            double t = 0.01;
            for (int k = 0; k < 7; k++)
            {
                // Lengths cycle through 0.055, 0.085 and 0.115 s; with the uneven gaps added
                // below, the seventh toot ends near 1.02 s, inside the 1.3 s booked.
                double d = 0.055 + 0.03 * (k % 3);
                One(c, new FartPlan { Seconds = d, F0 = new Curve(0, 118 - k * 4, d, 96 - k * 4), Amp = new Curve(0, 0, 0.006, 1, d * 0.7, 0.8, d, 0), FlutterDepth = 0.1 }, t, k);
                t += d + 0.07 + 0.02 * Math.Sin(k * 1.7);
            }
        });
        b.Add("Silent but Deadly", 2.0, c =>
        {
            // Mostly hiss: a slack valve barely flapping lets a long thin jet out.
            var rng = c.Fork(0);
            c.MixCentre(FartJetSynth.Render(new JetPlan
            {
                Seconds = 1.9, F0 = new Curve(0, 38, 1.0, 30, 1.9, 24), Snap = 0.6, Jitter = 0.5, Hiss = 0.92, HissLo = 900, HissHi = 4200,
                Cavity = 3000, CavityQ = 1.2, Drive = 1.6, Amp = new Curve(0, 0, 0.1, 1, 1.2, 0.75, 1.9, 0),
            }, ref rng), 0);
        }, mechanism: "jet");
        b.Add("Long Trumpet", 3.2, c => One(c, new FartPlan
        {
            Seconds = 3.1, F0 = new Curve(0, 95, 0.5, 150, 0.9, 110, 1.5, 160, 2.1, 100, 2.6, 120, 3.1, 70), CutLo = 380, CutHi = 750,
            Jitter = 0.12, FlutterHz = 14, FlutterDepth = 0.3, Amp = new Curve(0, 0, 0.03, 1, 2.6, 0.9, 3.1, 0),
        }));
        b.Add("Double Tap", 1.2, c =>
        {
            One(c, new FartPlan { Seconds = 0.32, F0 = new Curve(0, 96, 0.32, 84), Amp = new Curve(0, 0, 0.01, 1, 0.25, 0.9, 0.32, 0) }, 0.01, 0);
            // The first toot ends at 0.33 s, so starting at 0.48 s leaves 0.15 s of silence
            // between the taps.
            One(c, new FartPlan { Seconds = 0.6, F0 = new Curve(0, 150, 0.6, 78), CutLo = 350, CutHi = 650, Amp = new Curve(0, 0, 0.01, 1, 0.45, 0.9, 0.6, 0) }, 0.48, 1);
        });
        b.Add("Rapid Fire", 1.7, c =>
        {
            // Shots of 50 ms start every 85 ms, leaving 35 ms gaps; the last ends at 0.995 s,
            // before the closing squeal at 1.1 s.
            for (int k = 0; k < 12; k++)
                One(c, new FartPlan { Seconds = 0.05, F0 = Curve.Const(100 + 7 * (k % 4)), Width = 0.4, FlutterDepth = 0, Amp = new Curve(0, 0, 0.004, 1, 0.04, 0.8, 0.05, 0) }, 0.01 + k * 0.085, k);
            // Salt 20 stays clear of the 0 to 11 used by the loop.
            One(c, new FartPlan { Seconds = 0.45, F0 = new Curve(0, 180, 0.2, 260, 0.45, 200), Width = 0.22, CutLo = 800, CutHi = 1400, Q = 4, Noise = 0.1 }, 1.1, 20, 0.8f);
        });
    }
}
