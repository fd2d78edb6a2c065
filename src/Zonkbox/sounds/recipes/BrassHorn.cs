using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>One blast of a brass-like horn chord: pitches, how hard it is blown and the bell's tone.</summary>
internal sealed class BrassPlan
{
    public required double[] Freqs { get; init; }
    public required double Seconds { get; init; }
    public double Attack { get; init; } = 0.06;
    public double Release { get; init; } = 0.18;
    /// <summary>Blowing pressure at full swell, 0..1.5: sets the blare.</summary>
    public double Pressure { get; init; } = 1;
    public double Bright { get; init; } = 0.8;
    /// <summary>Resonances of the bore and bell: centre, Q and gain in dB.</summary>
    public (double F, double Q, double Db)[] Bore { get; init; } = [(700, 1.2, 6), (1800, 1.6, 4)];
    /// <summary>The pitch starts this many semitones flat while the air column catches.</summary>
    public double ScoopSemis { get; init; } = -0.7;
    public double Breath { get; init; } = 0.02;
    public double Drive { get; init; } = 1.4;
    public Curve? Amp { get; init; }
}

/// <summary>
/// Horns made like brass: each note a lip-buzz pulse whose harmonics grow with the blowing pressure,
/// through the bore's resonances; the onset is dark and flat and opens into the blare.
/// </summary>
internal static class BrassHorn
{
    public static float[] Blast(BrassPlan s, ref Rng rng)
    {
        int n = SoundCanvas.Samples(s.Seconds + s.Release);
        var dst = new float[n];
        int notes = s.Freqs.Length;
        var lips = new LipBuzz[notes];
        var hz = new double[notes];
        for (int k = 0; k < notes; k++)
        {
            lips[k] = new LipBuzz(rng.NextDouble());
            hz[k] = s.Freqs[k] * Shape.Semis(rng.Bipolar() * 0.04);
        }
        var bore = s.Bore.Select(b => Biquad.Peak(b.F, b.Q, b.Db)).ToArray();
        var hp = Biquad.HighPass(Math.Max(40, s.Freqs.Min() * 0.6), 0.7);
        var lp = Biquad.LowPass(9000, 0.7);
        var breathBp = Biquad.BandPass(s.Bore[0].F * 2, 0.8);
        var noise = new Noise(rng);
        double norm = 1.0 / Math.Sqrt(notes);
        for (int i = 0; i < n; i++)
        {
            double t = i * SoundCanvas.Dt;
            double env = t < s.Attack ? Math.Pow(t / s.Attack, 1.5) : t < s.Seconds ? 1 : Math.Max(0, 1 - (t - s.Seconds) / s.Release);
            if (s.Amp is not null) env *= s.Amp.At(t);
            double scoop = Shape.Semis(s.ScoopSemis * Math.Exp(-t / (s.Attack * 0.8)));
            double press = s.Pressure * env;
            double sum = 0;
            for (int k = 0; k < notes; k++) sum += lips[k].Next(hz[k] * scoop, press, s.Bright);
            float x = (float)(sum * norm * env) + breathBp.Process(noise.White()) * (float)(s.Breath * env);
            foreach (ref var f in bore.AsSpan()) x = f.Process(x);
            x = Shape.Sat(x * (float)s.Drive) / (float)s.Drive;
            dst[i] = lp.Process(hp.Process(x));
        }
        return dst;
    }
}
