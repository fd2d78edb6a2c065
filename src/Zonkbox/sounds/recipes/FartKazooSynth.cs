using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// A buzzing membrane: a hummed tone pushes a membrane that slaps against its frame once a cycle;
/// each slap is a step rich in harmonics plus a rattle of noise, and the tube's resonances colour it.
/// </summary>
internal static class FartKazooSynth
{
    public static float[] Render(double seconds, Curve f0, Curve amp, ref Rng rng, double vibHz = 5.5, double vibCents = 0, double rattle = 0.35)
    {
        int n = SoundCanvas.Samples(seconds);
        var dst = new float[n];
        var hum = new Osc(0);
        var hum2 = new Osc(0.25);
        var tube1 = Biquad.BandPass(900, 3);
        var tube2 = Biquad.BandPass(2300, 4);
        var body = Biquad.LowPass(400, 1.2);
        var mem = new OnePole(3000);
        double vib = rng.NextDouble(), vibMul = 1, prev = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i * SoundCanvas.Dt;
            double env = amp.At(t);
            double f = f0.At(t);
            if (vibCents > 0 && (i & 15) == 0) vibMul = Math.Pow(2, vibCents / 1200 * Math.Sin(2 * Math.PI * (vib + vibHz * t)));
            f *= vibMul;
            double p = (hum.Sine(f) + 0.4 * hum2.Sine(2 * f)) * (0.4 + env);
            // The frame stops the membrane on one side: it rides the hum, then slaps flat.
            double m = mem.LowPass((float)Math.Clamp(p * 2.5, -0.35, 1.0));
            double slap = m - prev;
            prev = m;
            double contact = m <= -0.3 ? 1 : 0;
            float src = (float)(slap * 18 + contact * rattle * rng.Bipolar());
            double y = tube1.Process(src) * 1.3 + tube2.Process(src) * 0.7 + body.Process(src) * 1.5;
            dst[i] = Shape.Sat((float)(y * env * 1.4));
        }
        return dst;
    }
}
