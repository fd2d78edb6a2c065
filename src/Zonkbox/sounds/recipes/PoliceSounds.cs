using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>Electronic sirens: square wave, horn band-pass near 1.8 kHz, saturation and a 5 kHz low-pass; all loop.</summary>
internal static class PoliceSounds
{
    private sealed record Tone(double Band = 1800, double BandQ = 1.0, double Drive = 3, double LowPass = 5000, double Duty = 0.5);

    /// <summary>0..1..0 over one period: quick rise and slower fall, smooth at both ends.</summary>
    private static double Sweep(double phase, double rise)
    {
        phase -= Math.Floor(phase);
        return phase < rise ? Math.Sin(Math.PI / 2 * phase / rise) : Math.Cos(Math.PI / 2 * (phase - rise) / (1 - rise));
    }

    /// <summary>
    /// A pitch path worked out once for both passes of a loop, with the scale that tunes it to a whole
    /// number of cycles over the loop (as <see cref="LoopRender.Tune"/> reckons it).
    /// </summary>
    private static (double[] Hz, double Scale) PitchPath(int n, Func<double, double> hz)
    {
        var path = new double[n];
        double cycles = 0;
        for (int i = 0; i < n; i++) { path[i] = hz(i * SoundCanvas.Dt); cycles += path[i]; }
        cycles *= SoundCanvas.Dt;
        return (path, cycles < 0.5 ? 1 : Math.Round(cycles) / cycles);
    }

