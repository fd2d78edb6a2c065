/*
 * Layers airflow, fan tone, motor hum and whine under a single speed curve to make hair dryers.
 * Fill hands a Dryer of settings to Loop, or calls DryerModels where another mechanism carries the
 * sound. Loop samples the curve once, tunes the blade and whine pitches to it, then runs two
 * passes over the same oscillators and filters: the first settles their state, the second writes
 * c.L. A curve that ended away from its starting value would make level and pitch jump at each
 * repeat.
 */
using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>Hair dryers: band-passed pink airflow with a faint blade-pass tone and motor hum, and a few heard for their fan, motor or rattle; all loop seamlessly.</summary>
internal static class HairDryerSounds
{
    private sealed record Dryer
    {
        public double FlowLo { get; init; } = 500;
        public double FlowHi { get; init; } = 4000;
        public double Flow { get; init; } = 1;
        public double Blade { get; init; } = 420;
        public double BladeLevel { get; init; } = 0.08;
        public double Hum { get; init; } = 100;
        public double HumLevel { get; init; } = 0.1;
        public double Whine { get; init; } = 2100;
        public double WhineLevel { get; init; } = 0.03;
        /// <summary>Speed over the loop (1 = full); must start and end equal.</summary>
        public Func<double, double>? Speed { get; init; }
        public double Muffle { get; init; } = 12000;
    }

    private static SoundRecipe Loop(Dryer d) => c =>
    {
        int n = c.Frames;
        double T = c.Seconds;
        Func<double, double> speed = d.Speed ?? (_ => 1.0);
        // The speed path is worked out once for both passes; the blade and whine pitches riding on it
        // are tuned to whole cycles over the loop (as LoopRender.Tune reckons it).
        var speeds = new double[n];
        double bladeCycles = 0, whineCycles = 0;
        for (int i = 0; i < n; i++)
        {
            // The curve is given its position in the loop, from 0 to just under 1, not a time in
            // seconds.
            speeds[i] = speed(i * SoundCanvas.Dt / T);
            bladeCycles += d.Blade * speeds[i];
            whineCycles += d.Whine * speeds[i];
        }
        // Turns summed frequencies into cycles and returns the factor that makes them whole:
        // 1151.8 cycles need about 1.00017 to reach 1152. Under half a cycle the factor is 1,
        // since rounding to 0 would stop the tone.
        static double Whole(double cycles) { cycles *= SoundCanvas.Dt; return cycles < 0.5 ? 1 : Math.Round(cycles) / cycles; }
        double kb = Whole(bladeCycles), kw = Whole(whineCycles);
        double hum = LoopRender.Snap(d.Hum, n);
        var blade = new Osc(0); var whine = new Osc(0); var humO = new Osc(0);
        var hp = Biquad.HighPass(d.FlowLo, 0.7); var lp = Biquad.LowPass(d.FlowHi, 0.7);
        var body = Biquad.Peak(Math.Sqrt(d.FlowLo * d.FlowHi), 0.8, 4);
        var muffle = Biquad.LowPass(d.Muffle, 0.7);
        var flutter = Biquad.LowPass(12, 0.7);
        // Centred on twice the full-speed blade pitch, 840 Hz by default, and stays there when the
        // speed changes.
        var bladeBp = Biquad.BandPass(d.Blade * 2, 4);
        for (int pass = 0; pass < 2; pass++)
        {
            var noise = new Noise(c.Fork(1));
            for (int i = 0; i < n; i++)
            {
                double sp = speeds[i];
                float p = noise.Pink();
                // Turbulence: the airflow level breathes a little at random.
                float turb = 1 + 3f * flutter.Process(noise.White());
                // Airflow follows the square of speed while the tones follow it directly, so at
                // half speed the air falls to a quarter and the blade to a half.
                float air = body.Process(lp.Process(hp.Process(p))) * turb * (float)(d.Flow * sp * sp * 2.5);
                float tone = blade.Sine(d.Blade * sp * kb) * (float)(d.BladeLevel * sp * 2.5) + bladeBp.Process(p) * (float)(d.BladeLevel * sp * 4);
                // The hum keeps its pitch at any speed and only its level moves, reaching full
                // from a third of full speed; at 0.02 it is down to 0.06.
                float motor = (float)((humO.Sine(hum) + 0.4 * Math.Sin(2 * Math.PI * 2 * humO.Phase)) * d.HumLevel * Math.Min(1, sp * 3));
                float wh = whine.Sine(d.Whine * sp * kw) * (float)(d.WhineLevel * sp * 2.5);
                float y = muffle.Process(air + tone + motor + wh);
                if (pass == 1) c.L[i] = y;
            }
        }
    };

