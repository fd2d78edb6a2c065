using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// The building blocks of bright cartoon moments: bell glissandi and sparkles, a swelling pad of
/// detuned saws, a whoosh that rises into a shine, and a big barrel drum.
/// </summary>
internal static class AnimeMoments
{
    /// <summary>Small free bars, bright and long: the chime of a glockenspiel.</summary>
    public static readonly Mode[] Chime = [new(1, 1, 1.4), new(2.76, 0.4, 0.6), new(5.40, 0.18, 0.3), new(8.93, 0.06, 0.15)];

    public static void Bell(SoundCanvas c, double at, int midi, double gain, ref Rng rng, double length = 1) =>
        Modal.Strike(c.L, SoundCanvas.Samples(at), Shape.Midi(midi),
            length == 1 ? Chime : [.. Chime.Select(m => m with { T60 = m.T60 * length })], gain, ref rng, detune: 0.001);

    /// <summary>
    /// A pad: each note a few detuned saws, the chord swelling in while its low-pass opens, then
    /// dying away. The top of the sweep is where it shines.
    /// </summary>
    public static void Pad(SoundCanvas c, double at, double seconds, int[] chord, double gain, double cutFrom, double cutTo,
        double attack, double release, int voices = 3)
    {
        var buf = c.NewBuffer(seconds + release);
        var lp = Biquad.LowPass(cutFrom, 0.9);
        var lp2 = Biquad.LowPass(cutFrom, 0.7);
        int count = chord.Length * voices;
        Span<Osc> osc = stackalloc Osc[count];
        Span<double> hz = stackalloc double[count];
        for (int k = 0; k < count; k++)
        {
            osc[k] = new Osc(0.137 * k);
            hz[k] = Shape.Midi(chord[k / voices]) * (1 + 0.006 * ((k % voices) - (voices - 1) / 2.0));
        }
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i * SoundCanvas.Dt;
            if ((i & 31) == 0)
            {
                double cut = Shape.ExpLerp(cutFrom, cutTo, Shape.Smooth(t / (attack * 1.2)));
                lp.SetLowPass(cut, 0.9);
                lp2.SetLowPass(cut * 1.3, 0.7);
            }
            double x = 0;
            for (int k = 0; k < count; k++) x += osc[k].Saw(hz[k]);
            double env = Shape.Smooth(t / attack) * (t < seconds ? 1 : Math.Exp(-(t - seconds) / (release / 4)));
            buf[i] = lp2.Process(lp.Process((float)(x / count))) * (float)(gain * env);
        }
        c.MixCentre(buf, SoundCanvas.Samples(at));
    }

    /// <summary>Air rushing past: noise through a band that sweeps up, swelling to its end.</summary>
    public static void Whoosh(SoundCanvas c, double at, double seconds, double fFrom, double fTo, double gain, ref Rng rng)
    {
        var buf = c.NewBuffer(seconds + 0.05);
        var bp = Biquad.BandPass(fFrom, 1.8);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i * SoundCanvas.Dt, u = Math.Min(1, t / seconds);
            if ((i & 31) == 0) bp.SetBandPass(Shape.ExpLerp(fFrom, fTo, u * u), 1.8);
            double env = Shape.Smooth(u * 1.1) * (t < seconds ? 1 : Math.Max(0, 1 - (t - seconds) / 0.05));
            buf[i] = bp.Process(rng.Bipolar()) * (float)(gain * env);
        }
        c.MixCentre(buf, SoundCanvas.Samples(at));
    }

    /// <summary>
    /// A big barrel drum: a stretched skin rings at the modes of a circular membrane, its pitch
    /// dropping as the skin relaxes after the blow, over the thwack of the stick and the drum's body.
    /// </summary>
    public static void Taiko(SoundCanvas c, double at, double hz, double gain, ref Rng rng, double ring = 0.5)
    {
        ReadOnlySpan<double> ratio = [1, 1.594, 2.136, 2.296, 2.653];
        Span<double> a = [1, 0.5, 0.3, 0.22, 0.15];
        Span<double> fade = stackalloc double[ratio.Length];
        for (int k = 0; k < ratio.Length; k++) fade[k] = Math.Exp(-SoundCanvas.Dt / (ring * (k == 0 ? 0.45 : 0.2 / k)));
        // Long enough for the fundamental to die away (60 dB) before the buffer ends.
        var buf = c.NewBuffer(ring * 3.2);
        // Each mode a rotating phasor; its step follows the pitch drop, worked out every 16 samples.
        Span<double> re = stackalloc double[ratio.Length], im = stackalloc double[ratio.Length];
        Span<double> cs = stackalloc double[ratio.Length], sn = stackalloc double[ratio.Length];
        for (int k = 0; k < ratio.Length; k++) { re[k] = 1; im[k] = 0; }
        var stick = Biquad.LowPass(2500, 0.8);
        var shell = Biquad.BandPass(hz * 4.2, 2.5);
        double drop = 0.45, dropStep = Math.Exp(-SoundCanvas.Dt / 0.025), hit = 1, hitStep = Math.Exp(-SoundCanvas.Dt / 0.006);
        double body = 1, bodyStep = Math.Exp(-SoundCanvas.Dt / 0.04);
        int modes = ratio.Length;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i * SoundCanvas.Dt;
            if ((i & 15) == 0)
                for (int k = 0; k < modes; k++)
                {
                    double w = 2 * Math.PI * hz * ratio[k] * (1 + drop) * SoundCanvas.Dt;
                    cs[k] = Math.Cos(w); sn[k] = Math.Sin(w);
                    double norm = 1 / Math.Sqrt(re[k] * re[k] + im[k] * im[k]);
                    re[k] *= norm; im[k] *= norm;
                }
            double x = 0;
            for (int k = 0; k < modes; k++)
            {
                double r = re[k] * cs[k] - im[k] * sn[k];
                im[k] = re[k] * sn[k] + im[k] * cs[k];
                re[k] = r;
                x += im[k] * a[k];
                a[k] *= fade[k];
            }
            // The upper modes die first; once they are gone they cost nothing.
            while (modes > 1 && a[modes - 1] < 1e-4) modes--;
            drop *= dropStep;
            float n = rng.Bipolar();
            double thwack = stick.Process(n) * hit * 2.2 + shell.Process(n) * body * 3.5;
            hit *= hitStep; body *= bodyStep;
            // Driven skin: its overtones carry the drum on a small speaker.
            buf[i] = (float)(gain * (Shape.Sat((float)(2.2 * x)) * 0.8 * Math.Min(1, t / 0.0008) + thwack));
        }
        c.MixCentre(buf, SoundCanvas.Samples(at));
    }
}
