using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// A siphon that cannot quite pull: the water column in the trap holds back the air until the
/// pressure behind it tops a threshold, then lets a slug of air through with a glug and starts to
/// build again. Each glug rings the air pocket in the pipe, its pitch sinking as the pocket swells,
/// over the bowl's slow slosh.
/// </summary>
internal static class FlushSiphonSynth
{
    /// <param name="build">How fast the pressure builds over time (thresholds a second, roughly).</param>
    public static float[] Render(double seconds, Curve build, Curve level, ref Rng rng, double pocketHz = 190, double slosh = 0.2)
    {
        int n = SoundCanvas.Samples(seconds);
        var dst = new float[n];
        var sloshLp = Biquad.LowPass(500, 0.8);
        var sloshHp = Biquad.HighPass(120, 0.7);
        var pocket = Biquad.BandPass(pocketHz, 8);
        var gurgle = Biquad.BandPass(pocketHz * 3.1, 4);
        double pressure = 0.6, threshold = 1, slug = 0, slugAge = 1, slugLen = 0.1, hz = pocketHz, sl = rng.NextDouble(), sloshLevel = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i * SoundCanvas.Dt;
            pressure += build.At(t) * SoundCanvas.Dt;
            if (pressure >= threshold)
            {
                // The bigger the build-up, the bigger the slug of air and the lower it rings.
                slug = Math.Min(1.4, pressure) * rng.Range(0.6, 1);
                slugLen = rng.Range(0.07, 0.16) * (0.7 + 0.4 * slug);
                hz = pocketHz * rng.Range(0.8, 1.25);
                slugAge = 0;
                pressure = rng.Range(0, 0.25);
                threshold = rng.Range(0.8, 1.3);
            }
            double glug = 0;
            if (slugAge < slugLen + 0.05)
            {
                double u = slugAge / slugLen;
                if ((i & 31) == 0) { double f = hz * Math.Pow(0.7, Math.Min(1, u)); pocket.SetBandPass(f, 8); gurgle.SetBandPass(f * 3.1, 5); }
                double env = Math.Min(1, slugAge / 0.01) * Math.Exp(-2 * u);
                glug = env * slug * rng.Bipolar();
                slugAge += SoundCanvas.Dt;
            }
            float g = (float)glug;
            double ring = pocket.Process(g) * 3.5 + gurgle.Process(g) * 0.9;
            if ((i & 31) == 0) sloshLevel = slosh * (0.6 + 0.4 * Math.Sin(2 * Math.PI * (sl + 0.7 * t)));
            double water = sloshLp.Process(sloshHp.Process(rng.Bipolar())) * sloshLevel;
            double fade = Math.Min(1, (n - i) / (double)SoundCanvas.Samples(0.02));
            dst[i] = Shape.Sat((float)((ring + water) * level.At(t) * fade * 3));
        }
        return dst;
    }
}
