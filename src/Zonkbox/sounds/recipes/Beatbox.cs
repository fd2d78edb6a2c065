using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// A beat made with a mouth: the kick a lip burst into a short, falling, buzzing "boom" from the
/// voice; the hat a "ts" hissed through the teeth; the snare a breathy "pf-kha" through an open
/// mouth; and the bass hummed through closed lips.
/// </summary>
internal static class Beatbox
{
    /// <summary>Plays a pattern, one letter a step: B kick, t hat, T open hat, K snare, '.' rest; and a hummed bass line.</summary>
    public static void Play(SoundCanvas c, Groove g, string pattern, int[] hum, double level = 1, int salt = 0)
    {
        var rng = c.Fork(salt + 900);
        var buf = new float[c.Frames];
        double st = g.StepSeconds;
        // Two takes of each sound, alternated, as a beatboxer never makes the same one twice.
        float[][] kick = [Kick(ref rng), Kick(ref rng)], hat = [Hiss(0.045, ref rng), Hiss(0.045, ref rng)];
        float[] open = Hiss(0.16, ref rng);
        float[][] snare = [Snare(ref rng), Snare(ref rng)];
        int hits = 0;
        for (int s = 0; s < g.Steps; s++)
        {
            int at = SoundCanvas.Samples(g.Start + s * st);
            int take = hits++ & 1;
            switch (pattern[s % pattern.Length])
            {
                case 'B': Mix(buf, kick[take], at, 1.0); break;
                case 't': Mix(buf, hat[take], at, 0.5); break;
                case 'T': Mix(buf, open, at, 0.45); break;
                case 'K': Mix(buf, snare[take], at, 0.9); break;
            }
        }
        // The hum: one "mm" for each run of the same note, hummed once for each note and length.
        var hums = new Dictionary<(int, int), float[]>();
        for (int s = 0; s < g.Steps && hum.Length > 0; s++)
        {
            int note = hum[s % hum.Length];
            if (note < 0 || (s > 0 && hum[(s - 1) % hum.Length] == note)) continue;
            int len = 1;
            while (s + len < g.Steps && hum[(s + len) % hum.Length] == note) len++;
            if (hums.TryGetValue((note, len), out var again)) { Mix(buf, again, SoundCanvas.Samples(g.Start + s * st), 1.6); continue; }
            double d = len * st * 0.95, hz = Shape.Midi(note);
            var plan = new VoicePlan
            {
                Duration = d, F0 = new Curve(0, hz * 0.98, 0.02, hz), Amp = new Curve(0, 0, 0.012, 1, d * 0.8, 0.8, d, 0),
                Vowels = VowelPath.Of(Vowel.M), Tract = 0.85, Breath = Curve.Const(0.03), OpenQuotient = 0.5,
            };
            var mm = VoiceSynth.Render(plan, ref rng);
            hums[(note, len)] = mm;
            Mix(buf, mm, SoundCanvas.Samples(g.Start + s * st), 1.6);
        }
        c.MixCentre(buf, 0, (float)level);
    }

    private static void Mix(float[] dst, float[] src, int at, double gain)
    {
        for (int i = 0; i < src.Length && at + i < dst.Length; i++) dst[at + i] += src[i] * (float)gain;
    }

    /// <summary>The lips burst open, then the voice buzzes a short "boom" that falls away.</summary>
    private static float[] Kick(ref Rng rng)
    {
        var plan = new VoicePlan
        {
            Duration = 0.14, F0 = new Curve(0, 120, 0.1, 52), Amp = new Curve(0, 1, 0.05, 0.7, 0.14, 0),
            Vowels = VowelPath.Of(Vowel.U), Tract = 0.75, Breath = Curve.Const(0.05), OpenQuotient = 0.35, Jitter = 0.02,
        };
        var boom = VoiceSynth.Render(plan, ref rng);
        var lips = Biquad.LowPass(350, 0.8);
        for (int i = 0; i < boom.Length; i++)
            boom[i] = boom[i] * 2.5f + lips.Process(rng.Bipolar()) * (float)(3 * Math.Exp(-i / 400.0));
        return boom;
    }

    /// <summary>"ts": a tongue tap, then air hissing through the teeth.</summary>
    private static float[] Hiss(double seconds, ref Rng rng)
    {
        var buf = new float[SoundCanvas.Samples(seconds * 1.5)];
        var teeth = Biquad.BandPass(7200, 1.6);
        var hp = Biquad.HighPass(4500, 0.7);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i * SoundCanvas.Dt;
            double env = (t < 0.003 ? 1.6 : 1) * Math.Min(1, t / 0.0008) * Math.Exp(-t / (seconds * 0.45));
            buf[i] = teeth.Process(hp.Process(rng.Bipolar())) * (float)(env * 1.4);
        }
        return buf;
    }

    /// <summary>"pf-kha": a lip puff, then breath through an open mouth.</summary>
    private static float[] Snare(ref Rng rng)
    {
        var breath = VoiceSynth.Whisper(0.12, new Curve(0, 0, 0.004, 1, 0.03, 0.5, 0.12, 0), VowelPath.Of(Vowel.A), 1.1, ref rng, 900);
        var puff = Biquad.BandPass(1400, 0.8);
        for (int i = 0; i < breath.Length; i++)
            breath[i] = breath[i] * 3.2f + puff.Process(rng.Bipolar()) * (float)(1.4 * Math.Exp(-i / 180.0));
        return breath;
    }
}
