/*
 * Registers a set of animal sounds in a SoundBook, each as a recipe that draws on the SoundCanvas
 * handed to it when it runs. Fill is the entry point. Voice-like animals build a VoicePlan and
 * send it through Call, while the barks and quacks are synthesised sample by sample here, and the
 * pig and frog use synths of their own. Every path ends by mixing a mono buffer into the canvas
 * centre at a start time in seconds. Randomness comes from forks of the canvas generator, keyed by
 * a salt that differs between the repeated calls of one sound.
 */
using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// Animal calls; the catalog names them by position ("Animal 1", …). Several come from the voice model
/// with an animal's tract and pitch; the dog, the duck, the pig and the frog have source models of their own.
/// </summary>
internal static class AnimalSounds
{
    /// <summary>
    /// Renders the plan into its own buffer, then mixes that in at the given time. The gate, if
    /// any, is a gain curve whose time runs from the start of this call, not of the canvas, so
    /// moving the call doesn't shift its phase.
    /// </summary>
    private static void Call(SoundCanvas c, double at, VoicePlan v, int salt, float gain = 1, Func<double, double>? gate = null)
    {
        var rng = c.Fork(salt);
        var buf = VoiceSynth.Render(v, ref rng);
        if (gate is not null) for (int i = 0; i < buf.Length; i++) buf[i] *= (float)gate(i * SoundCanvas.Dt);
        c.MixCentre(buf, SoundCanvas.Samples(at), gain);
    }

    private static readonly Vowel DuckBill = new(1350, 2300, 3300, 4200, 140, 220, 300, 400, 1, 0.5, 0.2, 0.1);

