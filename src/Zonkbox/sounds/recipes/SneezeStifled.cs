using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>How a held-back sneeze goes: its pitch, how many spasms and how hard each pushes.</summary>
internal sealed record StifledPlan
{
    public double F0 { get; init; } = 170;
    /// <summary>Nasal cavity scale: 1 for a woman, smaller numbers for a larger head.</summary>
    public double Nose { get; init; } = 0.85;
    /// <summary>Seconds between spasms; one spasm per entry.</summary>
    public double[] Spasms { get; init; } = [0];
    public double Push { get; init; } = 0.06;
    /// <summary>A thump of the chest as the spasm hits the shut mouth (0 for none).</summary>
    public double Thump { get; init; } = 0.6;
    public double Hum { get; init; } = 0.14;
    public double Catch { get; init; } = 0.35;
}

/// <summary>
/// A stifled sneeze: the mouth stays shut, so there is no vowel and no "CH". A quick nasal catch of
/// breath, then each spasm drives a short pressure burst out through the nose (turbulence through
/// the nasal resonances, a low murmur and a weak upper pair) with a squeak of hum from the folds
/// pulsing against the closed mouth.
/// </summary>
internal static class SneezeStifled
{
    private static readonly Vowel Nasal = new(260, 1050, 2300, 3300, 70, 250, 300, 400, 1, Shape.Db(-10), Shape.Db(-16), Shape.Db(-26));

    public static SoundRecipe Make(StifledPlan s) => c =>
    {
        var rng = c.Fork(700);
        // The catch: air drawn in sharply through the nose.
        double cat = s.Catch;
        var sniff = new float[SoundCanvas.Samples(cat)];
        var nose = new FormantBank();
        nose.Set(Nasal.Scale(s.Nose * 1.2).Widen(1.8));
        var hiss = Biquad.HighPass(600, 0.7);
        for (int i = 0; i < sniff.Length; i++)
        {
            double t = i * SoundCanvas.Dt;
            double env = Math.Pow(Shape.Hann(t, cat), 0.7) * (t < cat * 0.5 ? 0.6 + 0.8 * t / cat : 1);
            float h = hiss.Process(rng.Bipolar());
            sniff[i] = (nose.Process(h) * 1.4f + h * 0.08f) * (float)env;
        }
        c.MixCentre(sniff, 0, 0.9f);
        double at = cat + 0.04;
        for (int k = 0; k < s.Spasms.Length; k++)
        {
            at += s.Spasms[k];
            float g = (float)(1 - 0.25 * k);
            Spasm(c, at, s, g, ref rng);
        }
    };

    private static void Spasm(SoundCanvas c, double at, StifledPlan s, float gain, ref Rng rng)
    {
        double len = s.Push * 3 + 0.05;
        var x = new float[SoundCanvas.Samples(len)];
        var bank = new FormantBank();
        bank.Set(Nasal.Scale(s.Nose));
        var air = Biquad.HighPass(400, 0.7);
        var lp = Biquad.LowPass(5500, 0.7);
        var chest = Biquad.BandPass(110 * s.Nose / 0.85, 3);
        for (int i = 0; i < x.Length; i++)
        {
            double t = i * SoundCanvas.Dt;
            // Pressure: a hard rise as the spasm hits, then it bleeds out through the nose.
            double p = Math.Min(1, t / 0.002) * Math.Exp(-t / s.Push);
            float w = rng.Bipolar();
            double thump = t < 0.001 ? 1 : 0;
            float a = air.Process(w);
            x[i] = lp.Process(bank.Process(a * (float)(p * 4.5)) + a * (float)(p * 0.3))
                + chest.Process((float)(thump * s.Thump * 8));
        }
        c.MixCentre(x, SoundCanvas.Samples(at), gain);
        // The folds squeak against the held breath: a short, falling nasal hum.
        var hum = PulseTract.Render(s.Hum, new Curve(0, s.F0 * 1.15, s.Hum, s.F0 * 0.85), 0.05, VowelPath.Of(Nasal), s.Nose * 0.9,
            new Curve(0, 0, 0.01, 1, s.Hum * 0.6, 0.6, s.Hum, 0), Curve.Const(0.1), ref rng);
        c.MixCentre(hum, SoundCanvas.Samples(at + 0.005), gain * 1.6f);
    }
}
