using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// A drum kit played on the plumbing: the kick a plunger's low pop with its suck, the snare a short
/// burst of rushing water, the hats drips ringing like tiny bubbles.
/// </summary>
internal static class PlumbingKit
{
    /// <summary>Patterns one letter a step, as for the drum machine: x (or X, louder) hits.</summary>
    public static void Play(SoundCanvas c, Groove g, string plunger, string splash, string drip, int salt = 0)
    {
        var rng = c.Fork(salt + 950);
        var buf = new float[c.Frames];
        double st = g.StepSeconds;
        static bool Hit(string p, int s) => p.Length > 0 && p[s % p.Length] is 'x' or 'X';
        for (int s = 0; s < g.Steps; s++)
        {
            int at = SoundCanvas.Samples(g.Start + s * st);
            if (Hit(plunger, s)) Plunger(buf, at, ref rng);
            if (Hit(splash, s)) Splash(buf, at, splash[s % splash.Length] == 'X' ? 1.0 : 0.7, ref rng);
            if (Hit(drip, s)) FlushSynth.Bubble(buf, at, rng.Range(0.0016, 0.0024), 0.28, ref rng);
        }
        c.MixCentre(buf, 0);
    }

    private static void Plunger(float[] buf, int at, ref Rng rng)
    {
        FlushSynth.Bubble(buf, at, 0.019, 1.1, ref rng);
        // The cup lets go with a wet suck.
        var bp = Biquad.BandPass(520, 2.5);
        int n = Math.Min(SoundCanvas.Samples(0.1), buf.Length - at);
        for (int i = 0; i < n; i++)
        {
            double t = i * SoundCanvas.Dt;
            buf[at + i] += bp.Process(rng.Bipolar()) * (float)(0.9 * Shape.Gate(t, 0.012, 0.02, 0.05)) + (float)(0.5 * Math.Sin(2 * Math.PI * 90 * t) * Math.Exp(-t / 0.03) * Math.Min(1, t / 0.001));
        }
    }

    private static void Splash(float[] buf, int at, double level, ref Rng rng)
    {
        var hp = Biquad.HighPass(350, 0.8);
        var lp = Biquad.LowPass(3500, 0.8);
        var swirl = Biquad.Peak(rng.LogRange(700, 1400), 2, 9);
        int n = Math.Min(SoundCanvas.Samples(0.2), buf.Length - at);
        for (int i = 0; i < n; i++)
        {
            double t = i * SoundCanvas.Dt;
            double env = Math.Min(1, t / 0.002) * Math.Exp(-t / 0.05);
            buf[at + i] += swirl.Process(lp.Process(hp.Process(rng.Bipolar()))) * (float)(level * 1.3 * env);
        }
        for (int k = 0; k < 3; k++) FlushSynth.Bubble(buf, at + SoundCanvas.Samples(rng.Range(0.005, 0.06)), rng.Range(0.003, 0.006), 0.25, ref rng);
    }
}
