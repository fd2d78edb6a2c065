/*
 * Turns a short spelled syllable into sound by splitting it into onset, vowel and coda and mixing
 * up to three layers onto the canvas. A noise burst for the onset comes first and decides how late
 * the voice enters; VoiceSynth then sings the vowel along a formant path bent by both consonants;
 * a closing p, t or k adds a last burst. Noise and voice draw from the caller's generator in turn,
 * so an added or dropped draw changes whatever is rendered after it.
 */
using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>A singing voice for nonsense chants: syllables of an onset consonant and a vowel.</summary>
internal sealed record Singer(double Tract = 0.85, double Breath = 0.1, double Vibrato = 0, double Jitter = 0.01,
    double Rough = 0, double Glide = 0, double Level = 1);

internal static class Chant
{
    private static Vowel VowelOf(char v) => v switch
    {
        'a' => Vowel.A, 'e' => Vowel.E, 'i' => Vowel.I, 'o' => Vowel.O, 'u' => Vowel.U, 'y' => Vowel.Ae, _ => Vowel.Schwa,
    };

    /// <summary>
    /// Sings one syllable such as "zi", "bop" or "shoo" at a pitch: the onset consonant becomes a noise
    /// burst or a formant transition, the last letter (or a closing p/t/k/m) shapes the end.
    /// </summary>
    public static void Sing(SoundCanvas c, double at, double seconds, string syl, double hz, Singer v, ref Rng rng, float gain = 1)
    {
        string onset = "";
        // The onset is everything before the first of a, e, i, o, u or y, in lower case. "shoo"
        // gives "sh", 'o' and an empty coda, because the second 'o' is trimmed; "bop" gives "b",
        // 'o' and "p". With no vowel the whole text is onset and 'e' is sung.
        int i = 0;
        while (i < syl.Length && "aeiouy".IndexOf(syl[i]) < 0) i++;
        onset = syl[..i];
        char vow = i < syl.Length ? syl[i] : 'e';
        string coda = i + 1 < syl.Length ? syl[(i + 1)..].TrimStart('a', 'e', 'i', 'o', 'u', 'y') : "";
        var vowel = VowelOf(vow);
        double voicedAt = 0;
        int start = SoundCanvas.Samples(at);
        float g = gain * (float)v.Level;

        // Matches the whole onset, so a cluster such as "sk" gets no noise. Onsets without a case
        // leave voicedAt at zero and the voice starts at once.
        switch (onset)
        {
            case "s": case "sh": case "z": case "f": case "ch":
            {
                double d = onset == "ch" ? 0.05 : 0.07;
                var buf = c.NewBuffer(d);
                var f1 = onset is "sh" or "ch" ? Biquad.BandPass(2800, 1.5) : onset == "f" ? Biquad.HighPass(1500, 0.7) : Biquad.HighPass(5000, 0.7);
                var soft = Biquad.LowPass(9000, 0.7);
                for (int k = 0; k < buf.Length; k++)
                {
                    double t = k * SoundCanvas.Dt;
                    buf[k] = soft.Process(f1.Process(rng.Bipolar())) * (float)(Shape.Gate(t, onset == "ch" ? 0.003 : 0.02, d * 0.5, d * 0.3) * 0.22);
                }
                c.MixCentre(buf, start, g);
                // A "z" is voiced almost from the start, under its own hiss; the others let the
                // voice in over the last fifth of the noise, at 56 ms for "s" and 40 ms for "ch".
                voicedAt = onset == "z" ? 0.02 : d * 0.8;
                break;
            }
            case "p": case "t": case "k":
            {
                var buf = c.NewBuffer(0.03);
                var f1 = onset == "p" ? Biquad.LowPass(1200, 0.7) : onset == "t" ? Biquad.HighPass(3500, 0.7) : Biquad.BandPass(2000, 1.2);
                for (int k = 0; k < buf.Length; k++) buf[k] = f1.Process(rng.Bipolar()) * (float)(0.6 * Math.Exp(-k / 240.0));
                c.MixCentre(buf, start, g);
                voicedAt = 0.025;
                break;
            }
        }

        // The voice takes what the onset left of the requested time, but at least 50 ms, so a very
        // short syllable runs past its length.
        double vd = Math.Max(0.05, seconds - voicedAt);
        // The mouth shape the voice starts from. Gliding from it to the vowel is what makes b, d
        // or g audible, as they have no burst; an onset not listed starts on the vowel itself.
        Vowel from = onset switch
        {
            "b" or "p" or "m" => Vowel.M, "d" or "t" or "n" or "l" => Vowel.E with { F2 = 1700 }, "w" => Vowel.U, "y" => Vowel.I,
            "g" or "k" => Vowel.E with { F2 = 2300, F3 = 2500 }, _ => vowel,
        };
        double tr = onset.Length == 0 ? 0.001 : onset is "m" or "n" ? 0.06 : 0.035;
        var path = coda switch
        {
            "m" => new VowelPath((0, from), (tr, vowel), (vd * 0.7, vowel), (vd, Vowel.M)),
            "" => new VowelPath((0, from), (tr, vowel)),
            _ => new VowelPath((0, from), (tr, vowel), (vd * 0.85, vowel), (vd, Vowel.Schwa)),
        };
        // The level starts falling here and reaches zero at vd. Stops, b and d included, close a
        // little sooner than other endings.
        double closeAt = coda is "p" or "t" or "k" or "b" or "d" ? vd * 0.8 : vd * 0.85;
        var plan = new VoicePlan
        {
            Duration = vd, Tract = v.Tract, Jitter = v.Jitter, Roughness = v.Rough, VibratoCents = v.Vibrato, VibratoHz = 5.5,
            F0 = v.Glide == 0 ? new Curve(0, hz * 0.97, 0.03, hz) : new Curve(0, hz * 0.97, 0.03, hz, vd, hz * Shape.Semis(v.Glide)),
            Amp = new Curve(0, onset is "m" or "n" ? 0.3 : 0, 0.015, 1, closeAt, 0.85, vd, 0),
            Breath = Curve.Const(v.Breath), Vowels = path, OpenQuotient = 0.55,
        };
        c.MixCentre(VoiceSynth.Render(plan, ref rng), start + SoundCanvas.Samples(voicedAt), g * 1.2f);
        // The release follows the end of the voice, so these syllables last about 20 ms longer
        // than the voiced part.
        if (coda is "p" or "t" or "k")
        {
            var buf = c.NewBuffer(0.02);
            var hp = Biquad.HighPass(coda == "p" ? 500 : 3000, 0.7);
            for (int k = 0; k < buf.Length; k++) buf[k] = hp.Process(rng.Bipolar()) * (float)(0.25 * Math.Exp(-k / 150.0));
            c.MixCentre(buf, start + SoundCanvas.Samples(voicedAt + vd), g);
        }
    }
}
