using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// A cartoon's "KA-BOOM": no real blast but a pitched one, a fat buzzing oscillator that drops
/// in pitch while a resonant filter closes on it and its level wobbles like a bouncing cloud,
/// under a soft "poof" of smoke.
/// </summary>
internal static class CartoonBoom
{
    public static void Play(SoundCanvas c, double at, double seconds, int salt = 0)
    {
        var rng = c.Fork(salt + 1100);
        var buf = c.NewBuffer(seconds + 0.05);
        var saw = new Osc(0); var sq = new Osc(0.25); var wob = new Osc(0);
        var lp = Biquad.LowPass(2000, 3);
        var poof = Biquad.BandPass(700, 0.9);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i * SoundCanvas.Dt, u = Math.Min(1, t / seconds);
            if ((i & 31) == 0) lp.SetLowPass(Shape.ExpLerp(2400, 180, Math.Sqrt(u)), 3);
            double hz = Shape.ExpLerp(95, 34, Math.Pow(u, 0.5));
            // The cloud bounces: the wobble slows as it settles.
            double bounce = 0.75 + 0.25 * wob.Sine(Shape.ExpLerp(9, 4, u));
            double env = Math.Min(1, t / 0.003) * Math.Exp(-2.6 * u) * (1 - Shape.Smooth((u - 0.85) / 0.15));
            double tone = lp.Process((float)(saw.Saw(hz) * 0.6 + sq.Square(hz * 0.5) * 0.5));
            double smoke = poof.Process(rng.Bipolar()) * Math.Min(1, t / 0.01) * Math.Exp(-t / 0.25) * 1.2;
            buf[i] = (float)(Shape.Sat((float)(1.8 * tone)) * env * bounce + smoke * (1 - u));
        }
        c.Mix(buf, SoundCanvas.Samples(at), 1f, 0.92f);
        // The smoke drifts a little to one side.
        var wide = (float[])buf.Clone();
        var dull = Biquad.LowPass(900, 0.7);
        dull.Process(wide);
        c.Mix(wide, SoundCanvas.Samples(at + 0.012), 0.1f, 0.22f);
    }
}
