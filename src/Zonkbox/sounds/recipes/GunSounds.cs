using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

internal static class GunSounds
{
    internal sealed record Shot
    {
        public double ChirpFrom { get; init; } = 9500;
        public double ChirpTo { get; init; } = 350;
        public double ChirpTime { get; init; } = 0.045;
        public double ChirpLevel { get; init; } = 0.8;
        public double Thump { get; init; } = 150;
        public double ThumpTime { get; init; } = 0.03;
        public double ThumpLevel { get; init; } = 1.0;
        public double NoiseT60 { get; init; } = 0.22;
        public double NoiseLevel { get; init; } = 0.9;
        public double Body { get; init; } = 900;
        public double BodyQ { get; init; } = 1.2;
        public double Bright { get; init; } = 7000;
        public double Crack { get; init; } = 0.4;
        public double EchoDelay { get; init; } = 0.13;
        public double EchoGain { get; init; } = 0.25;
        public int Echoes { get; init; } = 1;
    }

    /// <summary>One report: a falling chirp, a low muzzle thump and a decaying body noise, with echoes.</summary>
    internal static float[] Fire(Shot s, ref Rng rng)
    {
        double dry = Math.Max(s.NoiseT60, 0.12) * 1.3;
        double len = dry + s.Echoes * s.EchoDelay + dry;
        int n = SoundCanvas.Samples(len);
        var dst = new float[n];
        int dn = SoundCanvas.Samples(dry);
        var body = Biquad.BandPass(s.Body, s.BodyQ);
        var lp = Biquad.LowPass(s.Bright, 0.7);
        var crackHp = Biquad.HighPass(2500, 0.7);
        double ph = 0;
        double k = Math.Log(s.ChirpTo / s.ChirpFrom) / s.ChirpTime;
        for (int i = 0; i < dn; i++)
        {
            double t = i * SoundCanvas.Dt;
            double f = t < s.ChirpTime ? s.ChirpFrom * Math.Exp(k * t) : s.ChirpTo;
            ph += f * SoundCanvas.Dt;
            double chirp = Math.Sin(2 * Math.PI * ph) * Math.Exp(-t / (s.ChirpTime * 0.7)) * s.ChirpLevel;
            double thump = Math.Sin(2 * Math.PI * s.Thump * t * (1 - 0.3 * Math.Min(1, t / s.ThumpTime))) * Math.Exp(-t / s.ThumpTime) * s.ThumpLevel;
            float w = rng.Bipolar();
            double noise = (body.Process(w) * 1.4 + w * 0.25) * Math.Exp(-6.9 * t / s.NoiseT60) * s.NoiseLevel;
            double crack = crackHp.Process(w) * Math.Exp(-t / 0.0025) * s.Crack * 3;
            dst[i] = Shape.Sat((float)(1.4 * lp.Process((float)(chirp + thump + noise + crack))));
        }
        // Echoes: duller, later copies of the dry report, like walls down the street.
        var echoLp = Biquad.LowPass(2200, 0.6);
        var dryCopy = dst.AsSpan(0, dn).ToArray();
        for (int e = 1; e <= s.Echoes && s.EchoGain > 0; e++)
        {
            int off = SoundCanvas.Samples(s.EchoDelay * e * (1 + 0.15 * (e - 1)));
            float g = (float)(s.EchoGain * Math.Pow(0.55, e - 1));
            echoLp.Reset();
            for (int i = 0; i < dn && off + i < n; i++) dst[off + i] += echoLp.Process(dryCopy[i]) * g;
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
        b.Add("Pistol", 1.0, c => Shots(c, new Shot(), 0.01), lufs: L);
        b.Add("Rifle", 1.6, c => Shots(c, new Shot
        {
            ChirpFrom = 12000, ChirpTime = 0.035, Crack = 1.0, NoiseT60 = 0.38, Body = 650, BodyQ = 0.9, Thump = 120,
            EchoDelay = 0.32, EchoGain = 0.35, Echoes = 2, Bright = 9000,
        }, 0.01), lufs: L);
        b.Add("Shotgun", 1.6, c =>
        {
            Shots(c, new Shot
            {
                ChirpFrom = 6000, ChirpTo = 200, ChirpTime = 0.06, Thump = 95, ThumpTime = 0.05, ThumpLevel = 1.4, NoiseT60 = 0.5,
                Body = 420, BodyQ = 0.8, Bright = 5000, EchoDelay = 0.22, EchoGain = 0.2,
            }, 0.01);
            // The pump: back and forward.
            Click(c, 0.95, 1900, 0.05, 0.5, 10);
            Click(c, 1.15, 2400, 0.06, 0.6, 11);
        }, lufs: L);
        b.Add("Silenced Pistol", 0.8, c =>
        {
            Shots(c, new Shot
            {
                ChirpFrom = 3000, ChirpTo = 800, ChirpTime = 0.03, ChirpLevel = 0.5, Thump = 220, ThumpTime = 0.012, ThumpLevel = 0.5,
                NoiseT60 = 0.07, Body = 2200, BodyQ = 2, Crack = 0.1, Bright = 4000, EchoGain = 0,
            }, 0.01);
            Click(c, 0.06, 3100, 0.03, 0.35, 5);
        }, lufs: L);
        b.Add("Burst Fire", 1.3, c => Shots(c, new Shot
        {
            ChirpFrom = 11000, Crack = 0.9, NoiseT60 = 0.16, Body = 800, Thump = 135, EchoDelay = 0.25, EchoGain = 0.2,
        }, 0.01, 0.095, 0.19), lufs: L);
        b.Add("Cap Gun", 0.9, c =>
        {
            for (int k = 0; k < 2; k++)
            {
                Shots(c, new Shot
                {
                    ChirpFrom = 14000, ChirpTo = 2500, ChirpTime = 0.008, ChirpLevel = 0.4, Thump = 420, ThumpTime = 0.008, ThumpLevel = 0.5,
                    NoiseT60 = 0.14, Body = 3200, BodyQ = 1.2, Crack = 1.2, Bright = 14000, EchoDelay = 0.05, EchoGain = 0.3,
                }, 0.01 + k * 0.38);
                Click(c, 0.012 + k * 0.38, 3600, 0.04, 0.3, 20 + k);
            }
            // Caps are fired indoors: a small room carries the snap.
            Reverb.Apply(c.L, 0.35, 0.7, 0.72);
        }, lufs: L, emoji: "🎉");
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
        }, lufs: -16.5, emoji: "🔫");
        b.Add("Machine Gun", 1.8, c =>
        {
            var shot = new Shot { Crack = 0.7, NoiseT60 = 0.1, Body = 750, Thump = 140, EchoDelay = 0.28, EchoGain = 0.15 };
            var times = Enumerable.Range(0, 11).Select(k => 0.01 + k * 0.088 + 0.004 * Math.Sin(k * 2.3)).ToArray();
            Shots(c, shot, times);
            for (int k = 0; k < 4; k++) Click(c, 0.25 + k * 0.27, 4200 + 300 * k, 0.08, 0.08, 30 + k);
        }, lufs: L);
        b.Add("Western Ricochet", 1.6, c =>
        {
            Shots(c, new Shot { EchoDelay = 0.4, EchoGain = 0.3, Echoes = 2, NoiseT60 = 0.25 }, 0.01);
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
