using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// A rubber bulb squeezed by hand: the squeeze sets the air pressure, the pressure pushes puffs
/// through the reed slot (narrower and higher as it is squeezed harder), and a short conical horn
/// rings on them. Let go, the bulb sucks air back in with a soft hiss.
/// </summary>
internal static class BulbHornSynth
{
    /// <summary>One squeeze of the given length; f0 is the reed's pitch at full squeeze.</summary>
    public static float[] Squeeze(double seconds, double f0, ref Rng rng)
    {
        double refill = 0.16;
        int n = SoundCanvas.Samples(seconds + 0.05 + refill);
        var dst = new float[n];
        var puffs = new PuffTrain(rng.NextDouble(), new Rng(rng.NextULong()));
        var horn = new TubeResonator(900, 0.45);
        var nasal = Biquad.BandPass(1300, 2.2);
        var body = Biquad.Peak(480, 1.2, 5);
        var hp = Biquad.HighPass(180, 0.7);
        var lp = Biquad.LowPass(7000, 0.7);
        var hissBp = Biquad.BandPass(2800, 1.5);
        var noise = new Noise(new Rng(rng.NextULong()));
        double rise = 0.035, fall = 0.06;
        for (int i = 0; i < n; i++)
        {
            double t = i * SoundCanvas.Dt;
            // The hand closes fast, the bulb sags a little while it empties, then springs open.
            double press = t < rise ? Shape.Smooth(t / rise) : t < seconds ? 1 - 0.18 * (t - rise) / seconds : Math.Max(0, (0.82 - (t - seconds) / fall * 0.82));
            double hz = f0 * (0.72 + 0.28 * press) * (1 + 0.01 * Math.Sin(2 * Math.PI * 23 * t));
            float flow = press > 0.02 ? puffs.Next(hz, 0.55 - 0.35 * press, 0.5) * (float)press : 0;
            float y = horn.Process(flow, 1150, 0.55);
            y = nasal.Process(y) * 1.8f + body.Process(y) * 0.6f;
            y = Shape.Sat(y * 2.2f);
            double since = t - seconds - fall * 0.5;
            if (since > 0 && since < refill)
                y += hissBp.Process(noise.White()) * (float)(0.05 * Math.Sin(Math.PI * since / refill));
            dst[i] = lp.Process(hp.Process(y));
        }
        return dst;
    }
}
