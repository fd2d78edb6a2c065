using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// Mosquitoes flying periodic paths around the listener: the path gives level (1/r), pan and Doppler;
/// the wingbeat is a saw with a few percent of FM. Every motion completes whole cycles in the loop.
/// </summary>
internal static class MosquitoSounds
{
    private sealed record Bug(double Hz, double FmDepth = 0.03, double FmHz = 5, double Radius = 0.6, double Near = 0.25,
        int PathX = 1, int PathY = 2, int PathZ = 3, double Phase = 0, double Bright = 7000, double Level = 1, bool Lands = false);

    private const int Hop = 16;

    private static SoundRecipe Fly(params Bug[] bugs) => c =>
    {
        int n = c.Frames;
        double T = c.Seconds;
        var buf = new float[2 * n];
        int m = n / Hop + 2;
        var hz = new double[m]; var gl = new double[m]; var gr = new double[m];
        for (int b = 0; b < bugs.Length; b++)
        {
            var g = bugs[b];
            double w = 2 * Math.PI / T;
            double fm = LoopRender.Snap(g.FmHz, n);
            // A closed path; the ear is at the origin and never reached.
            (double X, double Y, double Z) P(double t) => (
                g.Radius * Math.Sin(g.PathX * w * t + g.Phase),
                g.Near + g.Radius * 0.6 * (1 + Math.Sin(g.PathY * w * t + 1.3 * g.Phase)),
                g.Radius * 0.4 * Math.Sin(g.PathZ * w * t + 0.7));
            double Dist(double t) { var p = P(t); return Math.Sqrt(p.X * p.X + p.Y * p.Y + p.Z * p.Z); }
            // The flight is slow next to the audio rate: work it out every Hop frames and interpolate.
            for (int j = 0; j < m; j++)
            {
                double t = j * Hop * SoundCanvas.Dt;
                var p = P(t);
                double r = Math.Sqrt(p.X * p.X + p.Y * p.Y + p.Z * p.Z);
                double vr = (Dist(t + 0.001) - Dist(t - 0.001)) / 0.002;
                hz[j] = g.Hz * 343 / (343 + vr);
                double gain = g.Level * 0.25 / Math.Max(r, 0.08);
                // Landed from 40 % to 70 % of the loop: the wings stop, then whirr up again.
                if (g.Lands) gain *= 1 - Shape.Smooth((t / T - 0.36) / 0.04) + Shape.Smooth((t / T - 0.7) / 0.03);
                double pan = 0.5 + 0.5 * p.X / Math.Max(r, 1e-3);
                gl[j] = gain * Math.Cos(pan * Math.PI / 2);
                gr[j] = gain * Math.Sin(pan * Math.PI / 2);
            }
            double Lerp(double[] a, int i) { int j = i / Hop; double f = (i - j * Hop) / (double)Hop; return a[j] + (a[j + 1] - a[j]) * f; }
            double Fm(int i) => 1 + g.FmDepth * Math.Sin(2 * Math.PI * fm * i * SoundCanvas.Dt);
            double cycles = 0;
            for (int i = 0; i < n; i++) cycles += Lerp(hz, i) * Fm(i);
            cycles *= SoundCanvas.Dt;
            double k = Math.Round(cycles) / cycles;
            var osc = new Osc(b * 0.17);
            var peak = Biquad.Peak(g.Hz * 2.1, 1.5, 6);
            var lp = Biquad.LowPass(g.Bright, 0.7);
            for (int pass = 0; pass < 2; pass++)
                for (int i = 0; i < n; i++)
                {
                    float s = lp.Process(peak.Process(Shape.Sat(osc.Saw(Lerp(hz, i) * Fm(i) * k) * 1.4f)));
                    if (pass == 0) continue;
                    buf[2 * i] += (float)(s * Lerp(gl, i));
                    buf[2 * i + 1] += (float)(s * Lerp(gr, i));
                }
        }
        for (int i = 0; i < n; i++) { c.L[i] = buf[2 * i]; c.R![i] = buf[2 * i + 1]; }
    };

    public static void Fill(SoundBook b)
    {
        b.Add("Buzz Around", 6.0, Fly(new Bug(560)), loop: true, stereo: true);
        b.Add("Close to Ear", 6.0, Fly(new Bug(640, FmDepth: 0.02, FmHz: 7, Radius: 0.08, Near: 0.06, PathX: 2, PathY: 3, PathZ: 5)), loop: true, stereo: true, emoji: "👂");
        b.Add("Fly-By", 6.0, Fly(new Bug(590, Radius: 2.2, Near: 0.15, PathX: 1, PathY: 1, PathZ: 2, FmHz: 4)), loop: true, stereo: true);
        b.Add("Swarm", 6.0, Fly(
            new Bug(540, Phase: 0.0, Level: 0.6), new Bug(585, Phase: 1.1, PathX: 2, PathY: 1, Level: 0.6), new Bug(610, Phase: 2.3, PathX: 1, PathY: 3, Level: 0.6),
            new Bug(655, Phase: 3.1, PathX: 3, PathY: 2, Level: 0.6), new Bug(500, Phase: 4.0, PathX: 2, PathY: 3, Level: 0.6), new Bug(700, Phase: 5.2, PathX: 1, PathY: 2, PathZ: 1, Level: 0.6)),
            loop: true, stereo: true);
        b.Add("Big Mosquito", 6.0, Fly(new Bug(390, FmDepth: 0.04, FmHz: 3, Radius: 0.5, Bright: 5000)), loop: true, stereo: true);
        b.Add("Tiny Gnat", 6.0, Fly(new Bug(880, FmDepth: 0.025, FmHz: 8, Radius: 0.4, PathX: 3, PathY: 2, PathZ: 1, Bright: 10000)), loop: true, stereo: true);
        b.Add("Landing and Leaving", 6.0, Fly(new Bug(570, Radius: 0.9, Near: 0.1, PathX: 1, PathY: 1, PathZ: 1, Phase: 0.4, FmHz: 3, Lands: true)), loop: true, stereo: true);
        b.Add("Angry Mosquito", 6.0, Fly(new Bug(660, FmDepth: 0.06, FmHz: 11, Radius: 0.3, PathX: 4, PathY: 3, PathZ: 5)), loop: true, stereo: true, emoji: "😠");
    }
}
