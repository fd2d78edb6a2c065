/*
 * Adds the toilet and plumbing sounds to a SoundBook, each with a name, a length and a drawing
 * callback. Some callbacks just give FlushSynth.Flush a changed plan; others render noise, valve,
 * siphon or bubble buffers and mix them at fixed offsets. Where one generator passes by ref
 * through several steps, their order decides the random numbers each gets.
 */
using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

internal static class FlushSounds
{
    public static void Fill(SoundBook b)
    {
        b.Add("Classic Flush", 5.5, c => FlushSynth.Flush(c, 0.02, new FlushPlan()));
        b.Add("Power Flush", 2.6, c => FlushSynth.Flush(c, 0.02, new FlushPlan
        {
            Rush = 1.6, RushAttack = 0.08, RushLevel = 1.4, BandLo = 400, BandHi = 3500, SwirlHz = 1.0, Bubbles = 40, Refill = 0.5, RefillLevel = 0.08,
        }), emoji: "💪");
        b.Add("Old Tank Flush", 6.5, c =>
        {
            // Only the chain's timing and pitch jitter come from here; each click forks its own
            // noise from salts 40 to 45. The last starts by 0.02 + 5 * 0.045 + 0.01 = 0.255 s,
            // before the water at 0.45 s.
            var rng = c.Fork(5);
            // The chain rattles before the water comes down from the high tank.
            for (int k = 0; k < 6; k++) GunSounds.Click(c, 0.02 + k * 0.045 + 0.01 * rng.NextDouble(), 2600 + 500 * rng.NextDouble(), 0.03, 0.15, 40 + k);
            FlushSynth.Flush(c, 0.45, new FlushPlan { Rush = 3.8, RushAttack = 0.5, BandLo = 200, BandHi = 1500, Bubbles = 120, RadiusHi = 0.012, SwirlHz = 0.35, Refill = 1.6, Whistle = 1700, RefillLevel = 0.12, Clunk = false });
        }, emoji: "⛓️");
        b.Add("Airplane Toilet", 3.0, c =>
        {
            var rng = c.Fork(2);
            GunSounds.Click(c, 0.02, 1800, 0.02, 0.4, 1);
            var buf = c.NewBuffer(2.4);
            var bp = Biquad.BandPass(800, 1.2);
            var hp = Biquad.HighPass(300, 0.7);
            for (int i = 0; i < buf.Length; i++)
            {
                double t = i * SoundCanvas.Dt;
                if ((i & 31) == 0) bp.SetBandPass(Shape.ExpLerp(600, 2500, t / 1.2), 1.1);
                // Full level holds to 1.3 s, then falls to zero at 1.55 s; the floor at 0 keeps
                // the gain from going negative after that.
                double env = Shape.Smooth(t / 0.06) * (t < 1.3 ? 1 : Math.Max(0, 1 - (t - 1.3) / 0.25));
                buf[i] = (float)((bp.Process(rng.Bipolar()) * 1.5 + hp.Process(rng.Bipolar()) * 0.3) * env);
            }
            c.MixCentre(buf, SoundCanvas.Samples(0.15));
            var thunk = c.NewBuffer(0.2);
            Drums.Block(thunk, 0, 0.9, 120, 0.09, ref rng);
            // The roar, mixed in at 0.15 s, dies at 0.15 + 1.55 = 1.70 s, so the thunk lands in
            // its last 50 ms.
            c.MixCentre(thunk, SoundCanvas.Samples(1.65));
        }, emoji: "✈️");
        b.Add("Tank Refill", 4.5, c =>
        {
            var rng = c.Fork(0);
            c.MixCentre(FlushValveSynth.Render(4.4, ref rng), 0);
        }, emoji: "🚰", mechanism: "valve");
        b.Add("Clogged Gurgle", 4.5, c =>
        {
            // The lever goes, the water will not go down: the trap glugs, slowly at first, then hurried, then gives up.
            var rng = c.Fork(3);
            FlushSynth.Clunk(c, 0, ref rng, 0.3f);
            // The build rate peaks at 7 a second: from a middling reset of 0.125 to a threshold of
            // 1.05, a glug then takes about 0.13 s, against 0.2 s at 4.5.
            c.MixCentre(FlushSiphonSynth.Render(4.2, new Curve(0, 3, 1.0, 4.5, 2.4, 7, 3.4, 3, 4.2, 1.5), new Curve(0, 0, 0.1, 0.7, 0.8, 1, 3.3, 1, 4.2, 0), ref rng),
                SoundCanvas.Samples(0.12));
        }, emoji: "🪠", mechanism: "siphon");
        b.Add("Light Flush", 3.2, c =>
        {
            var rng = c.Fork(0);
            FlushSynth.Clunk(c, 0, ref rng);
            c.MixCentre(FlushSwirlSynth.Render(new SwirlPlan
            {
                Seconds = 2.9, Rate = new Curve(0, 150, 0.3, 650, 1.6, 500, 2.6, 90), Radius = new Curve(0, 0.003, 1.5, 0.0035, 2.6, 0.005),
                SwirlHz = 0.9, Amp = new Curve(0, 0, 0.25, 1, 1.7, 0.85, 2.6, 0.3, 2.9, 0),
            }, ref rng), SoundCanvas.Samples(0.1));
        }, mechanism: "bubble");
        b.Add("Public Urinal", 3.2, c =>
        {
            var rng = c.Fork(4);
            var beep = c.NewBuffer(0.08);
            for (int i = 0; i < beep.Length; i++) beep[i] = (float)(0.3 * Math.Sin(2 * Math.PI * 2800 * i * SoundCanvas.Dt) * Shape.Gate(i * SoundCanvas.Dt, 0.003, 0.06, 0.01));
            c.MixCentre(beep, SoundCanvas.Samples(0.02));
            // Refill = 0 turns the hiss layer off, and without the clunk there is no 0.12 s
            // lead-in, so the rush begins right at 0.25 s.
            FlushSynth.Flush(c, 0.25, new FlushPlan { Rush = 2.2, RushAttack = 0.05, BandLo = 1000, BandHi = 5000, SwirlHz = 0.3, Bubbles = 50, RadiusLo = 0.0008, RadiusHi = 0.003, Refill = 0, Clunk = false }, 1);
        }, emoji: "🚹");
    }
}
