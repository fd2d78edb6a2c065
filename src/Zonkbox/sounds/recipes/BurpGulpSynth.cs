using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>One pocket of air let up the gullet: when, how long, its pitch and level.</summary>
internal readonly record struct GulpPocket(double At, double Seconds, double Hz, double Gain);

/// <summary>
/// A gulping release: each pocket of air is a puff of noise and a knock that ring a narrow, low
/// resonator (the gullet's cavity) whose pitch slides up as the pocket empties, through a throat band.
/// </summary>
internal static class BurpGulpSynth
{
    public static float[] Render(double seconds, IReadOnlyList<GulpPocket> pockets, ref Rng rng, double q = 7, double throat = 600, double drive = 2)
    {
        int n = SoundCanvas.Samples(seconds);
        var dst = new float[n];
        foreach (var p in pockets)
        {
            int start = SoundCanvas.Samples(p.At), len = SoundCanvas.Samples(p.Seconds);
            var cavity = Biquad.BandPass(p.Hz, q);
            var wall = Biquad.BandPass(p.Hz * 2.3, q * 0.6);
            double glide = rng.Range(1.25, 1.6);
            for (int i = 0; i < len && start + i < n; i++)
            {
                double u = (double)i / len;
                if ((i & 31) == 0)
                {
                    double f = p.Hz * Math.Pow(glide, Math.Sqrt(u));
                    cavity.SetBandPass(f, q);
                    wall.SetBandPass(f * 2.3, q * 0.6);
                }
                // A knock as the pocket breaks through, then the puff dies away.
                double knock = i < 48 ? 6 * Math.Sin(Math.PI * i / 48) : 0;
                double puff = rng.Bipolar() * Math.Min(1, i / 96.0) * Math.Pow(1 - u, 1.5);
                float exc = (float)((knock + puff * 1.5) * p.Gain);
                dst[start + i] += cavity.Process(exc) * 3 + wall.Process(exc) * 0.8f;
            }
        }
        var lp = Biquad.LowPass(throat * 3, 0.7);
        var body = Biquad.Peak(throat, 1.2, 4);
        for (int i = 0; i < n; i++) dst[i] = Shape.Sat(lp.Process(body.Process(dst[i])) * (float)drive);
        return dst;
    }
}
