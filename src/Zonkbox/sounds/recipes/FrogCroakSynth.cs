using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// A frog's croak: the larynx fires a fast train of clicks, and each one rings the inflated vocal
/// sac, a resonator that sings at its own pitch and dies away before the next click, so the call is
/// a quick rattle of tonal pulses. Bursts of pulses make the syllables.
/// </summary>
internal static class FrogCroakSynth
{
    /// <summary>One burst: pulses a second, the sac's pitch from start to end, and how the pulses swell.</summary>
    public static void Burst(Span<float> dst, int start, double seconds, double pulsesPerSecond, double sacFrom, double sacTo, ref Rng rng,
        double gain = 1, double sacQ = 16)
    {
        int n = SoundCanvas.Samples(seconds);
        var sac = Biquad.BandPass(sacFrom, sacQ);
        var body = Biquad.BandPass(sacFrom * 2.7, sacQ * 0.8);
        double next = 0;
        for (int i = 0; i < n + SoundCanvas.Samples(0.03) && start + i < dst.Length; i++)
        {
            double t = i * SoundCanvas.Dt, u = Math.Min(1, t / seconds);
            if ((i & 31) == 0)
            {
                double f = Shape.ExpLerp(sacFrom, sacTo, u);
                sac.SetBandPass(f, sacQ);
                body.SetBandPass(f * 2.7, sacQ * 0.8);
            }
            double exc = 0;
            if (i < n && t >= next)
            {
                // Pulses swell in and fade out across the burst; each a little uneven.
                exc = Math.Sin(Math.PI * (0.2 + 0.6 * u)) * rng.Range(0.75, 1);
                next = t + rng.Vary(1 / pulsesPerSecond, 0.08);
            }
            float x = (float)(exc * 30 + (i < n ? 0.02 * rng.Bipolar() : 0));
            // The stretched sac wall limits how far it swings, which rounds the peaks of each ring.
            dst[start + i] += Shape.Sat((float)((sac.Process(x) + 0.35 * body.Process(x)) * 3)) * (float)gain;
        }
    }
}
