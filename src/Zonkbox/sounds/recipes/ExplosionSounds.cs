/*
 * Builds the explosion category, with Boom as the shared blast and Fill as the list of sounds.
 * Boom runs one sample loop that sums filtered noise, a sine sub and a short crack into both
 * channels, then scatters debris grains over the result. Fill varies it through Blast settings and
 * layers other material around it, such as a fuse or falling metal; the distant boom, firework and
 * cartoon kaboom use other generators instead. Everything is added onto the canvas, so layers can
 * overlap in time.
 */
using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// Explosions in stereo: a crack, noise whose low-pass falls from ~1 kHz to ~100 Hz, a falling sub,
/// debris crackle; each side gets its own noise so the blast is wide.
/// </summary>
internal static class ExplosionSounds
{
    /// <summary>
    /// Settings for one blast; times are in seconds except CrackMs, and At is where the blast
    /// starts on the canvas. Debris sets both the number of grains and their loudness.
    /// </summary>
    private sealed record Blast
    {
        public double At { get; init; } = 0.01;
        public double CrackMs { get; init; } = 10;
        public double CrackLevel { get; init; } = 0.8;
        public double Seconds { get; init; } = 2.5;
        public double CutFrom { get; init; } = 1100;
        public double CutTo { get; init; } = 100;
        public double SubFrom { get; init; } = 100;
        public double SubTo { get; init; } = 40;
        public double SubLevel { get; init; } = 1.0;
        public double Debris { get; init; } = 0.5;
        public double DebrisSeconds { get; init; } = 1.5;
        public double Width { get; init; } = 0.7;
        public double Level { get; init; } = 1;
        /// <summary>Far-away blasts lose their top and arrive softened.</summary>
        public double Distance { get; init; }
    }

