using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// Mosquitoes circling the listener. Each loop is a round of four or more passes, every one its own
/// length and nearness, so the buzz swells and fades unevenly the way a real one hunts you; the
/// flight gives level (1/r), pan and Doppler. Three wing models: a saturated saw through a thorax
/// peak, a one-to-one FM tone whose brightness follows the wing effort, and a swarm of wing-stroke
/// pulse trains, each bug on its own orbit around a drifting cloud.
/// </summary>
internal static class MosquitoSounds
{
    /// <summary>One approach: seconds until the next, closest distance (m), the side it passes on, and how far it drifts off after.</summary>
    private readonly record struct Pass(double Gap, double Near, double Side, double Far);

    /// <summary>What the wings do: pitch, wobble and a few model parameters; Lands grounds the bug in the middle of the loop.</summary>
    private sealed record Wings(double Hz, double Wobble = 0.03, double WobbleHz = 5, double Bright = 7000, double Index = 1.6,
        double Level = 1, (double From, double To)? Landed = null);

    private const int Hop = 16;

    /// <summary>A closed round through the passes: a close point for each and a far point between.</summary>
    private static FlightPath Round(double seconds, Pass[] passes)
    {
        double total = passes.Sum(p => p.Gap), t = 0;
        var pts = new List<(double, double, double, double)>();
        for (int k = 0; k < passes.Length; k++)
        {
            var p = passes[k];
            double up = k % 2 == 0 ? 1 : -1;
            pts.Add((t / total, p.Side * 0.35 * p.Near, 0.9 * p.Near, 0.2 * up * p.Near));
            pts.Add(((t + p.Gap * 0.5) / total, -p.Side * 0.75 * p.Far, 0.6 * p.Far, -0.25 * up * p.Far));
            t += p.Gap;
        }
        return new FlightPath(seconds, [.. pts]);
    }

    private static double Seconds(Pass[] passes) => passes.Sum(p => p.Gap);

    /// <summary>
    /// Level, pan and pitch of one bug every Hop frames around the loop, from where it is; Doppler from
    /// the change of distance between neighbouring steps, wrapped so the seam is smooth.
    /// </summary>
    private sealed class Track
    {
        public readonly double[] Hz, Gl, Gr, Near;

        public Track(int frames, Func<double, (double X, double Y, double Z)> where, Func<double, (double Gain, double Pitch)> wings, double hz, double wobble, double wobbleHz)
        {
            int m = frames / Hop + 2, steps = (frames + Hop - 1) / Hop;
            Hz = new double[m]; Gl = new double[m]; Gr = new double[m]; Near = new double[m];
            var r = new double[m];
            var x = new double[m];
            for (int j = 0; j < m; j++)
            {
                var p = where(j * Hop * SoundCanvas.Dt);
                r[j] = Math.Sqrt(p.X * p.X + p.Y * p.Y + p.Z * p.Z);
                x[j] = p.X;
            }
            double wob = LoopRender.Snap(wobbleHz, frames), wob2 = LoopRender.Snap(wobbleHz * 0.37, frames);
            for (int j = 0; j < m; j++)
            {
                double t = j * Hop * SoundCanvas.Dt;
                int a = j == 0 ? steps - 1 : j - 1, b = j + 1 < m ? j + 1 : 1;
                double vr = (r[b] - r[a]) / (2 * Hop * SoundCanvas.Dt);
                var (gain, pitch) = wings(t);
                Hz[j] = hz * pitch * 343 / (343 + vr)
                    * (1 + wobble * Math.Sin(2 * Math.PI * wob * t) + wobble * 0.5 * Math.Sin(2 * Math.PI * wob2 * t + 1.1));
                // Softer than 1/r: a close pass swells without the loudest moment crushing the rest at mastering.
                double g = gain * 0.25 / Math.Pow(Math.Max(r[j], 0.05), 0.6);
                double pan = 0.5 + 0.5 * x[j] / Math.Max(r[j], 1e-3);
                Gl[j] = g * Math.Cos(pan * Math.PI / 2);
                Gr[j] = g * Math.Sin(pan * Math.PI / 2);
                Near[j] = Math.Clamp(0.12 / Math.Max(r[j], 0.01), 0, 1);
            }
        }

        public static double Lerp(double[] a, int i)
        {
            int j = i / Hop;
            double f = (i - j * Hop) * (1.0 / Hop);
            return a[j] + (a[j + 1] - a[j]) * f;
        }

        /// <summary>Scale for the pitch track so the wings beat a whole number of times in the loop.</summary>
        public double Tune(int frames)
        {
            double cycles = 0;
            for (int i = 0; i < frames; i++) cycles += Lerp(Hz, i);
            cycles *= SoundCanvas.Dt;
            return Math.Round(cycles) / cycles;
        }
    }

