using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

internal static class GunSounds
{
    /// <summary>
    /// One report as a broadband blast: a 1-3 ms noise impulse, a noisy body ringing through a few
    /// resonances between 500 Hz and 3 kHz, a low muzzle thump, then the room: early reflections and
    /// a diffuse tail that darkens as it dies.
    /// </summary>
    internal sealed record Shot
    {
        public double ImpulseMs { get; init; } = 2;
        public double Crack { get; init; } = 1.0;
        public double BodyMs { get; init; } = 45;
        public double[] Resonances { get; init; } = [720, 1350, 2500];
        public double ResonanceQ { get; init; } = 2.2;
        public double BodyLevel { get; init; } = 1.0;
        public double Bright { get; init; } = 8000;
        public double Thump { get; init; } = 110;
        public double ThumpTime { get; init; } = 0.035;
        public double ThumpLevel { get; init; } = 0.6;
        public double Room { get; init; } = 0.7;
        public double RoomLevel { get; init; } = 0.3;
        public double RoomDark { get; init; } = 2500;
        public double[] Reflections { get; init; } = [0.009, 0.017, 0.026, 0.041];
    }

    internal static float[] Fire(Shot s, ref Rng rng)
    {
        double bodyLen = s.BodyMs / 1000 * 3;
        int n = SoundCanvas.Samples(Math.Max(bodyLen, s.ThumpTime * 5) + s.Reflections.DefaultIfEmpty(0).Max() + s.Room * 1.1 + 0.02);
        var dry = new float[n];
        var res = s.Resonances.Select(f => Biquad.BandPass(f, s.ResonanceQ)).ToArray();
        var bright = Biquad.LowPass(s.Bright, 0.7);
        double imp = s.ImpulseMs / 1000, body = s.BodyMs / 1000;
        int dn = SoundCanvas.Samples(Math.Max(bodyLen, s.ThumpTime * 5));
        double ph = 0;
        for (int i = 0; i < dn; i++)
        {
            double t = i * SoundCanvas.Dt;
            float w = rng.Bipolar();
            double impulse = w * Math.Exp(-t / (imp / 2.5)) * s.Crack * 0.9;
            double bodyEnv = Math.Min(1, t / 0.0008) * Math.Exp(-6.9 * t / body);
            double rung = 0;
            foreach (ref var r in res.AsSpan()) rung += r.Process(w);
            double noisy = (rung * 1.9 + w * 0.35) * bodyEnv * s.BodyLevel;
            ph += s.Thump * (1 - 0.35 * Math.Min(1, t / s.ThumpTime)) * SoundCanvas.Dt;
            double thump = Math.Sin(2 * Math.PI * ph) * Math.Min(1, t / 0.001) * Math.Exp(-t / s.ThumpTime) * s.ThumpLevel;
            dry[i] = Shape.Sat((float)(1.7 * (bright.Process((float)(impulse + noisy)) + thump)));
        }
        var dst = (float[])dry.Clone();
        // Early reflections: duller copies off the nearest walls.
        var wall = Biquad.LowPass(s.RoomDark * 1.6, 0.6);
        for (int e = 0; e < s.Reflections.Length && s.RoomLevel > 0; e++)
        {
            int off = SoundCanvas.Samples(s.Reflections[e]);
            float g = (float)(s.RoomLevel * 1.2 * Math.Pow(0.75, e));
            wall.Reset();
            for (int i = 0; i < dn && off + i < n; i++) dst[off + i] += wall.Process(dry[i]) * g;
        }
        // The diffuse tail: noise that follows the report's energy and decays over Room seconds.
        if (s.RoomLevel > 0)
        {
            var dark = Biquad.LowPass(s.RoomDark, 0.7);
            var low = Biquad.HighPass(120, 0.7);
            int from = SoundCanvas.Samples(s.Reflections.DefaultIfEmpty(0.01).First());
            for (int i = from; i < n; i++)
            {
                double t = (i - from) * SoundCanvas.Dt;
                double env = Math.Min(1, t / 0.02) * Math.Exp(-6.9 * t / s.Room);
                dst[i] += low.Process(dark.Process(rng.Bipolar())) * (float)(s.RoomLevel * 0.5 * env);
            }
        }
        return dst;
    }

    private static void Shots(SoundCanvas c, Shot s, params double[] at)
    {
        for (int k = 0; k < at.Length; k++)
        {
            var rng = c.Fork(k);
            c.MixCentre(Fire(s, ref rng), SoundCanvas.Samples(at[k]), (float)(1 - 0.06 * (k % 3)));
        }
    }