    /// <summary>
    /// Forks the canvas generator at salt to salt + 3. It writes the right channel without a check,
    /// so the sound must be added with stereo: true.
    /// </summary>
    private static void Boom(SoundCanvas c, Blast b, int salt)
    {
        var rng = c.Fork(salt);
        int n = SoundCanvas.Samples(b.Seconds);
        int at = SoundCanvas.Samples(b.At);
        var nl = new Noise(c.Fork(salt + 1)); var nr = new Noise(c.Fork(salt + 2)); var nc = new Noise(c.Fork(salt + 3));
        var lpL = Biquad.LowPass(b.CutFrom, 0.9); var lpR = Biquad.LowPass(b.CutFrom, 0.9);
        var lpL2 = Biquad.LowPass(b.CutFrom, 0.7); var lpR2 = Biquad.LowPass(b.CutFrom, 0.7);
        var crackHp = Biquad.HighPass(800, 0.7);
        var dist = Biquad.LowPass(b.Distance > 0 ? 2500 / (1 + b.Distance) + 200 : 16000, 0.7);
        var distR = dist;
        var sub = new Osc(0);
        double w = b.Width;
        bool far = b.Distance > 0;
        // The envelopes and the sub's glide move slowly: worked out every Block samples and blended between.
        const int Block = 16;
        // A 4 ms rise, then a decay that would leave about 4% at the end (e to the -3.2), so a
        // fade over the last quarter brings it to zero without a step.
        double Env(double t) => Math.Min(1, t / 0.004) * Math.Exp(-3.2 * t / b.Seconds) * (1 - Shape.Smooth((t - b.Seconds * 0.75) / (b.Seconds * 0.25)));
        double SubEnv(double t) => Math.Min(1, t / 0.006) * Math.Exp(-t / (b.Seconds * 0.28)) * (1 - Shape.Smooth((t - b.Seconds * 0.8) / (b.Seconds * 0.2)));
        // The sub reaches SubTo halfway through the blast and stays there.
        double SubHz(double t) => Shape.ExpLerp(b.SubFrom, b.SubTo, Math.Min(1, t / (b.Seconds * 0.5)));
        // The "1" values are primed for time zero because the first block shifts them into the "0"
        // slots before use; the zeros given here are never heard.
        double env0 = 0, env1 = Env(0), sub0 = 0, sub1 = SubEnv(0), hz0 = 0, hz1 = SubHz(0);
        // Four decay times, after which the crack is down to about 2%: with CrackMs at 10 it stops
        // after 40 ms.
        int crackN = SoundCanvas.Samples(b.CrackMs / 1000 * 4);
        double crackGain = b.CrackLevel, crackStep = Math.Exp(-SoundCanvas.Dt / (b.CrackMs / 1000));
        float level = (float)b.Level;
        for (int i = 0; i < n && at + i < c.Frames; i++)
        {
            double t = i * SoundCanvas.Dt;
            int inBlock = i % Block;
            if (inBlock == 0)
            {
                double tn = (i + Block) * SoundCanvas.Dt;
                env0 = env1; env1 = Env(tn); sub0 = sub1; sub1 = SubEnv(tn); hz0 = hz1; hz1 = SubHz(tn);
                // Retunes the filters on every second block. The test sits inside the block test,
                // so its interval has to stay a multiple of Block.
                if ((i & 31) == 0)
                {
                    // The extra factor opens the filter for the first instant: at t = 0 it is 4,
                    // so a CutFrom of 1100 starts at 4400 Hz, and it fades with an 80 ms time
                    // constant. The 0.6 power makes the glide towards CutTo quickest at the start.
                    double cut = Shape.ExpLerp(b.CutFrom, b.CutTo, Math.Pow(t / b.Seconds, 0.6)) * (1 + 3 * Math.Exp(-t / 0.08));
                    lpL.SetLowPass(cut, 0.9); lpR.SetLowPass(cut, 0.9); lpL2.SetLowPass(cut * 1.5, 0.7); lpR2.SetLowPass(cut * 1.5, 0.7);
                }
            }
            double f = (double)inBlock / Block;
            double env = env0 + (env1 - env0) * f, subEnv = sub0 + (sub1 - sub0) * f;
            // Noise shared by both sides. Width blends it with each side's own: at 0.7 a side is
            // 70% its own and 30% shared, and at 0 both sides get the same noise. The sub and
            // crack are equal in both, so they stay centred.
            float common = nc.Brown() * 0.5f + nc.Pink();
            float l = lpL2.Process(lpL.Process((float)((nl.Brown() * 0.5f + nl.Pink()) * w + common * (1 - w)))) * 2.2f;
            float r = lpR2.Process(lpR.Process((float)((nr.Brown() * 0.5f + nr.Pink()) * w + common * (1 - w)))) * 2.2f;
            float s = (float)(sub.Sine(hz0 + (hz1 - hz0) * f) * subEnv * b.SubLevel);
            float crack = 0;
            if (i < crackN) { crack = crackHp.Process(nc.White()) * (float)crackGain; crackGain *= crackStep; }
            float gl = (float)(env * b.Level);
            float dl = (l * gl + s + crack) * level, dr = (r * gl + s + crack) * level;
            c.L[at + i] += far ? dist.Process(dl) : dl;
            c.R![at + i] += far ? distR.Process(dr) : dr;
        }
        // Debris: grains of crackle and small impacts scattered after the blast, panned at random.
        int grains = (int)(b.Debris * 140);
        // A Debris of 0.5 gives 70 grains; zero skips the loop.
        for (int k = 0; k < grains; k++)
        {
            // The 1.5 power crowds grains towards the blast: half of them fall within the first
            // 35% of DebrisSeconds.
            double when = b.At + 0.05 + b.DebrisSeconds * Math.Pow(rng.NextDouble(), 1.5);
            double pan = rng.NextDouble();
            double f = rng.LogRange(900, 6000);
            double d = rng.Range(0.003, 0.02);
            // Later grains are quieter. The added 0.2 keeps the last factor above zero, since a
            // grain comes at most DebrisSeconds + 0.05 after the blast.
            float g = (float)(b.Debris * rng.Range(0.05, 0.3) * (1 - (when - b.At) / (b.DebrisSeconds + 0.2)) / (1 + b.Distance));
            var grain = c.NewBuffer(d * 4);
            var bp = Biquad.BandPass(f, 3);
            double ge = 3, gStep = Math.Exp(-SoundCanvas.Dt / d);
            for (int i = 0; i < grain.Length; i++) { grain[i] = bp.Process(rng.Bipolar()) * (float)ge; ge *= gStep; }
            // Cosine and sine gains keep the power equal across the pan; in the middle each side
            // gets about 0.71.
            c.Mix(grain, SoundCanvas.Samples(when), g * (float)Math.Cos(pan * Math.PI / 2), g * (float)Math.Sin(pan * Math.PI / 2));
        }
    }

