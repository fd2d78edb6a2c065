/*
 * Builds clipper recipes and adds them to a SoundBook. Fill pairs a name with either a Clipper
 * record of settings handed to Loop, or a call to RotaryTrimmer or HandClipper for the other
 * mechanisms. Loop returns a closure that, given a canvas, plans load and pitch for each sample
 * and then renders the span twice through the same oscillators and filters. The first pass only
 * settles their state and the second is written to c.L, so the filters meet the loop start already
 * ringing from its end.
 */
using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>Clippers: mains-locked magnetic buzz with blade chatter, cordless rotary motors, and a hand clipper; all loop seamlessly.</summary>
internal static class HairClipperSounds
{
    /// <summary>
    /// The defaults are themselves the Barber Clipper, which Fill builds with no overrides, and
    /// they fill in whatever another preset leaves unset, so changing one can alter several sounds.
    /// </summary>
    private sealed record Clipper
    {
        public double Buzz { get; init; } = 100;
        public double Hum { get; init; } = 50;
        public double HumLevel { get; init; } = 0.3;
        public double Drive { get; init; } = 2.5;
        public double SawMix { get; init; } = 0.6;
        public (double F, double Q, double Db)[] Body { get; init; } = [(750, 2, 8), (2400, 3, 6)];
        public double Chatter { get; init; } = 0.35;
        public double ChatterLo { get; init; } = 2000;
        public double ChatterHi { get; init; } = 6000;
        public double ChatterSharp { get; init; } = 6;
        public double Whine { get; init; }
        public double WhineLevel { get; init; }
        public double Rattle { get; init; }
        public double RattleLevel { get; init; }
        /// <summary>Seconds per cutting stroke (0: idle), when the blades bog down in hair.</summary>
        public double Stroke { get; init; }
        /// <summary>
        /// Scales the pitch sag, crunch and volume dip, so it does nothing while Stroke is 0. Keep
        /// it below 5, where the output gain 1 - 0.2 * LoadDepth reaches 0 at full load.
        /// </summary>
        public double LoadDepth { get; init; } = 1;
        public double LowPass { get; init; } = 9000;
    }

    private static SoundRecipe Loop(Clipper p) => c =>
    {
        int n = c.Frames;
        double strokeHz = p.Stroke > 0 ? LoopRender.Snap(1 / p.Stroke, n) : 0;
        // The sine runs at half the stroke rate with its negative half cut to 0, so a loaded
        // stroke alternates with a free one of equal length. With Stroke 0.75 in a 3-second loop,
        // load peaks at 0.375 s, rests from 0.75 to 1.5 s, then rises again.
        double Load(double t) => strokeHz > 0 ? Math.Pow(Math.Max(0, Math.Sin(Math.PI * strokeHz * t)), 4) : 0;
        // The load and the buzz's pitch under it are worked out once for both passes; the pitch is
        // tuned to whole cycles over the loop (as LoopRender.Tune reckons it).
        var loads = new double[n];
        var buzzHz = new double[n];
        double cycles = 0;
        for (int i = 0; i < n; i++)
        {
            loads[i] = Load(i * SoundCanvas.Dt);
            buzzHz[i] = p.Buzz * (1 - 0.035 * p.LoadDepth * loads[i]);
            cycles += buzzHz[i];
        }
        cycles *= SoundCanvas.Dt;
        // One factor scales the entire pitch curve, so the sag keeps its shape: 296.4 cycles
        // become 296 through about 0.9987. Under half a cycle, rounding would give 0 and stop the
        // buzz, so the pitch is left alone.
        double buzzScale = cycles < 0.5 ? 1 : Math.Round(cycles) / cycles;
        double hum = LoopRender.Snap(p.Hum, n), whine = p.Whine > 0 ? LoopRender.Snap(p.Whine, n) : 0;
        double rattle = p.Rattle > 0 ? LoopRender.Snap(p.Rattle, n) : 0;
        var buzz = new Osc(0); var humOsc = new Osc(0.25); var whineOsc = new Osc(0); var rattleOsc = new Osc(0);
        var body = p.Body.Select(b => Biquad.Peak(b.F, b.Q, b.Db)).ToArray();
        var hp = Biquad.HighPass(35, 0.7);
        var lp = Biquad.LowPass(p.LowPass, 0.7);
        var chLo = Biquad.HighPass(p.ChatterLo, 0.7);
        var chHi = Biquad.LowPass(p.ChatterHi, 0.7);
        var crunch = Biquad.BandPass(3500, 0.8);
        for (int pass = 0; pass < 2; pass++)
        {
            // The noise is rebuilt from the same fork for each pass, while the oscillators and
            // filters, created outside this loop, carry their state across.
            var noise = new Noise(c.Fork(1));
            for (int i = 0; i < n; i++)
            {
                double load = loads[i];
                double ph = buzz.Phase;
                double b = p.SawMix * buzz.Saw(buzzHz[i] * buzzScale) + (1 - p.SawMix) * Math.Sin(2 * Math.PI * ph);
                float x = Shape.Sat((float)(b * p.Drive));
                x += (float)(p.HumLevel * humOsc.Sine(hum));
                // Blades chatter in time with the buzz: noise gated by a sharpened cosine of its phase.
                double gate = Math.Pow(0.5 + 0.5 * Math.Cos(2 * Math.PI * ph), p.ChatterSharp);
                float w = noise.White();
                float chatter = chHi.Process(chLo.Process(w)) * (float)(p.Chatter * gate * 3);
                float cut = crunch.Process(w) * (float)(load * 0.8 * p.LoadDepth * (0.3 + gate));
                float y = x;
                foreach (ref var f in body.AsSpan()) y = f.Process(y);
                if (whine > 0) y += (float)(p.WhineLevel * whineOsc.Sine(whine * (1 - 0.02 * load)));
                if (rattle > 0)
                {
                    double r = rattleOsc.Ramp(rattle);
                    y += (float)(p.RattleLevel * Math.Exp(-r * 12) * chHi.Process(w) * 4);
                }
                y = lp.Process(hp.Process(y * 0.5f + chatter + cut));
                // With LoadDepth 2.2, full load drops the output to 0.56 of its level.
                if (pass == 1) c.L[i] = y * (float)(1 - 0.2 * p.LoadDepth * load);
            }
        }
    };

