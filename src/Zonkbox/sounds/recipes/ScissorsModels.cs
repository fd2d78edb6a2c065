using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>Scissors heard for what the blades do on their way: rub metal on metal, or tear through paper fibres.</summary>
internal static class ScissorsModels
{
    /// <summary>One stroke of blades rubbing as they close: how long, the blade's two lowest modes, how fast they stick and slip.</summary>
    public sealed record Rub(double Seconds = 0.15, double ModeLo = 2300, double ModeHi = 3900, double SlipRate = 1600,
        double Level = 0.5, double Click = 2200, double ClickDecay = 0.06, double ClickLevel = 0.6, double Ring = 0.35, double Grit = 0.2);

    /// <summary>
    /// Blade on blade: the edges stick and slip many hundred times a second, each slip a small kick to
    /// the blade, which rings at its own modes; as the contact point runs out towards the tips the free
    /// length shortens and the modes rise. The stroke ends with the blades' clack against the stop.
    /// </summary>
    public static void Stroke(SoundCanvas c, double at, Rub r, ref Rng rng)
    {
        int sn = SoundCanvas.Samples(r.Seconds);
        var buf = c.NewBuffer(r.Seconds + 0.05);
        var lo = Biquad.BandPass(r.ModeLo, 18);
        var hi = Biquad.BandPass(r.ModeHi, 22);
        var grit = Biquad.HighPass(3000, 0.7);
        double next = 0;
        for (int i = 0; i < sn + 480 && i < buf.Length; i++)
        {
            double u = Math.Min(1, (double)i / sn);
            if ((i & 31) == 0)
            {
                double rise = 1 + 0.18 * u;
                lo.SetBandPass(r.ModeLo * rise, 18);
                hi.SetBandPass(r.ModeHi * rise, 22);
            }
            // The sliding speed swells over the stroke: faster sliding, more frequent and harder slips.
            double v = i < sn ? Math.Sin(Math.PI * Math.Pow(u, 0.8)) * 0.85 + 0.15 : 0;
            float kick = 0;
            if (i < sn && i >= next)
            {
                kick = (float)(v * rng.Range(0.4, 1.0) * (rng.Chance(0.5) ? 1 : -1));
                next = i + SoundCanvas.SampleRate / (r.SlipRate * (0.4 + 0.6 * v)) * rng.Range(0.6, 1.4);
            }
            float g = grit.Process(rng.Bipolar()) * (float)(v * r.Grit);
            buf[i] = (lo.Process(kick) * 9f + hi.Process(kick) * 6f) * (float)r.Level + g;
        }
        Modal.Strike(buf, sn, r.Click, [new(1, 1, r.ClickDecay), new(1.52, 0.7, r.ClickDecay * 0.7), new(2.41, 0.45, r.ClickDecay * 0.5)], r.ClickLevel, ref rng);
        if (r.Ring > 0) Modal.Strike(buf, sn, r.ModeLo * 1.18, [new(1, 1, r.Ring), new(r.ModeHi / r.ModeLo, 0.5, r.Ring * 0.6)], r.ClickLevel * 0.2, ref rng);
        c.MixCentre(buf, SoundCanvas.Samples(at));
    }

    /// <summary>
    /// Blades through paper: the fibres break one after another in a dense crackle whose rate follows
    /// how fast the cut runs, while the sheet itself flexes with a low rustle; a light snip closes it.
    /// </summary>
    public static void PaperCut(SoundCanvas c, double at, double seconds, double rate, ref Rng rng)
    {
        int sn = SoundCanvas.Samples(seconds);
        var buf = c.NewBuffer(seconds + 0.06);
        var crackBp = Biquad.BandPass(3200, 0.7);
        var sheetBp = Biquad.BandPass(900, 0.9);
        var sheetLp = new OnePole(30);
        double next = 0, burst = 0;
        for (int i = 0; i < sn && i < buf.Length; i++)
        {
            double u = (double)i / sn;
            // The cut speeds up once the blades bite and slows as the hand closes.
            double v = Math.Sin(Math.PI * Math.Pow(u, 0.7));
            if (i >= next)
            {
                // Fibre breaks: mostly small, now and then a loud one.
                double size = rng.Range(0.3, 1.0);
                burst = size * size * (0.3 + 0.7 * v) * 2.0;
                next = i + SoundCanvas.SampleRate / (rate * (0.25 + 0.75 * v)) * rng.Range(0.3, 1.7);
            }
            float w = rng.Bipolar();
            float crack = crackBp.Process(w * (float)burst);
            burst *= 0.82;
            float flex = sheetLp.LowPass(rng.Bipolar()) * 18f;
            float sheet = sheetBp.Process(w) * (float)(0.2 * v * (0.5 + Math.Abs(flex)));
            buf[i] = crack + sheet;
        }
        Modal.Strike(buf, sn, 3900, [new(1, 1, 0.025), new(1.47, 0.6, 0.018)], 0.3, ref rng);
        c.MixCentre(buf, SoundCanvas.Samples(at));
    }
}