    private static Func<double, (double, double)> Grounding(Wings w, double seconds) => t =>
    {
        if (w.Landed is not { } l) return (1, 1);
        double u = t / seconds;
        // The wings stop with a droop in pitch, then whirr up from slow to full speed.
        double stop = Shape.Smooth((u - l.From) / 0.015), start = Shape.Smooth((u - l.To) / 0.03);
        double on = 1 - stop + start;
        return (on, 0.55 + 0.45 * on);
    };

    /// <summary>Runs the chain over the loop once to settle it, then for real, so its state wraps over the seam.</summary>
    private static void Settle(float[] x, Func<float, float> chain)
    {
        for (int i = 0; i < x.Length; i++) chain(x[i]);
        for (int i = 0; i < x.Length; i++) x[i] = chain(x[i]);
    }

    private static void Place(SoundCanvas c, float[] dry, Track tr)
    {
        for (int i = 0; i < dry.Length; i++)
        {
            c.L[i] += (float)(dry[i] * Track.Lerp(tr.Gl, i));
            c.R![i] += (float)(dry[i] * Track.Lerp(tr.Gr, i));
        }
    }

    /// <summary>The saw-driven wingbeat: a saturated band-limited saw with a wobble, a thorax peak at twice the beat and a soft top.</summary>
    private static SoundRecipe Wingbeat(Wings w, params Pass[] passes) => c =>
    {
        int n = c.Frames;
        var path = Round(c.Seconds, passes);
        var tr = new Track(n, path.At, Grounding(w, c.Seconds), w.Hz, w.Wobble, w.WobbleHz);
        double k = tr.Tune(n);
        var osc = new Osc(0.17);
        var dry = new float[n];
        for (int i = 0; i < n; i++) dry[i] = Shape.Sat(osc.Saw(Track.Lerp(tr.Hz, i) * k) * 1.4f);
        var peak = Biquad.Peak(w.Hz * 2.1, 1.5, 6);
        var lp = Biquad.LowPass(w.Bright, 0.7);
        Settle(dry, s => lp.Process(peak.Process(s)) * (float)w.Level);
        Place(c, dry, tr);
    };

    /// <summary>
    /// The FM whine: a carrier modulated by itself one to one, so every harmonic is there, with an
    /// index that rises with the wing effort (pitch) and as the bug comes near.
    /// </summary>
    private static SoundRecipe Whine(Wings w, params Pass[] passes) => c =>
    {
        int n = c.Frames;
        var path = Round(c.Seconds, passes);
        var tr = new Track(n, path.At, Grounding(w, c.Seconds), w.Hz, w.Wobble, w.WobbleHz);
        double k = tr.Tune(n);
        var dry = new float[n];
        double phase = 0.31;
        for (int i = 0; i < n; i++)
        {
            double hz = Track.Lerp(tr.Hz, i) * k;
            phase += hz * SoundCanvas.Dt;
            if (phase >= 1) phase -= 1;
            double effort = hz / w.Hz;
            double index = w.Index * (0.7 + 0.5 * Track.Lerp(tr.Near, i)) * effort * effort;
            double th = 2 * Math.PI * phase;
            dry[i] = (float)(Math.Sin(th + index * Math.Sin(th)) * 0.8);
        }
        var body = Biquad.Peak(w.Hz * 3, 2, 5);
        var lp = Biquad.LowPass(w.Bright, 0.7);
        var hp = Biquad.HighPass(w.Hz * 0.7, 0.7);
        Settle(dry, s => lp.Process(body.Process(hp.Process(s))) * (float)w.Level);
        Place(c, dry, tr);
    };

    /// <summary>
    /// A swarm: a cloud drifting through the passes and bugs orbiting its centre, each its own pitch
    /// and orbit; every wing stroke is a short smooth pulse with a level of its own, so the cloud
    /// seethes rather than beating like a chord.
    /// </summary>
    private static SoundRecipe Swarm(Wings w, int bugs, params Pass[] passes) => c =>
    {
        int n = c.Frames;
        double T = c.Seconds;
        var cloud = Round(T, passes);
        var rng = c.Fork(3);
        var dry = new float[n];
        var left = new float[n];
        var right = new float[n];
        for (int b = 0; b < bugs; b++)
        {
            double hz = w.Hz * rng.LogRange(0.82, 1.22), radius = rng.Range(0.12, 0.3), ph = rng.Range(0, 6.28);
            int ox = 1 + rng.Int(4), oy = 1 + rng.Int(4), oz = 2 + rng.Int(3);
            double wl = 2 * Math.PI / T;
            (double, double, double) Where(double t)
            {
                var (x, y, z) = cloud.At(t);
                return (x + radius * Math.Sin(ox * wl * t + ph), y + radius * Math.Cos(oy * wl * t + 2 * ph), z + 0.6 * radius * Math.Sin(oz * wl * t + ph));
            }
            var tr = new Track(n, Where, Grounding(w, T), hz, w.Wobble * rng.Range(0.6, 1.4), w.WobbleHz * rng.Range(0.7, 1.4));
            double k = tr.Tune(n);
            double phase = rng.NextDouble(), duty = rng.Range(0.3, 0.4), amp = 1, dc = 16.0 / 30 * duty;
            float level = (float)(w.Level * rng.Range(0.6, 1.0));
            for (int i = 0; i < n; i++)
            {
                phase += Track.Lerp(tr.Hz, i) * k * SoundCanvas.Dt;
                if (phase >= 1) { phase -= 1; amp = 1 + 0.3 * rng.Gauss(); }
                double x = phase / duty, s = x < 1 ? 16 * x * x * (1 - x) * (1 - x) : 0;
                float v = (float)((s - dc) * amp) * level;
                left[i] += (float)(v * Track.Lerp(tr.Gl, i));
                right[i] += (float)(v * Track.Lerp(tr.Gr, i));
            }
        }
        foreach (var side in new[] { left, right })
        {
            var peak = Biquad.Peak(w.Hz * 2.2, 1.2, 5);
            var lp = Biquad.LowPass(w.Bright, 0.7);
            var hp = Biquad.HighPass(w.Hz * 0.6, 0.7);
            Settle(side, s => lp.Process(peak.Process(hp.Process(s))));
        }
        for (int i = 0; i < n; i++) { c.L[i] += left[i]; c.R![i] += right[i]; }
    };

