using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// A cistern refilling: the float valve's hiss rings the air space above the water, a resonance
/// that climbs as the tank fills; the inflow splashes at first and goes quiet once the pipe is under
/// water; at the top the valve pinches shut, its pitch leaping up as it closes.
/// </summary>
internal static class FlushValveSynth
{
    public static float[] Render(double seconds, ref Rng rng, double fromHz = 380, double toHz = 1500, double level = 1, double splash = 0.6)
    {
        int n = SoundCanvas.Samples(seconds);
        var dst = new float[n];
        double close = seconds - 0.35;
        var hissHp = Biquad.HighPass(1200, 0.7);
        var space = Biquad.BandPass(fromHz, 9);
        var space2 = Biquad.BandPass(fromHz * 2.6, 7);
        var splashBp = Biquad.BandPass(500, 0.9);
        double spl = 0, splTarget = 1;
        for (int i = 0; i < n; i++)
        {
            double t = i * SoundCanvas.Dt;
            double fill = Math.Min(1, t / close);
            if ((i & 31) == 0)
            {
                // The air column shortens as the water rises; closing, the valve's own whistle takes over.
                double f = Shape.ExpLerp(fromHz, toHz, Math.Pow(fill, 1.3));
                if (t > close) f *= Shape.ExpLerp(1, 1.8, (t - close) / 0.3);
                space.SetBandPass(f, 9);
                space2.SetBandPass(f * 2.6, 7);
            }
            if ((i & 511) == 0) splTarget = rng.Range(0.2, 1.2);
            spl += (splTarget - spl) * 0.002;
            double env = Math.Min(1, t / 0.15) * (t < close ? 1 : Math.Max(0, 1 - (t - close) / 0.3));
            float hiss = hissHp.Process(rng.Bipolar());
            double ring = space.Process(hiss) * 2.2 + space2.Process(hiss) * 0.9 + hiss * 0.12;
            double water = splashBp.Process(rng.Bipolar()) * spl * splash * (1 - 0.8 * fill);
            dst[i] = (float)((ring + water) * env * level);
        }
        return dst;
    }
}
