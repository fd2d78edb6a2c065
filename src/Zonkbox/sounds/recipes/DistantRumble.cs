using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// A blast far away, heard the way thunder is: the pressure wave arrives as a string of low
/// N-shaped pulses, the direct one first, then its reflections off hills and buildings, later,
/// longer and softer, so the sound rolls; under them a swelling, wandering rumble, and faint thuds
/// of debris coming down far off. Each side hears its own reflections.
/// </summary>
internal static class DistantRumble
{
    internal sealed record Far
    {
        public double Seconds { get; init; } = 3.3;
        public int Arrivals { get; init; } = 70;
        public double PulseMs { get; init; } = 5;
        public double Top { get; init; } = 1100;
        public double BedLevel { get; init; } = 2.0;
        public int Debris { get; init; } = 7;
    }

    public static void Roll(SoundCanvas c, Far f, int salt = 0)
    {
        var rng = c.Fork(salt + 800);
        var left = new float[c.Frames];
        var right = new float[c.Frames];
        void Pulse(float[] dst, double at, double ms, double a)
        {
            // One N-wave: a rise, a fall through zero to the same depth, and back.
            int n = Math.Max(8, SoundCanvas.Samples(ms / 1000));
            int j = SoundCanvas.Samples(at);
            for (int i = 0; i < n && j + i < dst.Length; i++) dst[j + i] += (float)(a * Math.Sin(2 * Math.PI * i / n) * Math.Sin(Math.PI * i / n));
        }
        Pulse(left, 0, f.PulseMs, 1);
        Pulse(right, 0.0004, f.PulseMs, 1);
        for (int k = 0; k < f.Arrivals; k++)
        {
            double at = 0.02 + f.Seconds * 0.75 * Math.Pow(rng.NextDouble(), 1.6);
            double u = at / f.Seconds;
            double a = rng.Range(0.08, 0.4) * Math.Exp(-2.2 * u);
            double ms = f.PulseMs * (1 + 2.5 * u) * rng.Range(0.8, 1.3);
            Pulse(rng.Chance(0.5) ? left : right, at, ms, a);
            if (rng.Chance(0.5)) Pulse(rng.Chance(0.5) ? left : right, at + rng.Range(0.002, 0.02), ms, a * 0.6);
        }
        // The bed: brown noise kept low, its level wandering so the rumble rolls.
        var nl = new Noise(c.Fork(salt + 801)); var nr = new Noise(c.Fork(salt + 802));
        var bl = Biquad.LowPass(420, 0.8); var br = Biquad.LowPass(420, 0.8);
        double roll = 1, target = 1;
        int n = Math.Min(c.Frames, SoundCanvas.Samples(f.Seconds));
        for (int i = 0; i < n; i++)
        {
            double t = i * SoundCanvas.Dt;
            if (i % 4800 == 0) target = rng.Range(0.45, 1.0);
            roll += (target - roll) * 0.0004;
            double env = Shape.Smooth(t / 0.25) * Math.Exp(-2.4 * t / f.Seconds) * (1 - Shape.Smooth((t - f.Seconds * 0.8) / (f.Seconds * 0.2))) * roll * f.BedLevel;
            left[i] += bl.Process(nl.Brown() + nl.Pink() * 0.3f) * (float)env;
            right[i] += br.Process(nr.Brown() + nr.Pink() * 0.3f) * (float)env;
        }
        // Far off, debris thuds down: dull, low knocks.
        for (int k = 0; k < f.Debris; k++)
        {
            double at = rng.Range(0.5, f.Seconds * 0.6);
            var thud = c.NewBuffer(0.15);
            Drums.Block(thud, 0, rng.Range(0.08, 0.2), rng.LogRange(90, 220), 0.09, ref rng);
            float[] side = rng.Chance(0.5) ? left : right;
            int j = SoundCanvas.Samples(at);
            for (int i = 0; i < thud.Length && j + i < side.Length; i++) side[j + i] += thud[i];
        }
        // Distance takes the top off everything.
        var tl = Biquad.LowPass(f.Top, 0.7); var tr = Biquad.LowPass(f.Top, 0.7);
        var tl2 = Biquad.LowPass(f.Top * 1.4, 0.7); var tr2 = Biquad.LowPass(f.Top * 1.4, 0.7);
        for (int i = 0; i < c.Frames; i++)
        {
            float l = tl2.Process(tl.Process(left[i])), r = tr2.Process(tr.Process(right[i]));
            // A little of each side leaks into the other, as in any open space.
            c.Add(i, l + 0.3f * r, r + 0.3f * l);
        }
    }
}