    public static void Fill(SoundBook b)
    {
        b.Add("High Setting", 4.0, Loop(new Dryer { FlowLo = 600, FlowHi = 5000, Flow = 1.2 }), loop: true, emoji: "🔥");
        b.Add("Low Setting", 4.0, Loop(new Dryer { FlowLo = 350, FlowHi = 2200, Flow = 0.8, Blade = 230, BladeLevel = 0.12, HumLevel = 0.2, Whine = 1150, WhineLevel = 0.02 }), loop: true);
        b.Add("Travel Dryer", 4.0, DryerModels.Fan(21000, 9, 2600, 0.25), loop: true, emoji: "🧳", mechanism: "fan");
        b.Add("Salon Dryer", 4.0, Loop(new Dryer { FlowLo = 300, FlowHi = 4500, Flow = 1.5, Blade = 330, BladeLevel = 0.06, Hum = 50, HumLevel = 0.25, Whine = 1650, WhineLevel = 0.04 }), loop: true, emoji: "💈");
        b.Add("Hood Dryer", 4.0, DryerModels.Motor(50, 560, 0.3, 1.0), loop: true, emoji: "👵", mechanism: "motor");
        // Over 4 seconds the curve idles at 0.02 until 0.2 s, reaches full speed at 0.5 s, holds
        // to 2.8 s and coasts back to 0.02 by 3.6 s, so both ends of the loop agree.
        b.Add("On and Off", 4.0, Loop(new Dryer
        {
            // Off at the seam: spin up, run, spin down, a moment of quiet.
            Speed = p => p < 0.05 ? 0.02 : p < 0.125 ? 0.02 + 0.98 * Shape.Smooth((p - 0.05) / 0.075) : p < 0.7 ? 1 : p < 0.9 ? 0.02 + 0.98 * Math.Pow(1 - (p - 0.7) / 0.2, 2) : 0.02,
        }), loop: true, emoji: "🔌");
        // Two whole cosine cycles fit the loop, so speed starts and ends at 1 and dips to 0.5 at 1
        // s and 3 s.
        b.Add("Cool Shot Pulses", 4.0, Loop(new Dryer
        {
            FlowLo = 500, FlowHi = 3500, Blade = 380, HumLevel = 0.04, WhineLevel = 0.05,
            Speed = p => 0.75 + 0.25 * Math.Cos(2 * Math.PI * 2 * p),
        }), loop: true, emoji: "❄️");
        b.Add("Rattling Old Dryer", 4.0, c =>
        {
            // Loop assigns c.L instead of adding to it, so it has to run before Rattle or it would
            // wipe the rattle out.
            Loop(new Dryer
            {
                FlowLo = 500, FlowHi = 3000, Flow = 0.5, Blade = 280, BladeLevel = 0.1, HumLevel = 0.3, Whine = 1400, WhineLevel = 0.05,
                Speed = p => 1 + 0.03 * Math.Sin(2 * Math.PI * 3 * p),
            })(c);
            DryerModels.Rattle(c, 31, 0.7);
        }, loop: true, emoji: "🧓", mechanism: "rattle");
    }
}
