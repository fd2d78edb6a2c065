using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>How one of the women's sneezes goes.</summary>
internal sealed record WomanSneezePlan
{
    public double F0Lo { get; init; } = 330;
    public double F0Hi { get; init; } = 450;
    /// <summary>Quick gasps before the sneeze ("ih-ih-"), each a little higher.</summary>
    public int Catches { get; init; } = 2;
    public double CatchLength { get; init; } = 0.11;
    /// <summary>Pause after the first catch; the later pauses shorten (or lengthen, above 1) by Accelerate.</summary>
    public double CatchGap { get; init; } = 0.09;
    public double Accelerate { get; init; } = 0.7;
    public Vowel CatchVowel { get; init; } = Vowel.I;
    /// <summary>The breath held, silent, before the burst.</summary>
    public double Hold { get; init; } = 0.04;
    /// <summary>Centre of the "tsh"; women's burst is high and narrow.</summary>
    public double Tsh { get; init; } = 5200;
    public double TshLength { get; init; } = 0.035;
    public double TshLevel { get; init; } = 1;
    /// <summary>The squeak after the burst: vowels in order, and its length.</summary>
    public Vowel[] Tail { get; init; } = [Vowel.I];
    public double TailLength { get; init; } = 0.16;
    /// <summary>A soft breath out after it all (0 for none).</summary>
    public double Exhale { get; init; } = 0.18;
}

/// <summary>
/// The women's sneeze: a run of short, rising, breathy "ih" gasps rather than one long build; a held
/// breath; a sharp, high, narrow "tsh" opened by a "t"; a squeak that leaps up in pitch and falls
/// away on "ee"; then a soft breath out. Sneezes in a row come quick, each with a single catch.
/// </summary>
internal static class WomanSneezeSynth
{
    /// <summary>Renders the sneeze at time at; returns when its squeak ends.</summary>
    public static double Sneeze(SoundCanvas c, double at, WomanSneezePlan s, int salt = 0, float gain = 1)
    {
        var rng = c.Fork(salt + 900);
        double t = at, gap = s.CatchGap;
        for (int k = 0; k < s.Catches; k++)
        {
            double d = s.CatchLength * (1 + 0.15 * k);
            double f0 = s.F0Lo * Math.Pow(s.F0Hi / s.F0Lo, (k + 0.5) / (s.Catches + 1));
            var gasp = VoiceSynth.Render(new VoicePlan
            {
                Duration = d, Tract = 1.0, F0 = new Curve(0, f0, d, f0 * 1.08), Jitter = 0.02,
                Amp = new Curve(0, 0, d * 0.3, 0.7 + 0.3 * k / Math.Max(1, s.Catches - 1), d * 0.75, 0.6, d, 0),
                Breath = new Curve(0, 0.8, d * 0.5, 0.45, d, 0.6), Vowels = VowelPath.Of(s.CatchVowel), BreathHighPass = 600,
            }, ref rng);
            c.MixCentre(gasp, SoundCanvas.Samples(t), 1.5f * gain);
            t += d + (k < s.Catches - 1 ? gap : 0);
            gap *= s.Accelerate;
        }
        t += s.Hold;
        // "t": a tiny click of high noise, then the "tsh".
        var tsh = new float[SoundCanvas.Samples(s.TshLength * 3 + 0.01)];
        var hp = Biquad.HighPass(3000, 0.7);
        var bp = Biquad.BandPass(s.Tsh, 1.8);
        var top = Biquad.LowPass(12000, 0.7);
        for (int i = 0; i < tsh.Length; i++)
        {
            double tt = i * SoundCanvas.Dt;
            double click = tt < 0.004 ? Math.Exp(-tt / 0.0008) * 0.6 : 0;
            double hiss = tt < 0.006 ? 0 : Math.Min(1, (tt - 0.006) / 0.002) * (tt < 0.006 + s.TshLength * 0.5 ? 1 : Math.Exp(-(tt - 0.006 - s.TshLength * 0.5) / 0.025));
            float w = hp.Process(rng.Bipolar());
            tsh[i] = top.Process((float)(bp.Process(w) * 1.7 * hiss + w * (0.2 * hiss + click)));
        }
        c.MixCentre(tsh, SoundCanvas.Samples(t), (float)(s.TshLevel * gain));
        double tail = t + 0.006 + s.TshLength * 0.6;
        double L = s.TailLength;
        var path = new VowelPath(s.Tail.Select((v, i) => (i * L * 0.6 / Math.Max(1, s.Tail.Length - 1), v)).ToArray());
        var squeak = VoiceSynth.Render(new VoicePlan
        {
            Duration = L, Tract = 1.0, Vowels = path, Jitter = 0.015,
            F0 = new Curve(0, s.F0Hi * 0.95, 0.03, s.F0Hi * 1.08, L, s.F0Lo * 0.85),
            Amp = new Curve(0, 0, 0.012, 1, L * 0.5, 0.65, L, 0), Breath = new Curve(0, 0.5, 0.05, 0.2, L, 0.45),
        }, ref rng);
        c.MixCentre(squeak, SoundCanvas.Samples(tail), 1.7f * gain);
        if (s.Exhale > 0)
        {
            var hh = VoiceSynth.Whisper(s.Exhale, new Curve(0, 0, s.Exhale * 0.3, 1, s.Exhale, 0), VowelPath.Of(Vowel.Ae), 1.0, ref rng, 500);
            c.MixCentre(hh, SoundCanvas.Samples(tail + L * 0.8), 0.5f * gain);
        }
        return tail + L;
    }
}
