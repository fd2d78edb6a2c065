/*
 * Fill registers workshop tool recipes, each a name, a length in seconds and a function that draws
 * on the canvas when the sound is made. The electric tools share Motor, which turns a curve of
 * speed over time into a buffer and mixes it in; the saw, the chainsaw and the sanding and spark
 * layers are written sample by sample instead. Hammering tools place struck blocks and ringing
 * partials at computed times. Filters and oscillators carry state from sample to sample, so they
 * are created before the loops that use them.
 */
using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>Workshop tools: motors with spin-up and load, strokes, and impacts.</summary>
internal static class ToolSounds
{
    /// <summary>A universal motor: gear whine at its speed, brush noise near 4 kHz, rattle, following a speed curve.</summary>
    private static void Motor(SoundCanvas c, double at, double seconds, Curve speedHz, double brush, double rattleHz, double rattle,
        ref Rng rng, double drive = 2, double body = 1500, float gain = 1)
    {
        var buf = c.NewBuffer(seconds);
        // The oscillators keep their own phase, so the pitch can follow the curve without clicks.
        var osc = new Osc(0); var gear = new Osc(0); var rat = new Osc(0);
        var bhp = Biquad.BandPass(4000, 1.2);
        var pk = Biquad.Peak(body, 1.5, 8);
        var lp = Biquad.LowPass(9000, 0.7);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i * SoundCanvas.Dt;
            double f = speedHz.At(t);
            // Below 60 Hz the motor fades with its speed, at 30 Hz to half level, so spin-up and
            // spin-down do not end in a loud slow buzz.
            double lvl = Math.Min(1, f / 60);
            // The gear whine sits at seven times the motor speed: 2310 Hz when the drill runs at
            // 330.
            float m = Shape.Sat((float)(osc.Pulse(f, 0.3) * drive)) * 0.4f + gear.Saw(f * 7) * 0.12f;
            float br = bhp.Process(rng.Bipolar()) * (float)(brush * lvl);
            // The rattle slows with the motor below 200 Hz and holds its full rate above. Each
            // turn of the ramp gives one noise burst that dies away as the ramp climbs.
            double r = rat.Ramp(rattleHz * Math.Min(1, f / 200));
            float rt = (float)(rattle * lvl * Math.Exp(-r * 10) * rng.Bipolar());
            // Attack, hold and release add up to 5 ms less than the buffer, so the sound has
            // closed before the buffer ends.
            buf[i] = lp.Process(pk.Process(m * (float)lvl + br + rt)) * Shape.Gate(t, 0.005, seconds - 0.06, 0.05);
        }
        c.MixCentre(buf, SoundCanvas.Samples(at), gain);
    }

    public static void Fill(SoundBook b)
    {
        b.Add("Power Drill", 3.2, c =>
        {
            var rng = c.Fork(0);
            // Spin up, bite into wood (speed sags), spin down.
            Motor(c, 0.02, 3.1, new Curve(0, 20, 0.35, 330, 0.9, 330, 1.1, 270, 2.1, 262, 2.3, 330, 2.5, 330, 3.1, 30), 0.35, 40, 0.3, ref rng);
        }, emoji: "🔩");
        b.Add("Hand Saw", 2.6, c =>
        {
            var rng = c.Fork(0);
            var bp = Biquad.BandPass(3000, 0.8);
            var wood = Biquad.Peak(900, 1.5, 9);
            var top = Biquad.LowPass(9000, 0.7);
            double rate = 2.2;
            for (int i = 0; i < SoundCanvas.Samples(2.4); i++)
            {
                double t = i * SoundCanvas.Dt;
                // Position within the current stroke, from 0 to 1.
                double ph = t * rate - Math.Floor(t * rate);
                // Even strokes push and odd ones pull back at 55 % level. At 0.5 s, 1.1 strokes
                // have passed, so the saw is a tenth into a pull.
                bool push = ((int)(t * rate) & 1) == 0;
                double env = Math.Sin(Math.PI * ph) * (push ? 1 : 0.55);
                // Teeth tick as they catch the grain, faster in the middle of the stroke.
                double tick = rng.Chance(0.004 + 0.01 * env) ? 4 : 0;
                // A tick makes a single noise sample five times as strong, and the filters ring it
                // out into a small click.
                float s = top.Process(wood.Process(bp.Process(rng.Bipolar() * (float)(1 + tick))));
                // The stroke's envelope comes after the filters, so the sound falls to nothing at
                // each turn of the blade.
                c.AddMono(i + 960, s * (float)(env * 0.8));
            }
        }, emoji: "🪚", mechanism: "friction");
        b.Add("Hammer Nails", 2.6, c =>
        {
            var rng = c.Fork(0);
            for (int k = 0; k < 6; k++)
            {
                double at = 0.02 + k * 0.4;
                // A damped thud under short metallic partials; the nail rings higher as it goes in.
                Drums.Block(c.L, SoundCanvas.Samples(at), 0.9, 230, 0.12, ref rng);
                // Twelve percent higher per blow, from 1600 Hz at the first to about 2820 at the
                // sixth.
                double f = 1600 * Math.Pow(1.12, k);
                Modal.Strike(c.L, SoundCanvas.Samples(at), f, [new(1, 1, 0.3), new(2.4, 0.6, 0.18), new(3.1, 0.5, 0.1)], 0.5, ref rng, attack: 0.002);
            }
            // Applied once, after all the blows are in place; inside the loop it would reverberate
            // the earlier ones again.
            Reverb.Apply(c.L, 0.35, 0.8, 0.7);
        }, emoji: "🔨", mechanism: "impact");
        b.Add("Impact Wrench", 2.4, c =>
        {
            var rng = c.Fork(0);
            for (int burst = 0; burst < 2; burst++)
            {
                double at = 0.02 + burst * 1.1;
                Motor(c, at, 0.8, new Curve(0, 50, 0.1, 260, 0.7, 260, 0.8, 60), 0.3, 20, 0, ref rng, gain: 0.5f);
                // The 22 blows a second start when the motor reaches full speed and stop about
                // when it begins to slow, 14 per burst.
                for (double t = 0.1; t < 0.72; t += 1 / 22.0)
                    Drums.Block(c.L, SoundCanvas.Samples(at + t), 0.4, 1900 + 200 * rng.Bipolar(), 0.02, ref rng);
            }
        }, emoji: "🔧");
        b.Add("Electric Screwdriver", 2.6, c =>
        {
            var rng = c.Fork(0);
            // The speed begins to drop at about 1.42 s on the canvas, just before the first clutch
            // click at 1.5, and the clicks carry on after the motor has stopped.
            Motor(c, 0.02, 1.8, new Curve(0, 20, 0.2, 150, 1.4, 140, 1.8, 20), 0.15, 0, 0, ref rng, drive: 1.4, body: 2200);
            // The clutch slips when the screw is home: rapid ratchet clicks.
            for (double t = 1.5; t < 2.3; t += 1 / 14.0) GunSounds.Click(c, t, 2800, 0.015, 0.25, (int)(t * 100));
        }, emoji: "🪛");
        b.Add("Chainsaw", 3.6, c =>
        {
            var rng = c.Fork(0);
            // Idle, a rev up to 150, a sag to 115 as if under load, then back to idle.
            var firing = new Curve(0, 45, 0.5, 45, 0.9, 140, 1.8, 150, 2.0, 115, 2.8, 120, 3.1, 50, 3.5, 45);
            var osc = new Osc(0);
            var exhaust = Biquad.BandPass(600, 1.2);
            var chain = Biquad.BandPass(3500, 1);
            var lp = Biquad.LowPass(6000, 0.7);
            for (int i = 0; i < SoundCanvas.Samples(3.5); i++)
            {
                double t = i * SoundCanvas.Dt;
                // A fresh wobble of about 3 % on each sample roughens the engine note.
                double f = firing.At(t) * (1 + 0.03 * rng.Bipolar());
                double ph = osc.Ramp(f);
                // A sharp peak at the start of each firing cycle that has died out before the
                // next. It also scales the exhaust noise, so the roughness comes in puffs.
                double pop = Math.Exp(-ph * 8);
                float s = exhaust.Process((float)(pop * 2 + rng.Bipolar() * 0.3 * pop));
                // The chain is silent at the 45 Hz idle, starts above 60 and reaches full level at
                // 150. Max stops the gain from going negative at idle.
                float ch = chain.Process(rng.Bipolar()) * (float)Math.Max(0, (f - 60) / 90) * 0.4f;
                c.AddMono(i + 960, lp.Process(Shape.Sat((s + ch) * 1.5f)) * Shape.Gate(t, 0.05, 3.35, 0.1));
            }
        }, emoji: "🌲", mechanism: "engine");
        b.Add("Jackhammer", 3.0, c =>
        {
            var rng = c.Fork(0);
            // Two runs of blows with a pause of about 0.4 s between them.
            foreach (var (from, to) in new[] { (0.02, 1.3), (1.7, 2.8) })
                for (double t = from; t < to; t += 1 / 21.0)
                {
                    Drums.Block(c.L, SoundCanvas.Samples(t), 0.6, 140, 0.04, ref rng);
                    // The pitch shifts by up to about 2 % so that repeated blows do not sound
                    // identical.
                    Modal.Strike(c.L, SoundCanvas.Samples(t), 1250 * (1 + 0.02 * rng.Bipolar()), [new(1, 1, 0.03), new(2.2, 0.5, 0.02)], 0.25, ref rng);
                    var hiss = c.NewBuffer(0.025);
                    var hp = Biquad.HighPass(2500, 0.7);
                    for (int i = 0; i < hiss.Length; i++) hiss[i] = hp.Process(rng.Bipolar()) * (float)(0.25 * Shape.Hann(i * SoundCanvas.Dt, 0.025));
                    // The puff of air starts 15 ms after the blow and ends at 40 ms, before the
                    // next blow at about 48.
                    c.MixCentre(hiss, SoundCanvas.Samples(t + 0.015));
                }
        }, emoji: "⛏️", mechanism: "impact");
        b.Add("Orbital Sander", 3.0, c =>
        {
            var rng = c.Fork(0);
            Motor(c, 0.02, 2.9, new Curve(0, 30, 0.3, 200, 2.6, 200, 2.9, 40), 0.1, 0, 0, ref rng, drive: 1.2, body: 400, gain: 0.6f);
            var bp = Biquad.BandPass(3500, 0.6);
            for (int i = 0; i < SoundCanvas.Samples(2.8); i++)
            {
                double t = i * SoundCanvas.Dt;
                // The 200 matches the motor's steady speed above, so the grit pulses once per
                // turn; change the two together.
                double orbit = 0.6 + 0.4 * Math.Sin(2 * Math.PI * 200 * t);
                double stroke = 0.7 + 0.3 * Math.Sin(2 * Math.PI * 1.2 * t);
                c.AddMono(i + 10000, bp.Process(rng.Bipolar()) * (float)(orbit * stroke * 0.6 * Shape.Gate(t, 0.2, 2.4, 0.2)));
            }
        }, emoji: "🪵");
        b.Add("Angle Grinder", 3.2, c =>
        {
            var rng = c.Fork(0);
            // The dip from 183 to about 155 is the disc under load. The sparks below run from 1.1
            // to 2.6 s to cover it, so move both together.
            var speed = new Curve(0, 30, 0.5, 183, 1.0, 183, 1.2, 160, 2.4, 155, 2.6, 183, 3.1, 60);
            Motor(c, 0.02, 3.1, speed, 0.2, 0, 0, ref rng, drive: 3, body: 2700);
            // Sparks while the disc bites the metal.
            var hp = Biquad.HighPass(4500, 0.7);
            var top = Biquad.LowPass(11000, 0.7);
            for (int i = 0; i < SoundCanvas.Samples(1.5); i++)
            {
                double t = i * SoundCanvas.Dt;
                // The random factor, between 0.6 and 1, varies the level from sample to sample and
                // makes the hiss grainier.
                c.AddMono(i + SoundCanvas.Samples(1.1), top.Process(hp.Process(rng.Bipolar())) * (float)(0.5 * Shape.Gate(t, 0.08, 1.3, 0.12) * (0.6 + 0.4 * rng.NextDouble())));
            }
        }, emoji: "⚙️");
    }
}
