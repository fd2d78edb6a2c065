/*
 * Builds a sneeze from voiced, whispered and noise pieces laid end to end on a running clock.
 * Sneeze renders them into one scratch buffer through Add, so an optional low-pass can cover the
 * whole, then mixes that buffer into the canvas. It returns the canvas time at which the tail
 * ends, which callers use to place a following sneeze or a Sniff. One random generator passes by
 * reference through the pieces, so reordering them changes the noise that later ones get.
 */
using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// Lengths are in seconds and pitches in hertz. F0Lo and F0Hi must be above zero, because the build
/// raises their ratio to a power.
/// </summary>
internal sealed record SneezePlan
{
    public double Tract { get; init; } = 0.84;
    public double F0Lo { get; init; } = 150;
    public double F0Hi { get; init; } = 240;
    /// <summary>
    /// Length of the last catch; earlier ones run at three quarters of it.
    /// </summary>
    public double Build { get; init; } = 0.55;
    public Vowel BuildVowel { get; init; } = Vowel.A;
    /// <summary>How many "ah-" catches lead up to the sneeze.</summary>
    public int Builds { get; init; } = 1;
    public double Gap { get; init; } = 0.05;
    public double Ch { get; init; } = 0.07;
    public double ChLevel { get; init; } = 1;
    /// <summary>
    /// Ignored when Tishoo is set, which fixes the centre at 2900.
    /// </summary>
    public double ChCentre { get; init; } = 3800;
    public Vowel TailVowel { get; init; } = Vowel.U;
    public double Tail { get; init; } = 0.32;
    public double TailLevel { get; init; } = 1.3;
    /// <summary>A "t" before the noise and a narrow "sh" instead of a "ch", as in "a-tishoo".</summary>
    public bool Tishoo { get; init; }
    /// <summary>Low-pass over everything: a sneeze held back behind closed lips.</summary>
    public double Muffle { get; init; }
    public double BuildBreath { get; init; } = 0.35;
}

