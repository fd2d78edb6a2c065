using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>How a wet sneeze goes: the voice of its catches, the gasp and the spray.</summary>
internal sealed record SprayPlan
{
    public double F0 { get; init; } = 150;
    public double Tract { get; init; } = 0.8;
    /// <summary>Seconds of each gasping catch before the sneeze.</summary>
    public double[] Catches { get; init; } = [0.32, 0.42];
    public double Spray { get; init; } = 0.32;
    /// <summary>Centre of the spray's hiss: lower for a big wet mouth.</summary>
    public double Hiss { get; init; } = 3200;
    public double Droplets { get; init; } = 1;
    public double Exhale { get; init; } = 0.3;
}

/// <summary>
/// A wet, spraying sneeze: gasping catches (breath rushing in, a creak of voice on each), then the
/// lips burst apart ("p") and the air sprays out, a long turbulent hiss full of spit droplets
/// crackling, and a breathy exhale after. Aspiration carries it, not a vowel.
/// </summary>
internal static class SneezeSpray
{
    public static SoundRecipe Make(SprayPlan s) => c =>
    {
        var rng = c.Fork(800);
        double t = 0;
        for (int k = 0; k < s.Catches.Length; k++)
        {
            double d = s.Catches[k];
            Catch(c, t, d, s.F0 * (1 + 0.18 * k), s.Tract, 0.7 + 0.3 * k / Math.Max(1, s.Catches.Length - 1), ref rng);
            t += d + 0.07;
        }
        t += 0.03;
        Burst(c, t, s, ref rng);
    };

    /// <summary>Air pulled in through an open mouth, the folds catching on it pulse by pulse near the end.</summary>
    private static void Catch(SoundCanvas c, double at, double d, double f0, double tract, double level, ref Rng rng)
    {
        var x = new float[SoundCanvas.Samples(d)];
        var mouth = new Biquad();
        var hp = Biquad.HighPass(300, 0.7);
        for (int i = 0; i < x.Length; i++)
        {
            double t = i * SoundCanvas.Dt;
            if ((i & 31) == 0) mouth.SetBandPass((650 + 600 * t / d) * tract / 0.8, 1.2);
            double env = Math.Pow(t / d, 1.5) * Math.Min(1, (d - t) / 0.03);
            x[i] = mouth.Process(hp.Process(rng.Bipolar())) * (float)env;
        }
        c.MixCentre(x, SoundCanvas.Samples(at), (float)(1.3 * level));
        double v = d * 0.55;
        var voice = PulseTract.Render(v, new Curve(0, f0 * 0.9, v, f0 * 1.15), 0.03, VowelPath.Of(Vowel.Schwa with { F1 = 560 }), tract,
            new Curve(0, 0, v * 0.4, 0.8, v * 0.9, 1, v, 0), Curve.Const(0.08), ref rng);
        c.MixCentre(voice, SoundCanvas.Samples(at + d - v), (float)(2.0 * level));
    }

    private static void Burst(SoundCanvas c, double at, SprayPlan s, ref Rng rng)
    {
        double len = s.Spray + s.Exhale + 0.1;
        var x = new float[SoundCanvas.Samples(len)];
        var pop = Biquad.LowPass(900, 0.8);
        var spray = Biquad.BandPass(s.Hiss, 0.9);
        var sprayHp = Biquad.HighPass(1200, 0.7);
        var top = Biquad.LowPass(11000, 0.7);
        var breath = Biquad.BandPass(1200 * s.Tract / 0.8, 0.8);
        var drop = Biquad.HighPass(2500, 0.7);
        double nextDrop = 0.01, dropT = 1, dropAmp = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = i * SoundCanvas.Dt;
            float w = rng.Bipolar();
            // The lips part: a low "p" of a few milliseconds.
            double p = t < 0.006 ? Math.Sin(Math.PI * t / 0.006) : 0;
            double sprayEnv = Math.Min(1, t / 0.004) * (t < s.Spray * 0.25 ? 1 : Math.Exp(-(t - s.Spray * 0.25) / (s.Spray * 0.35)));
            double exhale = t < s.Spray * 0.4 ? 0 : Shape.Hann(t - s.Spray * 0.4, s.Exhale + s.Spray * 0.3);
            // The spray's hiss darkens as the pressure falls.
            if ((i & 63) == 0) spray.SetBandPass(s.Hiss * (0.75 + 0.35 * sprayEnv), 0.9);
            float h = sprayHp.Process(w);
            double air = spray.Process(h) * 2.2 + h * 0.35;
            if (t >= nextDrop && sprayEnv > 0.04)
            {
                nextDrop = t + rng.Range(0.002, 0.012) / Math.Max(0.2, sprayEnv * s.Droplets);
                dropT = 0;
                dropAmp = sprayEnv * rng.Range(0.3, 1.0);
            }
            double droplet = dropAmp * Math.Exp(-dropT / 0.0006) * rng.Bipolar();
            dropT += SoundCanvas.Dt;
            double v = top.Process((float)(air * sprayEnv + drop.Process((float)droplet) * 1.5 * s.Droplets))
                + pop.Process((float)(p * 1.2)) + breath.Process(w) * exhale * 0.7;
            x[i] = (float)v;
        }
        c.MixCentre(x, SoundCanvas.Samples(at), 1f);
    }
}