    private static SoundRecipe Siren(Func<double, double> hz, Tone tone, Func<double, double>? rumble = null) => c =>
    {
        int n = c.Frames;
        var (path, k) = PitchPath(n, hz);
        var (rpath, kr) = rumble is null ? (path, 1.0) : PitchPath(n, rumble);
        bool rumbles = rumble is not null;
        var osc = new Osc(0); var rosc = new Osc(0);
        var bp = Biquad.BandPass(tone.Band, tone.BandQ);
        var lp = Biquad.LowPass(tone.LowPass, 0.7);
        var rlp = Biquad.LowPass(900, 0.7);
        float drive = (float)tone.Drive;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                float x = osc.Pulse(path[i] * k, tone.Duty);
                float y = lp.Process(Shape.Sat(bp.Process(x) * drive) + 0.15f * x);
                if (rumbles) y = y * 0.6f + rlp.Process(Shape.Sat(rosc.Square(rpath[i] * kr) * 2f)) * 0.9f;
                if (pass == 1) c.L[i] = y;
            }
    };

    private static double Wail(double t) => 650 * Math.Pow(1500.0 / 650, Sweep(t / 4.8, 0.55));
    private static double Yelp(double t) => 650 * Math.Pow(1500.0 / 650, Sweep(t / 0.3, 0.6));

    public static void Fill(SoundBook b)
    {
        b.Add("Wail Siren", 4.8, Siren(Wail, new Tone()), loop: true);
        b.Add("Yelp Siren", 4.8, Siren(Yelp, new Tone(Drive: 4)), loop: true);
        b.Add("Hi-Lo Siren", 4.4, TwoToneHorns, loop: true, emoji: "🚑", mechanism: "brass");
        b.Add("Rumbler", 4.8, Siren(t => 180 * Math.Pow(2, Sweep(t / 0.6, 0.6)), new Tone(Band: 500, BandQ: 0.7, Drive: 5, LowPass: 1500)), loop: true);
        b.Add("Pass-By", 8.0, PassBy, loop: true, stereo: true);
        b.Add("Piercer", 4.0, Siren(t => 700 * Math.Pow(1600.0 / 700, Sweep(t / 0.125, 0.5)), new Tone(Band: 2200, BandQ: 1.2, Drive: 4)), loop: true);
        b.Add("Wail and Rumbler", 4.8, Siren(Wail, new Tone(), t => Wail(t) * 0.26), loop: true);
        b.Add("Old Motor Siren", 6.0, MotorSiren, loop: true, emoji: "📢", mechanism: "rotor");
    }

    /// <summary>A car with a yelping siren drives past: Doppler shift, 1/r level, pan and air damping.</summary>
    private static void PassBy(SoundCanvas c)
    {
        int n = c.Frames;
        const double v = 22, d = 6, sound = 343, period = 8.0;
        double X(double t) => v * (t - period / 2);
        double R(double t) => Math.Sqrt(X(t) * X(t) + d * d);
        double F(double t) => Yelp(t) * sound / (sound + v * X(t) / R(t));
        // The pitch path is worked out once: tuned to whole cycles and read by both passes.
        var hz = new float[n];
        double cycles = 0;
        for (int i = 0; i < n; i++) { double f = F(i * SoundCanvas.Dt); hz[i] = (float)f; cycles += f; }
        cycles *= SoundCanvas.Dt;
        float k = (float)(Math.Round(cycles) / cycles);
        var osc = new Osc(0);
        var bp = Biquad.BandPass(1800, 1.0);
        // Both sides hear the same air damping; only the level and the pan differ.
        var lp = Biquad.LowPass(5000, 0.7);
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                double t = i * SoundCanvas.Dt;
                if ((i & 31) == 0) lp.SetLowPass(Math.Clamp(9000 * d / R(t), 1200, 6000), 0.7);
                float s = lp.Process(Shape.Sat(bp.Process(osc.Square(hz[i] * k)) * 3f));
                if (pass == 0) continue;
                double r = R(t), x = X(t);
                // Far away at the seam, so approach and departure join under the noise floor.
                double gain = d / r * Math.Sin(Math.PI * t / period);
                double pan = 0.5 + 0.5 * x / r;
                c.L[i] = s * (float)(gain * Math.Cos(pan * Math.PI / 2));
                c.R![i] = s * (float)(gain * Math.Sin(pan * Math.PI / 2));
            }
        }
        // Start with the car already coming, so a single tap is heard at once.
        LoopRender.Rotate(c.L, SoundCanvas.Samples(2.6));
        LoopRender.Rotate(c.R!, SoundCanvas.Samples(2.6));
    }

    /// <summary>
    /// A pair of compressed-air trumpets fed in turn by a rotary valve: each blows up from dark to
    /// blaring when its air arrives and dies away as the valve passes on to the other.
    /// </summary>
    private static void TwoToneHorns(SoundCanvas c)
    {
        int n = c.Frames;
        const double period = 1.1, overlap = 0.03;
                var lipHi = new LipBuzz(0); var lipLo = new LipBuzz(0.4);
        var bell = new[] { Biquad.Peak(1100, 1.3, 7), Biquad.Peak(2400, 1.8, 4) };
        var hp = Biquad.HighPass(280, 0.7);
        var lp = Biquad.LowPass(7000, 0.7);
        var hissBp = Biquad.BandPass(3500, 0.9);
        // Air to one trumpet over its half of the period: a quick swell and a slightly slower fade.
        static double Air(double p, double start)
        {
            double u = p - start; u -= Math.Floor(u);
            const double half = 0.5, rise = 0.05, fall = 0.07;
            if (u < rise) return Shape.Smooth(u / rise);
            if (u < half) return 1;
            if (u < half + fall + overlap) return 1 - Shape.Smooth((u - half) / (fall + overlap));
            return 0;
        }
        // The pitch sags a little while the air column fills; each trumpet's path is tuned to whole cycles over the loop.
        static double Pitch(double hz, double air) => air >= 1 ? hz : hz * Shape.Semis(-0.5 * (1 - air));
        double kHi = LoopRender.Tune(n, t => Pitch(659, Air(t / period, 0)));
        double kLo = LoopRender.Tune(n, t => Pitch(494, Air(t / period, 0.5)));
        for (int pass = 0; pass < 2; pass++)
        {
            var noise = new Noise(c.Fork(1));
            for (int i = 0; i < n; i++)
            {
                double p = i * SoundCanvas.Dt / period;
                double aHi = Air(p, 0), aLo = Air(p, 0.5);
                // A trumpet without air is silent: its cycle only runs on.
                float x = 0;
                if (aHi > 0) x += lipHi.Next(Pitch(659, aHi) * kHi, aHi, 0.8) * (float)aHi; else lipHi.Skip(Pitch(659, 0) * kHi);
                if (aLo > 0) x += lipLo.Next(Pitch(494, aLo) * kLo, aLo, 0.8) * (float)aLo; else lipLo.Skip(Pitch(494, 0) * kLo);
                x += hissBp.Process(noise.White()) * (float)(0.04 * (aHi + aLo));
                foreach (ref var f in bell.AsSpan()) x = f.Process(x);
                float y = lp.Process(hp.Process(Shape.Sat(x * 1.3f)));
                if (pass == 1) c.L[i] = y;
            }
        }
    }

    /// <summary>
    /// A mechanical siren: a motor spins a slotted rotor inside a slotted stator, chopping the air
    /// it blows into puffs; the puff rate is the pitch, so it howls up as the motor winds up and
    /// moans down as it coasts, with the rush of the air in every puff.
    /// </summary>
    private static void MotorSiren(SoundCanvas c)
    {
        int n = c.Frames;
        // The rotor's speed path is worked out once and read by both passes; its pitch is tuned to whole cycles.
        var speed = new float[n];
        var hz = new float[n];
        double cycles = 0;
        for (int i = 0; i < n; i++)
        {
            double sp = Math.Pow(Sweep(i * SoundCanvas.Dt / 6.0, 0.5), 1.3);
            double f = 300 * Math.Pow(3, sp);
            speed[i] = (float)sp; hz[i] = (float)f; cycles += f;
        }
        cycles *= SoundCanvas.Dt;
        double k = Math.Round(cycles) / cycles;
        var puffs = new PuffTrain(0, c.Fork(1));
        var horn = Biquad.Peak(1100, 0.9, 6);
        var throat = Biquad.BandPass(900, 0.6);
        var lp = Biquad.LowPass(4500, 0.7);
        var hp = Biquad.HighPass(160, 0.7);
        var wind = new Noise(c.Fork(2));
        var windBp = Biquad.BandPass(1400, 0.7);
        for (int pass = 0; pass < 2; pass++)
        {
            puffs.Reseed(c.Fork(1));
            wind = new Noise(c.Fork(2));
            for (int i = 0; i < n; i++)
            {
                double sp = speed[i];
                // Faster rotor, harder blast: narrower, stronger puffs and more rush.
                float flow = puffs.Next(hz[i] * k, 0.55 - 0.12 * sp, 0.35 + 0.3 * sp) * (float)(0.5 + 0.5 * sp);
                float x = throat.Process(flow) * 2.2f + flow * 0.5f;
                x = horn.Process(Shape.Sat(x * 1.6f));
                float y = lp.Process(hp.Process(x)) + windBp.Process(wind.White()) * (float)(0.03 + 0.05 * sp);
                if (pass == 1) c.L[i] = y;
            }
        }
    }
}
