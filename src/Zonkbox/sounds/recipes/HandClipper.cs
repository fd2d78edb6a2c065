using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// A clipper worked by hand: every squeeze slides the upper blade across the comb, and each tooth it
/// passes clicks against the next, so a stroke is a quick train of clicks over a metal scrape that
/// speeds up and slows down with the hand; the stop knocks at the end and the spring pushes it back
/// with a lighter, faster train.
/// </summary>
internal static class HandClipper
{
    public static SoundRecipe Loop(double strokesPerSecond, int teeth, double toothHz) => c =>
    {
        int n = c.Frames;
        int strokes = Math.Max(1, (int)Math.Round(strokesPerSecond * c.Seconds));
        double period = c.Seconds / strokes;
        var rng = c.Fork(0);
        Mode[] tooth = [new(1, 1, 0.012), new(1.83, 0.6, 0.008), new(2.9, 0.35, 0.005)];
        Mode[] stop = [new(1, 1, 0.05), new(2.41, 0.5, 0.03), new(4.1, 0.25, 0.02)];
        var scrape = new float[n];
        for (int s = 0; s < strokes; s++)
        {
            double at = 0.01 + s * period + 0.02 * period * rng.NextDouble();
            double close = period * rng.Range(0.42, 0.5), open = period * rng.Range(0.3, 0.36);
            // Closing: the hand speeds the blade up then slows it into the stop.
            for (int k = 0; k < teeth; k++)
            {
                double u = (k + 0.5) / teeth;
                double when = at + close * (0.5 - 0.5 * Math.Cos(Math.PI * u));
                double speed = Math.Sin(Math.PI * u);
                Modal.Strike(c.L, SoundCanvas.Samples(when), toothHz * (1 + 0.06 * rng.Bipolar()), tooth, 0.12 + 0.2 * speed, ref rng, wrap: true);
            }
            Modal.Strike(c.L, SoundCanvas.Samples(at + close), 1900 * (1 + 0.03 * rng.Bipolar()), stop, 0.16, ref rng, wrap: true);
            Drums.Block(c.L, SoundCanvas.Samples(at + close), 0.12, 420, 0.03, ref rng, wrap: true);
            // Opening: the spring flicks the blade back, lighter and quicker.
            for (int k = 0; k < teeth; k++)
            {
                double when = at + close + 0.06 + open * (k + 0.5) / teeth;
                Modal.Strike(c.L, SoundCanvas.Samples(when), toothHz * 1.12 * (1 + 0.06 * rng.Bipolar()), tooth, 0.06, ref rng, wrap: true);
            }
            int s0 = SoundCanvas.Samples(at), len = SoundCanvas.Samples(close);
            for (int i = 0; i < len; i++)
            {
                int j = (s0 + i) % n;
                scrape[j] += (float)Math.Sin(Math.PI * i / len);
            }
        }
        var hp = Biquad.HighPass(3000, 0.7); var lp = Biquad.LowPass(8000, 0.7);
        for (int pass = 0; pass < 2; pass++)
        {
            var noise = new Noise(c.Fork(1));
            for (int i = 0; i < n; i++)
            {
                float v = lp.Process(hp.Process(noise.White())) * scrape[i] * 0.3f;
                if (pass == 1) c.L[i] += v;
            }
        }
    };
}
