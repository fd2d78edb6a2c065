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

    private static SoundRecipe Siren(Func<double, double> hz, Tone tone, Func<double, double>? rumble = null) => c =>
    {
        int n = c.Frames;
        double k = LoopRender.Tune(n, hz);
        double kr = rumble is null ? 1 : LoopRender.Tune(n, rumble);
        var osc = new Osc(0); var rosc = new Osc(0);
        var bp = Biquad.BandPass(tone.Band, tone.BandQ);
        var lp = Biquad.LowPass(tone.LowPass, 0.7);
        var rlp = Biquad.LowPass(900, 0.7);
        LoopRender.TwoPass(n, (i, write) =>
        {
            double t = i * SoundCanvas.Dt;
            float x = osc.Pulse(hz(t) * k, tone.Duty);
            float y = lp.Process(Shape.Sat(bp.Process(x) * (float)tone.Drive) + 0.15f * x);
            if (rumble is not null) y = y * 0.6f + rlp.Process(Shape.Sat(rosc.Square(rumble(t) * kr) * 2f)) * 0.9f;
            if (write) c.L[i] = y;
        });
    };

    private static double Wail(double t) => 650 * Math.Pow(1500.0 / 650, Sweep(t / 4.8, 0.55));
    private static double Yelp(double t) => 650 * Math.Pow(1500.0 / 650, Sweep(t / 0.3, 0.6));

    public static void Fill(SoundBook b)
    {
        b.Add("Wail Siren", 4.8, Siren(Wail, new Tone()), loop: true);
        b.Add("Yelp Siren", 4.8, Siren(Yelp, new Tone(Drive: 4)), loop: true);
        b.Add("Hi-Lo Siren", 4.4, Siren(t =>
        {
            double p = t / 1.1 - Math.Floor(t / 1.1);
            double s = Shape.Smooth(p < 0.5 ? (p - 0.0) / 0.01 : 1 - (p - 0.5) / 0.01);
            return 735 + (950 - 735) * s;
        }, new Tone(Band: 1400, Drive: 2.5, Duty: 0.35)), loop: true, emoji: "🚑");
        b.Add("Rumbler", 4.8, Siren(t => 180 * Math.Pow(2, Sweep(t / 0.6, 0.6)), new Tone(Band: 500, BandQ: 0.7, Drive: 5, LowPass: 1500)), loop: true);
        b.Add("Pass-By", 8.0, PassBy, loop: true, stereo: true);
        b.Add("Piercer", 4.0, Siren(t => 700 * Math.Pow(1600.0 / 700, Sweep(t / 0.125, 0.5)), new Tone(Band: 2200, BandQ: 1.2, Drive: 4)), loop: true);
        b.Add("Wail and Rumbler", 4.8, Siren(Wail, new Tone(), t => Wail(t) * 0.26), loop: true);
        b.Add("Old Motor Siren", 6.0, MotorSiren, loop: true, emoji: "📢");
    }

    /// <summary>A car with a yelping siren drives past: Doppler shift, 1/r level, pan and air damping.</summary>
    private static void PassBy(SoundCanvas c)
    {
        int n = c.Frames;
        const double v = 22, d = 6, sound = 343, period = 8.0;
        double X(double t) => v * (t - period / 2);
        double R(double t) => Math.Sqrt(X(t) * X(t) + d * d);
        double F(double t) => Yelp(t) * sound / (sound + v * X(t) / R(t));
        double k = LoopRender.Tune(n, F);
        var osc = new Osc(0);
        var bp = Biquad.BandPass(1800, 1.0);
        var lpL = Biquad.LowPass(5000, 0.7); var lpR = Biquad.LowPass(5000, 0.7);
        LoopRender.TwoPass(n, (i, write) =>
        {
            double t = i * SoundCanvas.Dt;
            double r = R(t), x = X(t);
            if ((i & 31) == 0)
            {
                double cut = Math.Clamp(9000 * d / r, 1200, 6000);
                lpL.SetLowPass(cut, 0.7); lpR.SetLowPass(cut, 0.7);
            }
            float s = Shape.Sat(bp.Process(osc.Square(F(t) * k)) * 3f);
            // Far away at the seam, so approach and departure join under the noise floor.
            double gain = d / r * Math.Sin(Math.PI * t / period);
            double pan = 0.5 + 0.5 * x / r;
            float l = lpL.Process(s) * (float)(gain * Math.Cos(pan * Math.PI / 2));
            float rr = lpR.Process(s) * (float)(gain * Math.Sin(pan * Math.PI / 2));
            if (write) { c.L[i] = l; c.R![i] = rr; }
        });
        // Start with the car already coming, so a single tap is heard at once.
        LoopRender.Rotate(c.L, SoundCanvas.Samples(2.6));
        LoopRender.Rotate(c.R!, SoundCanvas.Samples(2.6));
    }

    /// <summary>A rotor chopping air: slow wind-up and wind-down, rich but rounder than the electronic ones.</summary>
    private static void MotorSiren(SoundCanvas c)
    {
        int n = c.Frames;
        double F(double t) => 300 * Math.Pow(3, Math.Pow(Sweep(t / 6.0, 0.5), 1.3));
        double k = LoopRender.Tune(n, F);
        var osc = new Osc(0); var osc2 = new Osc(0.3);
        var bp = Biquad.BandPass(1200, 0.8);
        var lp = Biquad.LowPass(3500, 0.7);
        var noise = new Noise(c.Fork(1));
        var nbp = Biquad.BandPass(1000, 1.5);
        LoopRender.TwoPass(n, (i, write) =>
        {
            if (i == 0) noise = new Noise(c.Fork(1));
            double t = i * SoundCanvas.Dt;
            double f = F(t) * k;
            if ((i & 31) == 0) nbp.SetBandPass(f * 1.5, 2);
            float tri = osc.Triangle(f) * 3f + 0.3f * osc2.Saw(f * 2);
            float y = lp.Process(bp.Process(Shape.Sat(tri * 1.5f)) * 1.5f + 0.4f * tri) + nbp.Process(noise.White()) * 0.2f;
            if (write) c.L[i] = y;
        });
    }
}
