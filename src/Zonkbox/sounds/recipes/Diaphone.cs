using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// A lighthouse diaphone: compressed air drives a slotted piston to and fro, and each stroke lets a
/// burst of air into a long horn, so the note is a train of heavy air puffs ringing the horn's pipe.
/// When the air supply is shut off the piston slows and the pitch falls into the grunt at the end.
/// </summary>
internal static class Diaphone
{
    public static float[] Blast(double f0, double seconds, double grunt, ref Rng rng)
    {
        int n = SoundCanvas.Samples(seconds + grunt + 0.1);
        var dst = new float[n];
        var puffs = new PuffTrain(rng.NextDouble(), new Rng(rng.NextULong()));
        var pipe = new TubeResonator(f0 * 0.5, 0.55);
        var mouth = Biquad.Peak(f0 * 3.2, 1.1, 6);
        var hp = Biquad.HighPass(f0 * 0.55, 0.7);
        var lp = Biquad.LowPass(2600, 0.7);
        double rise = 0.22;
        for (int i = 0; i < n; i++)
        {
            double t = i * SoundCanvas.Dt;
            // Air pressure: builds over the first fifth of a second, holds, then collapses through the grunt.
            double air = t < rise ? Shape.Smooth(t / rise) : t < seconds ? 1 : Math.Max(0, 1 - (t - seconds) / grunt);
            double speed = t < rise ? 0.9 + 0.1 * air : t < seconds ? 1 : 0.62 + 0.38 * air;
            double hz = f0 * speed;
            float flow = air > 0 ? puffs.Next(hz, 0.22 + 0.15 * (1 - air), 0.35) * (float)air : 0;
            // The pipe rings on the piston's note and follows it down the grunt.
            float y = pipe.Process(flow, hz, 0.62);
            y = mouth.Process(Shape.Sat(y * 2.4f));
            dst[i] = lp.Process(hp.Process(y)) * (float)Math.Min(1, air * 4);
        }
        return dst;
    }
}