    /// <summary>A paper cap going off: a handful of sparks a fraction of a millisecond apart, rung by the barrel, then a fizz.</summary>
    private static void CapSnap(Span<float> buf, int at, ref Rng rng)
    {
        var barrel = Biquad.BandPass(3300, 2.5);
        var air = Biquad.HighPass(1800, 0.7);
        var fizzHp = Biquad.HighPass(4500, 0.7);
        int n = Math.Min(SoundCanvas.Samples(0.09), buf.Length - at);
        Span<int> sparks = stackalloc int[5];
        int s0 = 0;
        for (int k = 0; k < sparks.Length; k++) { sparks[k] = s0; s0 += 5 + rng.Int(16); }
        var shell = Biquad.BandPass(950, 5);
        for (int i = 0; i < n; i++)
        {
            double spark = 0;
            foreach (int sp in sparks)
                if (i >= sp) spark += Math.Exp(-(i - sp) / 5.0) * (sp == 0 ? 0.35 : 0.25);
            // The powder burns for a few milliseconds after the sparks, then fizzes out.
            double t = i * SoundCanvas.Dt;
            double flash = Math.Min(1, t / 0.0005) * Math.Exp(-t / 0.012) * 0.9;
            double x = rng.Bipolar() * (spark + flash);
            double fizz = fizzHp.Process(rng.Bipolar()) * 0.3 * Math.Min(1, i / 96.0) * Math.Exp(-t / 0.035);
            buf[at + i] += (float)(air.Process((float)x) * 1.6 + barrel.Process((float)x) * 3.5 + shell.Process((float)x) * 4 + fizz);
        }
    }

    /// <summary>A metallic click: a few inharmonic partials over a short noise tick.</summary>
    internal static void Click(SoundCanvas c, double at, double f, double decay, double gain, int salt)
    {
        var rng = c.Fork(salt);
        var buf = c.NewBuffer(decay * 2 + 0.01);
        Modal.Strike(buf, 0, f, [new(1, 1, decay), new(1.73, 0.7, decay * 0.7), new(2.91, 0.5, decay * 0.4)], gain, ref rng);
        var hp = Biquad.HighPass(1500, 0.7);
        for (int i = 0; i < 900 && i < buf.Length; i++) buf[i] += hp.Process(rng.Bipolar()) * (float)(gain * 1.8 * Math.Exp(-i / 120.0));
        c.MixCentre(buf, SoundCanvas.Samples(at));
    }

