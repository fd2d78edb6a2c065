using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

internal sealed record FlushPlan
{
    public double Rush { get; init; } = 3.0;
    public double RushAttack { get; init; } = 0.25;
    public double RushLevel { get; init; } = 1;
    public double BandLo { get; init; } = 300;
    public double BandHi { get; init; } = 2000;
    public double SwirlHz { get; init; } = 0.6;
    public int Bubbles { get; init; } = 70;
    public double RadiusLo { get; init; } = 0.0015;
    public double RadiusHi { get; init; } = 0.008;
    public double BubbleLevel { get; init; } = 1.0;
    public double Refill { get; init; } = 1.5;
    public double RefillLevel { get; init; } = 0.15;
    public double Whistle { get; init; }
    public bool Clunk { get; init; } = true;
}

/// <summary>Water: a swirling band of pink noise, bubble grains ringing near 3/r Hz and gliding up, a refill hiss.</summary>
internal static class FlushSynth
{
    public static void Flush(SoundCanvas c, double at, FlushPlan s, int salt = 0)
    {
        var rng = c.Fork(salt + 100);
        int start = SoundCanvas.Samples(at);
        if (s.Clunk) Clunk(c, at, ref rng);
        double t0 = s.Clunk ? 0.12 : 0;
        int n = SoundCanvas.Samples(t0 + s.Rush + s.Refill + 0.5);
        var buf = new float[n];
        var noise = new Noise(rng);
        var hp = Biquad.HighPass(s.BandLo, 0.8);
        var lp = Biquad.LowPass(s.BandHi, 0.8);
        var swirl = Biquad.Peak(800, 2, 8);
        var hissHp = Biquad.HighPass(3000, 0.7);
        var hissLp = Biquad.LowPass(5000, 0.7);
        var whistle = new Osc(0);
        double sw = rng.NextDouble(), decay = 1, whistleHz = s.Whistle;
        for (int i = 0; i < n; i++)
        {
            double t = i * SoundCanvas.Dt - t0;
            if (t < 0) continue;
            // The swirl and the rush's slow decay move little within a block: work them out once a block.
            if ((i & 31) == 0)
            {
                sw += s.SwirlHz * (1 + 0.3 * Math.Sin(t * 1.3)) * SoundCanvas.Dt * 32;
                double cut = Math.Sqrt(s.BandLo * s.BandHi) * Math.Pow(2, 1.2 * Math.Sin(2 * Math.PI * sw));
                swirl.SetPeak(cut, 1.8, 9);
                decay = Math.Exp(-2.2 * (t - s.RushAttack) / s.Rush);
            }
            double rushEnv = t < s.RushAttack ? Shape.Smooth(t / s.RushAttack) : decay;
            if (t > s.Rush) rushEnv *= Math.Max(0, 1 - (t - s.Rush) / 0.4);
            // Each layer is worked only while it sounds; its filters start from rest as its level rises from 0.
            double rush = 0;
            if (rushEnv > 0) rush = swirl.Process(lp.Process(hp.Process(noise.Pink()))) * rushEnv * s.RushLevel * 2.2;
            double tr = t - s.Rush * 0.6;
            double refillEnv = s.Refill > 0 && tr > 0 ? Math.Min(1, tr / 0.5) * Math.Max(0, 1 - (tr - s.Refill) / 0.4) : 0;
            double hiss = 0;
            if (refillEnv > 0)
            {
                hiss = hissLp.Process(hissHp.Process(noise.White())) * refillEnv * s.RefillLevel;
                if (s.Whistle > 0)
                {
                    if ((i & 15) == 0) whistleHz = s.Whistle * (1 + 0.15 * tr / Math.Max(s.Refill, 0.1)) * (1 + 0.01 * Math.Sin(37 * t));
                    hiss += whistle.Sine(whistleHz) * refillEnv * s.RefillLevel * 0.5;
                }
            }
            buf[i] = (float)(rush + hiss);
        }
        // Bubbles cluster in the rush and thin out as the bowl empties.
        for (int k = 0; k < s.Bubbles; k++)
        {
            double when = t0 + s.RushAttack * 0.5 + s.Rush * Math.Pow(rng.NextDouble(), 1.6);
            Bubble(buf, SoundCanvas.Samples(when), rng.LogRange(s.RadiusLo, s.RadiusHi), s.BubbleLevel * rng.Range(0.3, 1), ref rng);
        }
        c.MixCentre(buf, start);
    }

    /// <summary>One bubble: a sine near 3/r Hz, rising as it decays (Minnaert resonance).</summary>
    public static void Bubble(Span<float> dst, int start, double radius, double gain, ref Rng rng) =>
        Bubbles.Add(dst, start, Bubbles.HzForRadius(radius), Math.Clamp(radius * 2.2, 0.004, 0.04), gain, rng.Range(0.08, 0.22));

    /// <summary>The flush lever: a dull plastic thud and a click.</summary>
    public static void Clunk(SoundCanvas c, double at, ref Rng rng, float gain = 1)
    {
        var buf = c.NewBuffer(0.2);
        Drums.Block(buf, 0, 0.8, 190, 0.06, ref rng);
        Drums.Block(buf, SoundCanvas.Samples(0.05), 0.5, 1400, 0.02, ref rng);
        c.MixCentre(buf, SoundCanvas.Samples(at), gain);
    }
}