    public static void Fill(SoundBook b)
    {
        const double L = -16;
        b.Add("big bomb", 3.4, c => Boom(c, new Blast { Seconds = 3.2, SubLevel = 1.2 }, 0), stereo: true, lufs: L);
        b.Add("grenade", 2.0, c => Boom(c, new Blast { Seconds = 1.6, CrackMs = 6, CrackLevel = 1.2, CutFrom = 2200, CutTo = 150, SubFrom = 140, SubLevel = 0.6, Debris = 0.8, DebrisSeconds = 0.9 }, 0), stereo: true, lufs: L);
        b.Add("distant boom", 3.6, c => DistantRumble.Roll(c, new DistantRumble.Far()), stereo: true, lufs: L, mechanism: "rumble");
        b.Add("firework", 3.4, c => Firework.Launch(c, new Firework.Rocket()), stereo: true, lufs: L, mechanism: "crackle");
        b.Add("dynamite fuse", 3.8, c =>
        {
            // The fuse fizzes and spits, then the stick goes up.
            var fuse = c.NewBuffer(1.4);
            var rng = c.Fork(8);
            var hp = Biquad.HighPass(3000, 0.7);
            var lp = Biquad.LowPass(9000, 0.7);
            for (int i = 0; i < fuse.Length; i++)
            {
                // A spit lasts a single sample at four times the level, which makes a click rather
                // than a swell.
                double spit = rng.Chance(0.0008) ? 4 : 1;
                fuse[i] = lp.Process(hp.Process(rng.Bipolar())) * (float)(0.25 * spit * (0.7 + 0.3 * Math.Sin(i * 0.003)));
            }
            c.Mix(fuse, SoundCanvas.Samples(0.02), 0.5f, 0.5f);
            // The fuse ends at 1.42 s, leaving a 30 ms gap before the blast, which is over at 3.65
            // s, inside the 3.8 s canvas.
            Boom(c, new Blast { At = 1.45, Seconds = 2.2, CrackLevel = 1.1, CutFrom = 1800, SubLevel = 0.7, Debris = 1.1 }, 0);
        }, stereo: true, lufs: L);
        b.Add("car explosion", 3.4, c =>
        {
            Boom(c, new Blast { Seconds = 3.0, CutFrom = 1300, CutTo = 90, SubLevel = 1.0, Debris = 1.2, DebrisSeconds = 2.2 }, 0);
            // Metal and glass come down after the blast.
            var rng = c.Fork(12);
            // The strikes land between 0.25 and 2.25 s, denser early on, and are mixed slightly to
            // the right.
            var buf = new float[c.Frames];
            for (int k = 0; k < 30; k++)
                Modal.Strike(buf, SoundCanvas.Samples(0.25 + 2.0 * Math.Pow(rng.NextDouble(), 1.5)), rng.LogRange(500, 6000),
                    [new(1, 1, 0.15), new(2.3, 0.6, 0.08), new(3.7, 0.4, 0.05)], rng.Range(0.03, 0.12), ref rng);
            c.Mix(buf, 0, 0.8f, 1f);
        }, stereo: true, lufs: L);
        b.Add("mega blast", 5.0, c =>
        {
            Boom(c, new Blast { Seconds = 4.8, CutFrom = 900, CutTo = 50, SubFrom = 80, SubTo = 28, SubLevel = 1.4, Debris = 0.6, DebrisSeconds = 3.0, Width = 0.8 }, 0);
            // A second, later layer of noise alone: crack, sub and debris are zero, so it adds a
            // lower, wider roll without a second hit.
            Boom(c, new Blast { At = 0.35, Seconds = 4.0, CutFrom = 400, CutTo = 40, CrackLevel = 0, SubLevel = 0, Debris = 0, Level = 0.7, Width = 0.95 }, 1);
        }, stereo: true, lufs: L);
        b.Add("cartoon kaboom", 2.2, c =>
        {
            // A comic falling whistle, then a pitched boom that bounces as it drops.
            var fall = c.NewBuffer(0.7);
            var o = new Osc(0);
            for (int i = 0; i < fall.Length; i++)
            {
                double t = i * SoundCanvas.Dt;
                fall[i] = (float)(o.Sine(Shape.ExpLerp(2400, 500, t / 0.7) * (1 + 0.01 * Math.Sin(2 * Math.PI * 7 * t))) * 0.35 * Shape.Gate(t, 0.02, 0.6, 0.08));
            }
            // Starting at 0.02 s and lasting 0.7 s, the whistle ends at 0.72 s, the time handed to
            // CartoonBoom below; change them together.
            c.MixCentre(fall, SoundCanvas.Samples(0.02));
            CartoonBoom.Play(c, 0.72, 1.4);
        }, stereo: true, lufs: L, mechanism: "oscillator");
    }
}
