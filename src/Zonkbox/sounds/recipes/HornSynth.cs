/*
 * Renders one horn blast to a mono buffer from a plan of pitches, times and tone settings. Blast
 * sets up detuned saw oscillators for the plan's pitches, then for every sample works out one
 * envelope and one pitch bend shared by the reeds, sums them, saturates the sum and filters it.
 * The caller's generator comes in by reference and supplies phases, detuning and breath, so adding
 * or reordering draws changes the sound and whatever the caller draws next.
 */
using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>One blast of a reed horn: its pitches, shape and tone.</summary>
internal sealed class HornPlan
{
    public required double[] Freqs { get; init; }
    public required double Seconds { get; init; }
    public double Attack { get; init; } = 0.012;
    public double Release { get; init; } = 0.07;
    public int ReedsPerNote { get; init; } = 3;
    public double DetuneCents { get; init; } = 9;
    /// <summary>The dip in semitones when the reed catches, recovering over DipTime.</summary>
    public double DipSemis { get; init; } = -1.2;
    public double DipTime { get; init; } = 0.05;
    public double Drive { get; init; } = 3.5;
    public double Band { get; init; } = 1500;
    public double BandQ { get; init; } = 0.9;
    public double Bright { get; init; } = 8500;
    /// <summary>
    /// Multiplies the reed frequencies over time, so its values are ratios and not hertz: 0.95
    /// plays a 520 Hz reed at 494 Hz.
    /// </summary>
    public Curve? Pitch { get; init; }
    public Curve? Amp { get; init; }
    public double Breath { get; init; } = 0.015;
    public double WobbleHz { get; init; } = 0;
    public double WobbleCents { get; init; } = 0;
}

/// <summary>Detuned saw reeds with an onset dip, saturated and shaped by a horn band-pass.</summary>
internal static class HornSynth
{
    public static float[] Blast(HornPlan s, ref Rng rng)
    {
        int n = SoundCanvas.Samples(s.Seconds + s.Release);
        var dst = new float[n];
        int reeds = s.Freqs.Length * s.ReedsPerNote;
        Span<Osc> osc = stackalloc Osc[reeds];
        Span<double> mul = stackalloc double[reeds];
        for (int k = 0; k < reeds; k++)
        {
            osc[k] = new Osc(rng.NextDouble());
            // Spaces the reeds of one note evenly from -1 to 1: three reeds give -1, 0 and 1, so
            // -9, 0 and 9 cents by default. A single reed is handled apart because the formula
            // would divide zero by zero.
            double spread = s.ReedsPerNote == 1 ? 0 : (k % s.ReedsPerNote) / (double)(s.ReedsPerNote - 1) * 2 - 1;
            mul[k] = s.Freqs[k / s.ReedsPerNote] * Math.Pow(2, (spread * s.DetuneCents + rng.Bipolar() * 2) / 1200);
        }
        var band = Biquad.BandPass(s.Band, s.BandQ);
        var body = Biquad.Peak(s.Band * 0.5, 1.0, 4);
        var lp = Biquad.LowPass(s.Bright, 0.7);
        var hp = Biquad.HighPass(Math.Max(40, s.Freqs.Min() * 0.6), 0.7);
        double norm = 1.0 / reeds;
        double wob = rng.NextDouble();
        for (int i = 0; i < n; i++)
        {
            double t = i * SoundCanvas.Dt;
            double env = t < s.Attack ? t / s.Attack : t < s.Seconds ? 1 : Math.Max(0, 1 - (t - s.Seconds) / s.Release);
            if (s.Amp is not null) env *= s.Amp.At(t);
            // The 4 ms ramp lets the dip grow from zero instead of starting the note off pitch; by
            // default it reaches about -1.1 semitones at 4 ms, then decays towards zero.
            double bend = Shape.Semis(s.DipSemis * Math.Exp(-t / s.DipTime) * Math.Min(1, t / 0.004));
            if (s.Pitch is not null) bend *= s.Pitch.At(t);
            if (s.WobbleCents > 0) { wob += s.WobbleHz * SoundCanvas.Dt; bend *= Math.Pow(2, s.WobbleCents / 1200 * Math.Sin(2 * Math.PI * wob)); }
            double sum = 0;
            for (int k = 0; k < reeds; k++) sum += osc[k].Saw(mul[k] * bend);
            sum = sum * norm + s.Breath * rng.Bipolar();
            // The reed is driven harder as the blast swells; saturation brings the blare.
            float x = Shape.Sat((float)(sum * s.Drive * (0.3 + 0.7 * env)));
            float y = band.Process(x) * 1.6f + x * 0.35f;
            y = lp.Process(body.Process(hp.Process(y)));
            dst[i] = (float)(y * env);
        }
        return dst;
    }
}