    /// <summary>
    /// A bark: a burst of rough, strongly jittered pulses mixed with breath noise, f0 rising to its
    /// peak and falling in about 150 ms, through a muzzle whose resonances drop as the jaw closes.
    /// </summary>
    private static void Bark(SoundCanvas c, double at, double peakHz, float gain, int salt)
    {
        var rng = c.Fork(salt);
        const double len = 0.15;
        // The extra 20 ms is silent: u stops at 1 there, which holds the envelope at zero.
        var buf = c.NewBuffer(len + 0.02);
        var f1 = new Biquad(); var f2 = new Biquad();
        double ph = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i * SoundCanvas.Dt, u = Math.Min(1, t / len);
            // With a peak of 560 Hz the pitch starts at 392, reaches 560 after 37.5 ms and ends at
            // 336.
            double f0 = u < 0.25 ? Shape.Lerp(peakHz * 0.7, peakHz, u / 0.25) : Shape.Lerp(peakHz, peakHz * 0.6, (u - 0.25) / 0.75);
            ph += f0 * (1 + 0.25 * rng.Bipolar()) * SoundCanvas.Dt;
            float src = 0.35f * rng.Bipolar();
            // Taking off 1 instead of resetting to 0 keeps the leftover phase, so the pulses hold
            // their average pitch.
            if (ph >= 1) { ph -= 1; src += 2.5f; }
            // The filters start out blank and get their first tuning at i = 0, so this must stay
            // ahead of Process. Retuning only once in 48 samples saves work while the resonances
            // glide down.
            if (i % 48 == 0) { f1.SetBandPass(Shape.Lerp(1100, 550, u), 3); f2.SetBandPass(Shape.Lerp(2100, 1300, u), 4); }
            // A 6 ms attack avoids a click; the decay is down to about 0.35 halfway through the
            // bark.
            double env = Math.Min(1, t / 0.006) * Math.Pow(Math.Max(0, 1 - u), 1.5);
            buf[i] = Shape.Sat((float)((f1.Process(src) + 0.6 * f2.Process(src)) * env * 1.5));
        }
        c.MixCentre(buf, SoundCanvas.Samples(at), gain);
    }

    /// <summary>
    /// A quack: nasal pulses at 150-300 Hz, squeezed through the bill's narrow band near 1.3 kHz and
    /// a weaker one near 2.4 kHz, the pitch sagging through the call.
    /// </summary>
    private static void Quack(SoundCanvas c, double at, double f0, float gain, int salt)
    {
        var rng = c.Fork(salt);
        const double len = 0.15;
        var buf = c.NewBuffer(len + 0.01);
        var bill = Biquad.BandPass(1300, 7);
        var upper = Biquad.BandPass(2400, 6);
        double ph = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i * SoundCanvas.Dt, u = Math.Min(1, t / len);
            // The pitch falls linearly to 70 % of f0, so 260 Hz ends at 182, while the two bill
            // filters stay put.
            ph += f0 * (1 - 0.3 * u) * (1 + 0.04 * rng.Bipolar()) * SoundCanvas.Dt;
            // A narrow pulse each period: a buzz rich in the bill's band.
            float src = ph % 1 < 0.12 ? 1f : 0f;
            src += 0.05f * rng.Bipolar();
            // Full level until 90 ms, then a straight fade to zero at 150 ms.
            double env = Math.Min(1, t / 0.008) * (u < 0.6 ? 1 : Math.Max(0, 1 - (u - 0.6) / 0.4));
            buf[i] = Shape.Sat((float)((bill.Process(src) * 2.2 + upper.Process(src) * 0.9) * env));
        }
        c.MixCentre(buf, SoundCanvas.Samples(at), gain);
    }

    /// <summary>
    /// The catalog numbers these by position, so inserting or reordering an entry renames the ones
    /// after it.
    /// </summary>
    public static void Fill(SoundBook b)
    {
        b.Add("dog", 1.5, c =>
        {
            // Two pairs of barks: "wuf-wuf ... wuf-wuf".
            double[] at = [0.0, 0.22, 0.8, 1.0];
            // Peaks step down 560, 530, 500, 470 Hz, and the second bark of each pair is softer.
            for (int k = 0; k < at.Length; k++) Bark(c, at[k], 560 - 30 * k, k % 2 == 0 ? 1f : 0.85f, k);
        }, mechanism: "bark");
        // Curves are time and value pairs in seconds; the last times match Duration, so change
        // them together. Amp ends at 0 so the call doesn't cut off with a click.
        b.Add("cat", 1.2, c => Call(c, 0.02, new VoicePlan
        {
            Duration = 1.05, Tract = 1.35, F0 = new Curve(0, 520, 0.3, 760, 0.6, 660, 1.05, 430), Jitter = 0.012, VibratoHz = 6, VibratoCents = 20,
            Amp = new Curve(0, 0, 0.06, 0.7, 0.3, 1, 0.8, 0.7, 1.05, 0), Breath = Curve.Const(0.15),
            Vowels = new VowelPath((0, Vowel.M), (0.1, Vowel.E), (0.35, Vowel.A), (0.75, Vowel.O), (1.0, Vowel.U)),
        }, 0));
        // Two M keys hold the lips closed for the first 0.35 s before the moo opens.
        b.Add("cow", 2.2, c => Call(c, 0.02, new VoicePlan
        {
            Duration = 2.0, Tract = 0.58, F0 = new Curve(0, 105, 0.4, 140, 1.2, 125, 2.0, 92), Jitter = 0.02, Roughness = 0.3,
            Amp = new Curve(0, 0, 0.15, 0.7, 0.5, 1, 1.6, 0.9, 2.0, 0), Breath = Curve.Const(0.15),
            Vowels = new VowelPath((0, Vowel.M), (0.35, Vowel.M), (0.6, Vowel.U), (1.2, Vowel.A), (1.8, Vowel.O)),
        }, 0), lufs: -16);
        b.Add("duck", 1.3, c =>
        {
            for (int k = 0; k < 4; k++) Quack(c, k * 0.27, 260 - 20 * k, 1 - 0.1f * k, k);
        }, mechanism: "quack");
        b.Add("rooster", 2.2, c =>
        {
            (double At, double Dur, double F, Vowel V)[] syl = [(0.02, 0.16, 560, Vowel.O), (0.2, 0.12, 640, Vowel.A), (0.34, 0.16, 700, Vowel.U), (0.52, 1.1, 820, Vowel.O)];
            for (int k = 0; k < syl.Length; k++)
            {
                var s = syl[k];
                // The last syllable is the long crow: it swells to its pitch, sags to 70 % and
                // takes a fixed U-O-U path instead of V. Its curve has a point at 0.7 s, so Dur
                // must stay above that.
                bool last = k == syl.Length - 1;
                Call(c, s.At, new VoicePlan
                {
                    Duration = s.Dur, Tract = 0.95, F0 = last ? new Curve(0, s.F * 0.9, 0.15, s.F, 0.7, s.F * 0.97, s.Dur, s.F * 0.7) : new Curve(0, s.F * 0.95, s.Dur, s.F),
                    Roughness = 0.35, Jitter = 0.02, VibratoHz = 9, VibratoCents = last ? 40 : 0,
                    Amp = new Curve(0, 0, 0.02, 1, s.Dur * 0.8, 0.8, s.Dur, 0), Breath = Curve.Const(0.2),
                    Vowels = last ? new VowelPath((0, Vowel.U), (0.2, Vowel.O), (s.Dur, Vowel.U)) : VowelPath.Of(s.V),
                }, k);
            }
        });
        // The gate adds a bleating tremolo, swinging the level between 0.2 and 1 eight times a
        // second, the same rate as the vibrato.
        b.Add("sheep", 1.3, c => Call(c, 0.02, new VoicePlan
        {
            Duration = 1.15, Tract = 0.92, F0 = new Curve(0, 220, 0.2, 250, 1.15, 205), VibratoHz = 8, VibratoCents = 90, Roughness = 0.25, Jitter = 0.02,
            Amp = new Curve(0, 0, 0.05, 1, 0.9, 0.8, 1.15, 0), Breath = Curve.Const(0.2), Vowels = new VowelPath((0, Vowel.M), (0.08, Vowel.Ae), (0.6, Vowel.A)),
        }, 0, 1, t => 0.6 + 0.4 * Math.Sin(2 * Math.PI * 8 * t)));
        b.Add("pig", 1.6, c =>
        {
            // Three snorting grunts, then an oink pushed up into a squeal.
            (double At, double Len, double From, double Peak, double Squeal)[] calls =
                [(0, 0.17, 95, 120, 0), (0.27, 0.14, 105, 130, 0.1), (0.46, 0.19, 90, 115, 0), (0.95, 0.34, 260, 520, 1)];
            for (int k = 0; k < calls.Length; k++)
            {
                var g = calls[k];
                var rng = c.Fork(k);
                // Pitch peaks at 30 % of the call: the oink goes from 260 to 520 Hz at about 0.1
                // s, then down to 221.
                var f0 = new Curve(0, g.From, g.Len * 0.3, g.Peak, g.Len, g.From * 0.85);
                c.MixCentre(PigSnortSynth.Render(g.Len, f0, ref rng, g.Squeal, g.Squeal > 0.5 ? 0.3 : 0.5), SoundCanvas.Samples(g.At), k == 3 ? 0.9f : 1f);
            }
        }, lufs: -16.5, mechanism: "snort");
        b.Add("puppy", 1.2, c =>
        {
            double[] at = [0.02, 0.17, 0.5, 0.63, 0.78];
            // Each yip lasts 85 ms and the closest starts are 130 ms apart, so they don't overlap.
            for (int k = 0; k < at.Length; k++)
                Call(c, at[k], new VoicePlan
                {
                    Duration = 0.085, Tract = 1.35, F0 = new Curve(0, 850, 0.02, 1050 - 20 * k, 0.085, 780), Roughness = 0.2, Jitter = 0.03,
                    Amp = new Curve(0, 0, 0.006, 1, 0.05, 0.8, 0.085, 0), Breath = new Curve(0, 0.6, 0.02, 0.25),
                    Vowels = new VowelPath((0, Vowel.A), (0.085, Vowel.O)),
                }, k);
        });
        b.Add("frog", 1.5, c =>
        {
            // Two ribbits, each a short pulsed "rib" and a longer "bit" a touch higher.
            var rng = c.Fork(0);
            var buf = new float[c.Frames];
            for (int r = 0; r < 2; r++)
            {
                double at = r * 0.68;
                FrogCroakSynth.Burst(buf, SoundCanvas.Samples(at), 0.1, 70, 480, 540, ref rng, 1);
                FrogCroakSynth.Burst(buf, SoundCanvas.Samples(at + 0.16), 0.15, 85, 560, 500, ref rng, 0.9);
            }
            c.MixCentre(buf, 0);
        }, mechanism: "croak");
        b.Add("owl", 2.8, c =>
        {
            (double At, double Dur, double F)[] hoots = [(0.02, 0.32, 370), (0.7, 0.16, 390), (0.9, 0.16, 390), (1.2, 0.6, 360)];
            for (int k = 0; k < hoots.Length; k++)
            {
                var h = hoots[k];
                // Times scale with the hoot: at 0.6 s it swells for 0.18 s and starts its final
                // fade at 0.42 s.
                Call(c, h.At, new VoicePlan
                {
                    Duration = h.Dur, Tract = 0.7, F0 = new Curve(0, h.F * 0.95, h.Dur * 0.3, h.F, h.Dur, h.F * 0.92), OpenQuotient = 0.9, Jitter = 0.003,
                    Amp = new Curve(0, 0, h.Dur * 0.3, 1, h.Dur * 0.7, 0.8, h.Dur, 0), Breath = Curve.Const(0.3), Vowels = VowelPath.Of(Vowel.U),
                }, k);
            }
            // Runs after the loop so that all the hoots are in the canvas to be reverberated; the
            // last ends at 1.8 s, leaving room for the tail.
            Reverb.Apply(c.L, 0.4, 1.5, 0.82);
        });
    }
}
