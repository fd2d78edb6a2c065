using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// A throat driven pulse by pulse: each closure of the vocal folds is a sharp click that rings a
/// bank of tract resonances. Slow and ragged, it is creaky fry ("ahem", a throat being cleared);
/// fast and even, a plain hum. Unlike the smooth glottal-flow voice, every pulse is separate, so
/// the rate can fall to a few dozen a second and wander from one pulse to the next.
/// </summary>
internal static class PulseTract
{
    /// <param name="rate">pulses a second over time</param>
    /// <param name="ragged">0..1: how far each interval and strength wanders</param>
    /// <param name="vowels">tract resonances over time</param>
    /// <param name="amp">level over time</param>
    /// <param name="breath">noise mixed into the excitation over time, 0..1</param>
    public static float[] Render(double duration, Curve rate, double ragged, VowelPath vowels, double tract, Curve amp, Curve breath, ref Rng rng)
    {
        // A little past the end, so the resonances ring out instead of stopping.
        int n = SoundCanvas.Samples(duration + 0.03);
        var dst = new float[n];
        var bank = new FormantBank();
        var air = Biquad.HighPass(800, 0.7);
        // The folds' own low hum, which the throat passes as well: keeps the fundamental strong under the resonances.
        var low = new OnePole(350);
        double next = 0, since = 1, strength = 1, width = 0.0005;
        for (int i = 0; i < n; i++)
        {
            double t = i * SoundCanvas.Dt;
            if ((i & 31) == 0) bank.Set(vowels.At(t).Scale(tract));
            if (t >= next)
            {
                double r = Math.Max(5, rate.At(t));
                next = t + 1 / r * (1 + ragged * 0.45 * rng.Bipolar());
                since = 0;
                width = Math.Min(0.0015, 0.12 / r);
                strength = 1 + ragged * 0.5 * rng.Bipolar();
            }
            // The closure: a short swing one way, then half as far the other for twice as long, so it carries no DC.
            double click = since < width ? Math.Sin(Math.PI * since / width) : since < 3 * width ? -0.5 * Math.Sin(Math.PI * (since - width) / (2 * width)) : 0;
            since += SoundCanvas.Dt;
            double b = breath.At(t);
            double x = (click * strength * (1 - b) + air.Process(rng.Bipolar()) * b) * amp.At(t);
            double hum = low.LowPass((float)(click * strength * (1 - b) * amp.At(t)));
            dst[i] = bank.Process((float)x) + (float)(hum * 3);
        }
        return dst;
    }
}