    public static void Fill(SoundBook b)
    {
        b.Add("Barber Clipper", 3.0, Loop(new Clipper()), loop: true);
        b.Add("Buzz Cut", 3.0, Loop(new Clipper
        {
            Buzz = 120, Hum = 60, HumLevel = 0.15, Drive = 3.5, Body = [(1100, 2.5, 9), (3200, 3, 7)], Chatter = 0.55, ChatterSharp = 10,
        }), loop: true);
        b.Add("Beard Trimmer", 3.0, RotaryTrimmer.Loop(new RotaryMotor
        {
            Rpm = 6600, Commutations = 6, CanRing = 3400, CommLevel = 0.7, Shake = 0.15, Chatter = 0.35, ChatterLo = 3000, ChatterHi = 8000,
            Body = [(1500, 2.5, 7)], BrushHiss = 0.12,
        }), loop: true, emoji: "🧔", mechanism: "rotary");
        b.Add("Heavy Duty Clipper", 3.0, Loop(new Clipper
        {
            Buzz = 100, Hum = 50, HumLevel = 0.55, Drive = 5, SawMix = 0.9, Body = [(420, 1.5, 9), (1800, 2, 5)], Chatter = 0.3,
            Rattle = 25, RattleLevel = 0.25, LowPass = 6000,
        }), loop: true);
        b.Add("Clipper Cutting Hair", 3.0, Loop(new Clipper
        {
            Buzz = 100, Hum = 50, HumLevel = 0.25, Drive = 3, Body = [(650, 2, 8), (2000, 3, 6)], Chatter = 0.45, Stroke = 0.75, LoadDepth = 2.2,
        }), loop: true);
        b.Add("Pet Clipper", 3.0, RotaryTrimmer.Loop(new RotaryMotor
        {
            // A big, slow, well-damped motor through a gear: a low growl with the teeth working through fur.
            Rpm = 3300, Commutations = 3, CanRing = 1500, CommLevel = 0.5, Shake = 0.35, Chatter = 0.5, ChatterLo = 1200, ChatterHi = 4000,
            Body = [(320, 1.3, 8), (900, 2, 4)], BrushHiss = 0.05, Wander = 0.02, LowPass = 5000,
        }), loop: true, emoji: "🐕", mechanism: "rotary");
        b.Add("Nose Trimmer", 3.0, RotaryTrimmer.Loop(new RotaryMotor
        {
            // A tiny motor spinning a cutter at speed: a thin high whine and a sizzle of brushes.
            Rpm = 11400, Commutations = 3, CanRing = 5200, CommLevel = 0.7, Shake = 0.12, Chatter = 0.2, ChatterLo = 5000, ChatterHi = 12000,
            Body = [(2700, 3, 9)], BrushHiss = 0.2, Wander = 0.018, LowPass = 15000,
        }), loop: true, emoji: "👃", mechanism: "rotary");
        // 2.2 strokes a second over 3 seconds is 6.6, which HandClipper rounds to 7 so that whole
        // strokes fill the loop; the real rate is about 2.33 a second.
        b.Add("Vintage Clipper", 3.0, HandClipper.Loop(2.2, 14, 3600), loop: true, mechanism: "shear");
    }
}
