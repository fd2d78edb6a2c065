using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// A creaky, vocal-fry belch: single clicks of the upper gullet at 20-70 Hz whose periods wander
/// and now and then come doubled, each ringing a few low tract resonances that die away before the
/// next click, so the ear hears the separate pulses.
/// </summary>
internal static class BurpFrySynth
{
    public static float[] Render(double seconds, Curve hz, Curve amp, VowelPath vowels, ref Rng rng, double tract = 0.72,
        double irregular = 0.3, double doubled = 0.25, double breath = 0.025)
    {
        int n = SoundCanvas.Samples(seconds);
        var dst = new float[n];
        Biquad r1 = default, r2 = default, r3 = default;
        var noiseHp = Biquad.HighPass(600, 0.7);
        var noiseLp = Biquad.LowPass(3000, 0.7);
        int next = 0, echo = -1;
        double pulseGain = 1, echoGain = 0, wander = 1;
        for (int i = 0; i < n; i++)
        {
            double t = i * SoundCanvas.Dt;
            if ((i & 31) == 0)
            {
                var v = vowels.At(t).Scale(tract);
                // Narrow bands: a fry pulse rings on after its click.
                r1.SetBandPass(v.F1, v.F1 / 45); r2.SetBandPass(v.F2, v.F2 / 60); r3.SetBandPass(v.F3, v.F3 / 90);
            }
            double exc = 0;
            if (i == next)
            {
                exc = pulseGain;
                // The period wanders as a slow walk plus a fresh draw each time.
                wander = Math.Clamp(wander * (1 + 0.15 * rng.Bipolar()), 0.75, 1.35);
                double period = wander * (1 + irregular * rng.Bipolar()) / Math.Max(hz.At(t), 5);
                next = i + Math.Max(48, SoundCanvas.Samples(period));
                if (rng.Chance(doubled)) { echo = i + SoundCanvas.Samples(period * rng.Range(0.18, 0.32)); echoGain = pulseGain * rng.Range(0.3, 0.6); }
                pulseGain = rng.Range(0.5, 1);
            }
            if (i == echo) exc += echoGain;
            double a = amp.At(t);
            float x = (float)(exc * 40 * a);
            float y = r1.Process(x) + 0.55f * r2.Process(x) + 0.2f * r3.Process(x);
            y += (float)(noiseLp.Process(noiseHp.Process(rng.Bipolar())) * breath * a);
            dst[i] = Shape.Sat(y * 1.5f);
        }
        return dst;
    }
}