    public static void Fill(SoundBook b)
    {
        const double L = SoundBook.SpikyLufs;
        b.Add("Pistol", 1.0, c => Shots(c, new Shot(), 0.0), lufs: L, mechanism: "blast");
        b.Add("Rifle", 1.6, c => Shots(c, new Shot
        {
            // The supersonic crack: a sharper, brighter impulse and a long outdoor tail.
            ImpulseMs = 1, Crack = 1.5, BodyMs = 35, Resonances = [900, 1800, 3000], Bright = 12000, Thump = 90,
            Room = 1.3, RoomLevel = 0.35, RoomDark = 3000, Reflections = [0.03, 0.07, 0.12],
        }, 0.0), lufs: L, mechanism: "blast");
        b.Add("Shotgun", 1.6, c =>
        {
            Shots(c, new Shot
            {
                ImpulseMs = 3, BodyMs = 75, Resonances = [480, 900, 1500], ResonanceQ = 1.6, BodyLevel = 1.3, Bright = 6000,
                Thump = 75, ThumpTime = 0.05, ThumpLevel = 1.2, Room = 0.9, RoomLevel = 0.35, RoomDark = 2000,
            }, 0.0);
            // The pump: back and forward.
            Click(c, 0.95, 1900, 0.05, 0.5, 10);
            Click(c, 1.15, 2400, 0.06, 0.6, 11);
        }, lufs: L, mechanism: "blast");
        b.Add("Silenced Pistol", 1.0, c =>
        {
            // The can swallows the report: what is left is a puff of gas, the slide racing back and
            // slamming home on its spring, and the spent case tinkling on the floor.
            var rng = c.Fork(0);
            var buf = new float[c.Frames];
            var puff = SuppressedShot.Puff(new SuppressedShot.Can(), ref rng);
            puff.CopyTo(buf, 0);
            GunAction.Clack(buf, SoundCanvas.Samples(0.006), 2300, 0.025, 0.16, ref rng);
            GunAction.Spring(buf, SoundCanvas.Samples(0.01), 3400, 1500, 0.009, 3, 0.05);
            GunAction.Clack(buf, SoundCanvas.Samples(0.034), 1700, 0.04, 0.24, ref rng);
            // A small room: two dull reflections of the puff and the slide off the nearest walls.
            var wall = Biquad.LowPass(3000, 0.7);
            int reach = SoundCanvas.Samples(0.12);
            foreach (var (delay, g) in new[] { (0.007, 0.3f), (0.016, 0.18f) })
            {
                int off = SoundCanvas.Samples(delay);
                wall.Reset();
                for (int i = 0; i < reach; i++) c.L[off + i] += wall.Process(buf[i]) * g;
            }
            GunAction.Casing(buf, SoundCanvas.Samples(0.42), 4700, 0.12, ref rng);
            c.MixCentre(buf, 0);
        }, lufs: L, mechanism: "baffle");
        b.Add("Burst Fire", 1.3, c => Shots(c, new Shot
        {
            ImpulseMs = 1.5, Crack = 1.2, BodyMs = 32, Resonances = [820, 1600, 2700], Thump = 125, Room = 0.8, RoomLevel = 0.25,
        }, 0.0, 0.085, 0.17), lufs: L, mechanism: "blast");
        b.Add("Cap Gun", 0.9, c =>
        {
            // A toy's action: the plastic hammer falls on a paper cap, which pops in a few sharp sparks
            // through the little barrel; letting go of the trigger ratchets the next cap round.
            var rng = c.Fork(0);
            var buf = new float[c.Frames];
            for (int k = 0; k < 2; k++)
            {
                int at = SoundCanvas.Samples(k * 0.4);
                GunAction.Clack(buf, at, 1300, 0.02, 0.2, ref rng);
                CapSnap(buf, at + SoundCanvas.Samples(0.0015), ref rng);
                GunAction.Ratchet(buf, at + SoundCanvas.Samples(0.17), 3, 0.028, 2100, 0.12, ref rng);
                GunAction.Spring(buf, at + SoundCanvas.Samples(0.17), 2800, 1400, 0.007, 2, 0.02);
            }
            // Caps are fired indoors: a small room carries the snap.
            Reverb.Apply(buf, 0.5, 0.7, 0.72);
            c.MixCentre(buf, 0);
        }, lufs: L, emoji: "🎉", mechanism: "action");
        b.Add("Laser Blaster", 1.0, c =>
        {
            for (int k = 0; k < 2; k++)
            {
                var buf = c.NewBuffer(0.3);
                var m = new Osc(0); var car = new Osc(0);
                for (int i = 0; i < buf.Length; i++)
                {
                    double t = i * SoundCanvas.Dt;
                    double f = Shape.ExpLerp(2600 - k * 400, 240, t / 0.28);
                    double mod = m.Sine(f * 0.5) * 1.6 * Math.Exp(-t / 0.1);
                    double fade = Math.Min(1, (buf.Length - i) / 600.0);
                    buf[i] = (float)(Math.Sin(2 * Math.PI * car.Ramp(f) + mod) * Math.Exp(-t / 0.12) * Math.Min(1, t / 0.002) * fade);
                }
                c.MixCentre(buf, SoundCanvas.Samples(0.01 + k * 0.35));
            }
        }, lufs: -16.5, emoji: "🔫", mechanism: "fm");
        b.Add("Machine Gun", 1.8, c =>
        {
            var shot = new Shot { Crack = 0.9, BodyMs = 30, Resonances = [760, 1500, 2400], Thump = 140, Room = 0.6, RoomLevel = 0.18 };
            var times = Enumerable.Range(0, 11).Select(k => k * 0.088 + 0.004 * Math.Sin(k * 2.3) + 0.004).ToArray();
            Shots(c, shot, times);
            for (int k = 0; k < 4; k++) Click(c, 0.25 + k * 0.27, 4200 + 300 * k, 0.08, 0.08, 30 + k);
        }, lufs: L);
        b.Add("Western Ricochet", 1.6, c =>
        {
            Shots(c, new Shot { Room = 1.4, RoomLevel = 0.35, Reflections = [0.05, 0.4, 0.62], RoomDark = 2200 }, 0.0);
            var buf = c.NewBuffer(0.8);
            var o = new Osc(0);
            for (int i = 0; i < buf.Length; i++)
            {
                double t = i * SoundCanvas.Dt;
                double f = Shape.ExpLerp(4200, 1100, t / 0.75) * (1 + 0.01 * Math.Sin(2 * Math.PI * 31 * t));
                buf[i] = (float)(o.Sine(f) * Shape.Gate(t, 0.01, 0.25, 0.5) * 0.35);
            }
            c.MixCentre(buf, SoundCanvas.Samples(0.09));
        }, lufs: L, emoji: "🤠");
    }
}
