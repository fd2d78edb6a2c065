/*
 * Registers eight scissors and clipper sounds in a SoundBook, each as a recipe that draws onto a
 * SoundCanvas when it is run. Repeated plain snips come from Snips, which spaces out calls to One;
 * the big shears, paper and cloth sounds use ScissorsModels instead, and the garden shears and
 * nail clipper layer extra hits over One. Within a recipe the random draws share one Rng passed by
 * ref, so adding or reordering a draw changes the ones after it.
 */
using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>Scissors: per snip a blade scrape (high band-passed noise) and a click of a few partials; some rub metal on metal or crackle through paper.</summary>
internal static class ScissorsSounds
{
    /// <summary>
    /// Crunch or Ring at 0 turns that layer off. The defaults make the plain snip, so a recipe
    /// names only what differs.
    /// </summary>
    private sealed record Snip(double Scrape = 0.08, double BandLo = 3000, double BandHi = 6000, double ScrapeLevel = 0.6,
        double Click = 4500, double ClickDecay = 0.03, double ClickLevel = 0.5, double Crunch = 0, double CrunchBand = 2500, double Ring = 0);

    /// <summary>
    /// Builds the snip in a buffer of its own, then mixes it in at the given second. The extra 0.3
    /// s leaves room for the click and ring, both struck at sample sn, where the scrape peaks.
    /// </summary>
    private static void One(SoundCanvas c, double at, Snip s, ref Rng rng)
    {
        var buf = c.NewBuffer(s.Scrape + 0.3);
        var hp = Biquad.HighPass(s.BandLo, 0.9); var lp = Biquad.LowPass(s.BandHi, 0.9);
        var crunchBp = Biquad.BandPass(s.CrunchBand, 1.2);
        var top = Biquad.LowPass(10000, 0.7);
        int sn = SoundCanvas.Samples(s.Scrape);
        // The 200 samples past sn let the scrape fade instead of stopping dead: the envelope
        // reaches 1 at sn, then falls as exp(-n/40) to about 0.007.
        for (int i = 0; i < sn + 200; i++)
        {
            double t = i * SoundCanvas.Dt;
            // The blades' contact point slides out: the scrape swells towards the click, then stops short.
            double env = (i < sn ? Math.Pow(t / s.Scrape, 1.5) : Math.Exp(-(i - sn) / 40.0)) * (0.8 + 0.2 * Math.Sin(2 * Math.PI * 90 * t));
            float w = rng.Bipolar();
            // Sparse grains, about 2 samples in 100, make crunchBp sound as separate crackles.
            // With Crunch at 0 the test stops early and draws nothing.
            float grain = s.Crunch > 0 && rng.Chance(0.02) ? rng.Bipolar() * 6 : 0;
            buf[i] = top.Process(lp.Process(hp.Process(w)) * (float)(env * s.ScrapeLevel * 2) + crunchBp.Process(grain) * (float)(s.Crunch * env));
        }
        Modal.Strike(buf, sn, s.Click, [new(1, 1, s.ClickDecay), new(1.47, 0.7, s.ClickDecay * 0.7), new(2.3, 0.5, s.ClickDecay * 0.5)], s.ClickLevel, ref rng);
        // A softer strike below the click: for the barber's 6800 Hz click it sits at 4148 Hz.
        if (s.Ring > 0) Modal.Strike(buf, sn, s.Click * 0.61, [new(1, 1, s.Ring), new(2.71, 0.4, s.Ring * 0.5)], s.ClickLevel * 0.25, ref rng);
        c.MixCentre(buf, SoundCanvas.Samples(at));
    }

    /// <summary>
    /// Jitter is a fraction of the gap between snips: 0.06 at 3.2 a second scales the random offset
    /// to about 19 ms.
    /// </summary>
    private static SoundRecipe Snips(Snip s, double rate, int count, double jitter = 0.06) => c =>
    {
        var rng = c.Fork(0);
        for (int k = 0; k < count; k++) One(c, 0.02 + k / rate + jitter * rng.Bipolar() / rate, s with { Click = s.Click * (1 + 0.04 * rng.Bipolar()) }, ref rng);
    };