    /// <summary>A loop of the given length; the passes' gaps are shares of it.</summary>
    private static void Add(SoundBook b, string name, double seconds, Pass[] passes, Func<Pass[], SoundRecipe> make, string mechanism, string? emoji = null)
    {
        double k = seconds / Seconds(passes);
        var timed = passes.Select(p => p with { Gap = p.Gap * k }).ToArray();
        b.Add(name, seconds, make(timed), loop: true, stereo: true, emoji: emoji, mechanism: mechanism);
    }

    public static void Fill(SoundBook b)
    {
        Add(b, "Buzz Around", 6.0, [new(1.25, 0.14, 1, 0.7), new(1.75, 0.22, -1, 0.9), new(1.4, 0.3, 1, 0.8), new(1.6, 0.18, -1, 1.1)],
            p => Wingbeat(new Wings(560), p), "wingbeat");
        Add(b, "Close to Ear", 6.0, [new(1.4, 0.055, 1, 0.3), new(1.6, 0.09, 1, 0.4), new(1.25, 0.07, -1, 0.32), new(1.75, 0.12, 1, 0.45)],
            p => Whine(new Wings(640, Wobble: 0.02, WobbleHz: 7, Index: 1.4, Bright: 9000), p), "fm", "👂");
        Add(b, "Fly-By", 6.0, [new(1.6, 0.18, 1, 1.2), new(1.25, 0.32, -1, 1.0), new(1.75, 0.24, 1, 1.3), new(1.4, 0.4, -1, 1.1)],
            p => Whine(new Wings(590, WobbleHz: 4, Index: 1.7), p), "fm");
        Add(b, "Swarm", 6.0, [new(1.75, 0.4, 1, 1.3), new(1.25, 0.55, -1, 1.4), new(1.6, 0.36, -1, 1.2), new(1.4, 0.65, 1, 1.5)],
            p => Swarm(new Wings(590, Wobble: 0.035, WobbleHz: 5, Bright: 7500, Level: 0.6), 9, p), "swarm");
        Add(b, "Big Mosquito", 6.0, [new(1.6, 0.16, -1, 0.8), new(1.4, 0.26, 1, 1.0), new(1.75, 0.2, -1, 0.9), new(1.25, 0.34, 1, 1.2)],
            p => Wingbeat(new Wings(390, Wobble: 0.04, WobbleHz: 3, Bright: 5000), p), "wingbeat");
        Add(b, "Tiny Gnat", 6.0, [new(1.25, 0.1, 1, 0.5), new(1.6, 0.16, -1, 0.7), new(1.4, 0.24, 1, 0.7), new(1.75, 0.13, -1, 0.8)],
            p => Whine(new Wings(880, Wobble: 0.025, WobbleHz: 8, Index: 1.1, Bright: 11000, Level: 0.9), p), "fm");
        Add(b, "Landing and Leaving", 6.0, [new(1.3, 0.2, 1, 0.9), new(2.2, 0.28, -1, 0.3), new(1.25, 0.15, 1, 0.8), new(1.25, 0.36, -1, 1.0)],
            p => Wingbeat(new Wings(570, WobbleHz: 3, Landed: (0.25, 0.38)), p), "wingbeat");
        Add(b, "Angry Mosquito", 6.0, [new(1.25, 0.1, -1, 0.45), new(1.6, 0.2, 1, 0.6), new(1.4, 0.14, -1, 0.5), new(1.75, 0.24, 1, 0.6)],
            p => Whine(new Wings(660, Wobble: 0.06, WobbleHz: 11, Index: 2.3, Bright: 9000), p), "fm", "😠");
    }
}
