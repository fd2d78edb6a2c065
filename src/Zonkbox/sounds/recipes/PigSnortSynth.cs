using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// A pig's grunt: air snorted through the snout. The larynx gives a low, very irregular pulse train
/// (each period and each pulse's strength drawn afresh), turbulent noise rides on it and the soft
/// palate flutters; all of it through the nose's resonances with their notch near 700 Hz. An oink is
/// the same snort pushed up into a tense, bright squeal.
/// </summary>
internal static class PigSnortSynth
{
    /// <param name="squeal">0 for a grunt, 1 for a full squeal: higher, narrower pulses, resonances up.</param>
    public static float[] Render(double seconds, Curve f0, ref Rng rng, double squeal = 0, double noise = 0.45)
    {
        int n = SoundCanvas.Samples(seconds);
        var dst = new float[n];
        double k = 1 + 0.35 * squeal;
        var r1 = Biquad.BandPass(280 * k, 2.5);
        var r2 = Biquad.BandPass(1100 * k, 4);
        var r3 = Biquad.BandPass(2500 * k, 5);
        var notch = Biquad.Peak(700 * k, 2, -14);
        var hiss = Biquad.HighPass(400, 0.7);
        double ph = 0, jit = 1, strength = 1, fl = rng.NextDouble(), width = 0.3 - 0.15 * squeal;
        for (int i = 0; i < n; i++)
        {
            double t = i * SoundCanvas.Dt, u = t / seconds;
            if (squeal > 0 && (i & 31) == 0)
            {
                // The oink's snout tightens from "o" towards "i" as it goes up.
                double kk = k * (1 + 0.3 * squeal * Math.Sin(Math.PI * Math.Min(1, u * 1.4)));
                r1.SetBandPass(280 * kk, 2.5); r2.SetBandPass(1100 * kk * (1 + 0.25 * squeal * u), 4); r3.SetBandPass(2500 * kk, 5);
            }
            ph += f0.At(t) * jit * SoundCanvas.Dt;
            if (ph >= 1)
            {
                ph -= Math.Floor(ph);
                jit = 1 + 0.28 * rng.Bipolar();
                strength = rng.Range(0.3, 1);
            }
            double pulse = ph < width ? Math.Sin(Math.PI * ph / width) : 0;
            pulse *= pulse * strength;
            fl += rng.Range(28, 46) * SoundCanvas.Dt;
            double palate = 0.55 + 0.45 * Math.Sin(2 * Math.PI * fl);
            double air = hiss.Process(rng.Bipolar()) * (0.35 + pulse) * palate;
            float src = notch.Process((float)((1 - noise) * (pulse - width * 0.25) * 3 + noise * air * 1.6));
            double y = r1.Process(src) * 1.4 + r2.Process(src) * (0.8 + 0.5 * squeal) + r3.Process(src) * (0.3 + 0.5 * squeal);
            double env = Math.Min(1, t / 0.008) * Math.Pow(1 - u, 0.8);
            dst[i] = Shape.Sat((float)(y * env * 2.2));
        }
        return dst;
    }
}
