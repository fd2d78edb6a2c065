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
        int n = SoundCanvas.Samples(duration);
        var dst = new float[n];
        var bank = new FormantBank();
        var air = Biquad.HighPass(800, 0.7);
        double next = 0, since = 1, strength = 1;
        for (int i = 0; i < n; i++)
        {
            double t = i * SoundCanvas.Dt;
            if ((i & 31) == 0) bank.Set(vowels.At(t).Scale(tract));
            if (t >= next)
            {
                double r = Math.Max(5, rate.At(t));
                next = t + 1 / r * (1 + ragged * 0.45 * rng.Bipolar());
                since = 0;
                strength = 1 + ragged * 0.5 * rng.Bipolar();
            }
            // The closure: a click of a few tenths of a millisecond, its sign flipped after so it carries no DC.
            double click = since < 0.0001 ? 1 : since < 0.0003 ? -0.5 : 0;
            since += SoundCanvas.Dt;
            double b = breath.At(t);
            double x = (click * strength * (1 - b) + air.Process(rng.Bipolar()) * b * 0.35) * amp.At(t);
            dst[i] = bank.Process((float)x);
        }
        return dst;
    }
}
