using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// A firework rocket: the mortar's thump, a whistle (the burning tube blows through a narrow
/// resonance that climbs as it burns down), the burst with its echo off the houses, then the stars
/// crackling: clusters of tiny sharp pops scattered across the sky, and a hiss of falling sparks.
/// </summary>
internal static class Firework
{
    internal sealed record Rocket
    {
        public double Climb { get; init; } = 1.15;
        public double WhistleFrom { get; init; } = 1400;
        public double WhistleTo { get; init; } = 3300;
        public double WhistleLevel { get; init; } = 0.5;
        public double BurstLevel { get; init; } = 1;
        public int Clusters { get; init; } = 110;
        public double CrackleSeconds { get; init; } = 1.7;
    }

    public static void Launch(SoundCanvas c, Rocket r, int salt = 0)
    {
        var rng = c.Fork(salt + 700);
        // The mortar: a low thump and a puff.
        var thump = c.NewBuffer(0.25);
        var puffLp = Biquad.LowPass(900, 0.7);
        double ph = 0;
        for (int i = 0; i < thump.Length; i++)
        {
            double t = i * SoundCanvas.Dt;
            ph += (55 + 60 * Math.Exp(-t / 0.02)) * SoundCanvas.Dt;
            thump[i] = (float)(Math.Sin(2 * Math.PI * ph) * Math.Min(1, t / 0.001) * Math.Exp(-t / 0.05) * 0.8
                + puffLp.Process(rng.Bipolar()) * Math.Min(1, t / 0.0005) * Math.Exp(-t / 0.025) * 1.2);
        }
        c.MixCentre(thump, 0);

        // The whistle: noise through a narrow resonance and its octave, climbing as the tube burns.
        var whistle = c.NewBuffer(r.Climb);
        var w1 = Biquad.BandPass(r.WhistleFrom, 45);
        var w2 = Biquad.BandPass(r.WhistleFrom * 2, 45);
        for (int i = 0; i < whistle.Length; i++)
        {
            double t = i * SoundCanvas.Dt, u = t / r.Climb;
            if ((i & 31) == 0)
            {
                double f = Shape.ExpLerp(r.WhistleFrom, r.WhistleTo, Math.Pow(u, 0.8)) * (1 + 0.006 * Math.Sin(2 * Math.PI * 23 * t));
                w1.SetBandPass(f, 45);
                w2.SetBandPass(f * 2, 45);
            }
            float n = rng.Bipolar();
            double env = Shape.Smooth(t / 0.12) * (1 - Shape.Smooth((u - 0.9) / 0.1)) * (0.7 + 0.3 * u);
            whistle[i] = (float)((w1.Process(n) * 7 + w2.Process(n) * 2.5 + n * 0.04) * env * r.WhistleLevel);
        }
        // Climbing away and a little to the side.
        c.Mix(whistle, SoundCanvas.Samples(0.04), 0.8f, 1f);

        // The burst high up and its echo a third of a second later.
        int burstAt = SoundCanvas.Samples(0.04 + r.Climb);
        var burst = c.NewBuffer(0.9);
        var crackHp = Biquad.HighPass(1500, 0.7);
        var bodyLp = Biquad.LowPass(1600, 0.8);
        ph = 0;
        for (int i = 0; i < burst.Length; i++)
        {
            double t = i * SoundCanvas.Dt;
            ph += (45 + 50 * Math.Exp(-t / 0.04)) * SoundCanvas.Dt;
            float n = rng.Bipolar();
            burst[i] = (float)(crackHp.Process(n) * Math.Exp(-t / 0.004) * 1.1
                + bodyLp.Process(n) * Math.Min(1, t / 0.002) * Math.Exp(-t / 0.18) * 1.6
                + Math.Sin(2 * Math.PI * ph) * Math.Min(1, t / 0.002) * Math.Exp(-t / 0.2) * 0.3) * (float)r.BurstLevel;
        }
        c.MixCentre(burst, burstAt);
        var echo = (float[])burst.Clone();
        var echoLp = Biquad.LowPass(1200, 0.7);
        echoLp.Process(echo);
        c.Mix(echo, burstAt + SoundCanvas.Samples(0.34), 0.12f, 0.28f);

        // The stars: clusters of pops, each a spark a fraction of a millisecond long, thinning out as they fall.
        var popHp = Biquad.HighPass(900, 0.7);
        var popLp = Biquad.LowPass(7000, 0.7);
        for (int k = 0; k < r.Clusters; k++)
        {
            double when = 0.12 + r.CrackleSeconds * Math.Pow(rng.NextDouble(), 1.4);
            double pan = rng.NextDouble();
            double fall = 1 - 0.7 * when / (r.CrackleSeconds + 0.12);
            int pops = 8 + rng.Int(12);
            var cluster = c.NewBuffer(0.06);
            for (int p = 0; p < pops; p++)
            {
                int j = (int)(cluster.Length * 0.7 * rng.NextDouble());
                double a = rng.Range(0.2, 1) * fall;
                double tau = rng.Range(8, 30);
                for (int i = 0; i < 120 && j + i < cluster.Length; i++) cluster[j + i] += (float)(rng.Bipolar() * a * Math.Exp(-i / tau));
            }
            popHp.Reset(); popLp.Reset();
            popHp.Process(cluster);
            popLp.Process(cluster);
            float g = (float)(1.8 * fall);
            c.Mix(cluster, burstAt + SoundCanvas.Samples(when), g * (float)Math.Cos(pan * Math.PI / 2), g * (float)Math.Sin(pan * Math.PI / 2));
        }
        // The sparks falling: a soft, wide hiss under the crackle.
        var hissL = Biquad.HighPass(3000, 0.7); var hissR = Biquad.HighPass(3000, 0.7);
        int hissN = SoundCanvas.Samples(r.CrackleSeconds + 0.3);
        for (int i = 0; i < hissN; i++)
        {
            double t = i * SoundCanvas.Dt;
            float env = (float)(0.1 * Shape.Smooth(t / 0.2) * Math.Exp(-t / (r.CrackleSeconds * 0.5)));
            c.Add(burstAt + SoundCanvas.Samples(0.1) + i, hissL.Process(rng.Bipolar()) * env, hissR.Process(rng.Bipolar()) * env);
        }
    }
}
