using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// A gun's moving parts rather than its report: metal or plastic parts hitting their stops, a
/// spring letting go, a ratchet, and a spent case bouncing on the floor.
/// </summary>
internal static class GunAction
{
    /// <summary>A part hitting its stop: a noise tick into a few inharmonic modes; lower and shorter for plastic.</summary>
    public static void Clack(Span<float> buf, int at, double f, double decay, double gain, ref Rng rng)
    {
        if (at >= buf.Length) return;
        Modal.Strike(buf, at, f, [new(1, 1, decay), new(1.59, 0.8, decay * 0.8), new(2.37, 0.55, decay * 0.5), new(3.61, 0.3, decay * 0.3)], gain, ref rng);
        var hp = Biquad.HighPass(f * 0.7, 0.7);
        int n = Math.Min(SoundCanvas.Samples(0.006), buf.Length - at);
        for (int i = 0; i < n; i++) buf[at + i] += hp.Process(rng.Bipolar()) * (float)(gain * 1.2 * Math.Exp(-i / 60.0));
    }

    /// <summary>
    /// A coil spring let go: a spring passes its high frequencies first, so each trip along the coil
    /// is a falling chirp, and the trips come back softer at the coil's round-trip time.
    /// </summary>
    public static void Spring(Span<float> buf, int at, double fHi, double fLo, double tripSeconds, int trips, double gain)
    {
        int chirpN = SoundCanvas.Samples(tripSeconds * 0.8);
        for (int k = 0; k < trips; k++)
        {
            int start = at + SoundCanvas.Samples(k * tripSeconds);
            double g = gain * Math.Pow(0.55, k);
            var o = new Osc(0);
            for (int i = 0; i < chirpN && start + i < buf.Length; i++)
            {
                double u = (double)i / chirpN;
                buf[start + i] += o.Sine(Shape.ExpLerp(fHi, fLo, u)) * (float)(g * Math.Sin(Math.PI * u));
            }
        }
    }

    /// <summary>Clicks of a ratchet or a cocking hammer: count clacks at an even rate, the last one heavier.</summary>
    public static void Ratchet(Span<float> buf, int at, int count, double every, double f, double gain, ref Rng rng)
    {
        for (int k = 0; k < count; k++)
        {
            bool last = k == count - 1;
            Clack(buf, at + SoundCanvas.Samples(k * every), f * (last ? 0.8 : 1 + 0.03 * k), last ? 0.03 : 0.012, gain * (last ? 1.4 : 0.8), ref rng);
        }
    }

    /// <summary>A spent brass case landing: bright thin-shell modes, each bounce sooner and softer, then a roll.</summary>
    public static void Casing(Span<float> buf, int at, double f, double gain, ref Rng rng)
    {
        Mode[] shell = [new(1, 1, 0.09), new(2.61, 0.7, 0.07), new(4.13, 0.45, 0.05), new(5.9, 0.25, 0.03)];
        double when = 0, gap = rng.Range(0.07, 0.1), g = gain;
        for (int hit = 0; hit < 5; hit++)
        {
            int start = at + SoundCanvas.Samples(when);
            if (start >= buf.Length) break;
            Modal.Strike(buf, start, f * (1 + 0.02 * rng.Bipolar()), shell, g, ref rng, detune: 0.01);
            when += gap;
            gap *= rng.Range(0.5, 0.7);
            g *= rng.Range(0.45, 0.65);
        }
    }
}