/// <summary>A sneeze: a breath build into a rising vowel, a short gap, a hard "CH", then a falling "oo".</summary>
internal static class SneezeSynth
{
    public static double Sneeze(SoundCanvas c, double at, SneezePlan s, int salt = 0, float gain = 1)
    {
        // The 500 here and the 600 in Sniff keep small salts of the two from meeting.
        var rng = c.Fork(salt + 500);
        // The 0.12 pauses between catches and the 0.09 of Tishoo are not counted here; the shorter
        // early catches and the spare 0.3 s make room for them.
        double total = s.Builds * s.Build + s.Gap + s.Ch + s.Tail + 0.1;
        var buf = c.NewBuffer(total + 0.2);
        double t = 0;
        for (int k = 0; k < s.Builds; k++)
        {
            double d = s.Build * (k == s.Builds - 1 ? 1 : 0.75);
            // Pitch climbs by equal ratios, and a catch starts where the one before ended. One
            // build from 150 to 240 glides from 190 up to 240; three builds stop two thirds of the
            // way up.
            double f0 = s.F0Lo * Math.Pow(s.F0Hi / s.F0Lo, (k + 1.0) / s.Builds * 0.5);
            var inhale = VoiceSynth.Whisper(d, new Curve(0, 0, d * 0.5, 0.25, d, 0.5), VowelPath.Of(s.BuildVowel), s.Tract, ref rng, 400);
            Add(buf, inhale, t, 0.8f);
            var ah = VoiceSynth.Render(new VoicePlan
            {
                Duration = d * 0.6, Tract = s.Tract, F0 = new Curve(0, f0, d * 0.6, f0 * Math.Pow(s.F0Hi / s.F0Lo, 0.5 / s.Builds)),
                Amp = new Curve(0, 0, d * 0.4, 0.6 + 0.3 * k / Math.Max(1, s.Builds - 1), d * 0.55, 0.8, d * 0.6, 0),
                Breath = Curve.Const(s.BuildBreath), Vowels = VowelPath.Of(s.BuildVowel), Jitter = 0.015,
            }, ref rng);
            // The voice fills the last 60 % of the catch, so it ends together with the breath.
            Add(buf, ah, t + d * 0.4, 1.7f);
            t += d + (k < s.Builds - 1 ? 0.12 : 0);
        }
        t += s.Gap;
        if (s.Tishoo)
        {
            var tburst = new float[SoundCanvas.Samples(0.02)];
            var thp = Biquad.HighPass(3500, 0.7);
            for (int i = 0; i < tburst.Length; i++) tburst[i] = thp.Process(rng.Bipolar()) * (float)Math.Exp(-i / 150.0);
            Add(buf, tburst, t, 0.8f);
            var ih = VoiceSynth.Render(new VoicePlan
            {
                Duration = 0.08, Tract = s.Tract, F0 = Curve.Const(s.F0Hi), Amp = new Curve(0, 0, 0.01, 1, 0.07, 0.8, 0.08, 0), Vowels = VowelPath.Of(Vowel.I),
            }, ref rng);
            Add(buf, ih, t + 0.015, 0.8f);
            // The short vowel ends at 0.095, so it overlaps the noise by 5 ms and leaves no hole.
            t += 0.09;
        }
        // The "CH": high-passed, band-passed noise with a hard onset.
        var hp = Biquad.HighPass(2200, 0.7);
        var bp = Biquad.BandPass(s.Tishoo ? 2900 : s.ChCentre, s.Tishoo ? 2.5 : 1.1);
        // Room for the decay: with Ch at 0.07 the noise holds for 28 ms, then fades to about 4 %
        // by 175 ms.
        int chN = SoundCanvas.Samples(s.Ch * 2.5);
        var ch = new float[chN];
        var chLp = Biquad.LowPass(9500, 0.7);
        for (int i = 0; i < chN; i++)
        {
            double tt = i * SoundCanvas.Dt;
            double env = Math.Min(1, tt / 0.003) * (tt < s.Ch * 0.4 ? 1 : Math.Exp(-(tt - s.Ch * 0.4) / 0.045));
            float w = rng.Bipolar();
            ch[i] = chLp.Process(bp.Process(hp.Process(w)) * 2.2f + hp.Process(w) * 0.25f) * (float)(env * s.ChLevel);
        }
        Add(buf, ch, t, 1f);
        // The vowel enters while the noise is still fading, so the two blend.
        double tailAt = t + s.Ch * 0.7;
        var oo = VoiceSynth.Render(new VoicePlan
        {
            Duration = s.Tail, Tract = s.Tract, F0 = new Curve(0, s.F0Hi * 0.95, s.Tail, s.F0Lo * 0.75),
            Amp = new Curve(0, 0, 0.02, 1, s.Tail * 0.4, 0.7, s.Tail, 0), Breath = new Curve(0, 0.6, 0.08, 0.3, s.Tail, 0.5),
            Vowels = VowelPath.Of(s.TailVowel), Jitter = 0.02,
        }, ref rng);
        Add(buf, oo, tailAt, (float)s.TailLevel);
        if (s.Muffle > 0)
        {
            var lp = Biquad.LowPass(s.Muffle, 0.7);
            lp.Process(buf);
        }
        c.MixCentre(buf, SoundCanvas.Samples(at), gain);
        // With the default plan at 0.02 this is 0.02 + 0.649 + 0.32 = 0.989.
        return at + tailAt + s.Tail;
    }

    /// <summary>A quick sniff: a short inhaled noise through the nose.</summary>
    public static void Sniff(SoundCanvas c, double at, double tract, int salt)
    {
        var rng = c.Fork(salt + 600);
        var s = VoiceSynth.Whisper(0.14, new Curve(0, 0, 0.03, 1, 0.1, 0.6, 0.14, 0), VowelPath.Of(Vowel.M with { A2 = 0.3, A3 = 0.3 }), tract * 1.3, ref rng, 900);
        c.MixCentre(s, SoundCanvas.Samples(at), 1.5f);
    }

    private static void Add(float[] dst, float[] src, double at, float g)
    {
        // Whatever runs past the end of dst is dropped silently; a negative start is not checked
        // for.
        int o = SoundCanvas.Samples(at);
        for (int i = 0; i < src.Length && o + i < dst.Length; i++) dst[o + i] += src[i] * g;
    }
}
