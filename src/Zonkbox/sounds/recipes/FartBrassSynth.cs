using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// A brassy toot: buzzing lips as a sum of harmonics in closed form (each a fixed fraction of the one
/// below), the fraction rising with the breath so a louder note turns brighter and blarier; the
/// cheeks' flutter on the level, a scoop up into each note and a little jitter keep it rude.
/// </summary>
internal static class FartBrassSynth
{
    public static float[] Render(double seconds, Curve f0, Curve amp, ref Rng rng, double vibHz = 5.5, double vibCents = 0,
        double dull = 0.45, double bright = 0.86, double flutterHz = 11, double flutterDepth = 0.25, double top = 4500)
    {
        int n = SoundCanvas.Samples(seconds);
        var dst = new float[n];
        double vib = rng.NextDouble(), fl = rng.NextDouble(), jit = 1;
        var lp = Biquad.LowPass(top, 0.7);
        var dc = new OnePole(30);
        // Phasors for the first and the N-th harmonic, re-aimed every block: no sine per sample.
        double th = 0, s1 = 0, c1 = 1, sN = 0, cN = 1, rs = 0, rc = 1, rsN = 0, rcN = 1;
        int N = 1;
        double aN = 0, flutter = 1;
        for (int i = 0; i < n; i++)
        {
            double t = i * SoundCanvas.Dt;
            double env = amp.At(t);
            double a = Shape.Lerp(dull, bright, Math.Clamp(env, 0, 1));
            if ((i & 31) == 0)
            {
                double f = f0.At(t);
                if (vibCents > 0) f *= Math.Pow(2, vibCents / 1200 * Math.Sin(2 * Math.PI * (vib + vibHz * t)));
                jit = 1 + 0.02 * rng.Bipolar();
                N = Math.Max(1, (int)(top * 1.6 / f));
                aN = Math.Pow(a, N + 1);
                th %= 2 * Math.PI;
                s1 = Math.Sin(th); c1 = Math.Cos(th); sN = Math.Sin(N * th); cN = Math.Cos(N * th);
                double d = 2 * Math.PI * f * jit * SoundCanvas.Dt;
                rs = Math.Sin(d); rc = Math.Cos(d); rsN = Math.Sin(N * d); rcN = Math.Cos(N * d);
                th += d * 32;
                flutter = 1 - flutterDepth * (0.5 + 0.5 * Math.Sin(2 * Math.PI * (fl + flutterHz * t)));
            }
            double sN1 = sN * c1 + cN * s1;
            double num = a * s1 - aN * (sN1 - a * sN);
            double den = 1 - 2 * a * c1 + a * a;
            double harm = num / den * (1 - a);
            // The air rasps through as the lips part: noise riding each buzz.
            harm += 0.35 * Math.Max(0, harm) * rng.Bipolar();
            (s1, c1) = (s1 * rc + c1 * rs, c1 * rc - s1 * rs);
            (sN, cN) = (sN * rcN + cN * rsN, cN * rcN - sN * rsN);
            dst[i] = Shape.Sat(lp.Process(dc.HighPass((float)(harm * env * flutter * 2.2))));
        }
        return dst;
    }
}