    public static void Fill(SoundBook b)
    {
        b.Add("Quick Snips", 1.5, Snips(new Snip(), 3.2, 4), lufs: SoundBook.SpikyLufs);
        b.Add("Big Shears", 2.0, c =>
        {
            var rng = c.Fork(0);
            for (int k = 0; k < 3; k++)
                ScissorsModels.Stroke(c, 0.02 + k / 1.6 + 0.04 * rng.Bipolar(), new ScissorsModels.Rub(Click: 2200 * (1 + 0.04 * rng.Bipolar())), ref rng);
        }, lufs: SoundBook.SpikyLufs, mechanism: "friction");
        // The ninth snip starts near 1.25 s and its 0.34 s buffer ends near 1.59 s, so a higher
        // count or slower rate needs a longer sound.
        b.Add("Barber Air Snips", 1.6, Snips(new Snip(Scrape: 0.04, BandLo: 5000, BandHi: 9000, ScrapeLevel: 0.4, Click: 6800, ClickDecay: 0.05, Ring: 0.15), 6.5, 9), lufs: SoundBook.SpikyLufs, emoji: "💇");
        b.Add("Paper Cutting", 1.6, c =>
        {
            var rng = c.Fork(0);
            ScissorsModels.PaperCut(c, 0.02, 0.9, 1400, ref rng);
            ScissorsModels.PaperCut(c, 1.05, 0.3, 1600, ref rng);
        }, lufs: SoundBook.SpikyLufs, emoji: "📄", mechanism: "crackle");
        b.Add("Garden Shears", 1.8, c =>
        {
            var rng = c.Fork(0);
            for (int k = 0; k < 2; k++)
            {
                // The block lands as the blades meet: the snip starts at 0.02 and scrapes for 0.1,
                // hence 0.12. Change Scrape and this offset together.
                Drums.Block(c.L, SoundCanvas.Samples(0.12 + k * 0.8), 0.7, 320, 0.07, ref rng);
                One(c, 0.02 + k * 0.8, new Snip(Scrape: 0.1, BandLo: 1200, BandHi: 3000, Click: 1700, ClickDecay: 0.06, ClickLevel: 0.8, Crunch: 1.5, CrunchBand: 1200), ref rng);
            }
        }, lufs: SoundBook.SpikyLufs, emoji: "🌿");
        b.Add("Hair Trim", 1.6, Snips(new Snip(Scrape: 0.11, Crunch: 3.0, CrunchBand: 3500, ScrapeLevel: 0.8, Click: 5200, ClickLevel: 0.35), 3.0, 4, 0.15), lufs: SoundBook.SpikyLufs);
        b.Add("Nail Clipper", 1.5, c =>
        {
            var rng = c.Fork(0);
            for (int k = 0; k < 3; k++)
            {
                double at = 0.02 + k * 0.45;
                // Squeeze (the nail creaks), snap, and the lever's metal rings briefly.
                One(c, at, new Snip(Scrape: 0.08, BandLo: 1500, BandHi: 4000, ScrapeLevel: 0.5, Crunch: 1.5, CrunchBand: 3000, Click: 5200, ClickDecay: 0.02, ClickLevel: 0.9), ref rng);
                // Struck 5 ms after the snap, which the block and One's click share at 0.08, the
                // length of the scrape.
                Modal.Strike(c.L, SoundCanvas.Samples(at + 0.085), 2600, [new(1, 1, 0.12), new(2.2, 0.5, 0.06)], 0.3, ref rng);
                Drums.Block(c.L, SoundCanvas.Samples(at + 0.08), 0.6, 900, 0.03, ref rng);
            }
            Reverb.Apply(c.L, 0.3, 0.6, 0.65);
        }, lufs: SoundBook.SpikyLufs, emoji: "💅");
        // Ring at 0 makes Stroke skip its ringing strike, so the close stays dull.
        b.Add("Fabric Cutting", 2.0, c =>
        {
            var rng = c.Fork(0);
            // Long strokes dragging through cloth: a lower, duller rub and a soft close.
            for (int k = 0; k < 2; k++)
                ScissorsModels.Stroke(c, 0.02 + k * 0.9, new ScissorsModels.Rub(Seconds: 0.62, ModeLo: 1250, ModeHi: 2100, SlipRate: 900, Level: 0.55,
                    Click: 2600, ClickDecay: 0.04, ClickLevel: 0.4, Ring: 0, Grit: 0.45), ref rng);
        }, lufs: SoundBook.SpikyLufs, emoji: "🧵", mechanism: "friction");
    }
}
