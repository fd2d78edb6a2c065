using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

internal static class ScarySounds
{
    public static void Fill(SoundBook b)
    {
        b.Add("Haunted Drone", 4.5, Drone, mechanism: "oscillator");
        b.Add("Horror Stinger", 2.5, Stinger, emoji: "😱");
        b.Add("Reverse Swell", 2.6, ReverseSwell);
        b.Add("Creepy Music Box", 4.6, MusicBox, emoji: "🎶", mechanism: "modal");
        b.Add("Ghost Moan", 3.4, GhostMoan, mechanism: "voice");
        b.Add("Heartbeat", 4.2, Heartbeat, emoji: "🫀", mechanism: "membrane");
        b.Add("Creaky Door", 2.6, CreakyDoor, emoji: "🚪", mechanism: "friction");
        b.Add("Evil Laugh", 2.8, EvilLaugh, emoji: "😈", mechanism: "voice");
        b.Add("Whispers", 3.6, Whispers, emoji: "🌫️", mechanism: "whisper");
    }

    /// <summary>Detuned saws a tritone and a minor second apart over a slow sub swell.</summary>
    private static void Drone(SoundCanvas c)
    {
        double[] f = [55, 55 * Shape.Semis(6), 55 * Shape.Semis(13), 110 * Shape.Semis(6.1)];
        var osc = f.Select((_, k) => new Osc(k * 0.31)).ToArray();
        var lp = Biquad.LowPass(400, 1.5);
        var sub = new Osc(0);
        var rng = c.Fork(1);
        for (int i = 0; i < c.Frames; i++)
        {
            double t = i * SoundCanvas.Dt;
            if ((i & 31) == 0) lp.SetLowPass(300 + 900 * Shape.Hann(t, 4.4) + 200 * Math.Sin(2 * Math.PI * 0.7 * t), 2.5);
            double s = 0;
            for (int k = 0; k < f.Length; k++) s += osc[k].Saw(f[k] * (1 + 0.004 * Math.Sin(2 * Math.PI * (0.13 + 0.07 * k) * t)));
            double swell = Shape.Hann(t, 4.4);
            double subF = 30 + 30 * Shape.Smooth(t / 4.4);
            c.L[i] = (float)(lp.Process((float)(s * 0.25)) * swell + sub.Sine(subF) * 0.5 * swell * swell + rng.Bipolar() * 0.01 * swell);
        }
        Reverb.Apply(c.L, 0.5, 1.6, 0.84);
    }

    /// <summary>A stab of screeching high strings (FM), over a low hit.</summary>
    private static void Stinger(SoundCanvas c)
    {
        var rng = c.Fork(1);
        double[] notes = [1568, 1661, 1760 * Shape.Semis(0.5), 2217];
        var osc = notes.Select(_ => new Osc(rng.NextDouble())).ToArray();
        var mod = new Osc(0);
        var hp = Biquad.HighPass(500, 0.7);
        var bp = Biquad.Peak(3000, 1, 6);
        var lp = Biquad.LowPass(7500, 0.7);
        for (int i = 0; i < c.Frames; i++)
        {
            double t = i * SoundCanvas.Dt;
            double env = Math.Min(1, t / 0.008) * Math.Exp(-t / 0.9);
            double s = 0;
            for (int k = 0; k < notes.Length; k++)
            {
                double vib = 1 + 0.012 * Math.Sin(2 * Math.PI * (7 + k) * t);
                s += osc[k].Saw(notes[k] * vib);
            }
            double screech = Math.Sin(2 * Math.PI * 2500 * t + 3 * mod.Sine(37 + 200 * t)) * Math.Exp(-t / 0.5);
            c.L[i] = (float)(lp.Process(bp.Process(hp.Process((float)(s * 0.25 + 0.4 * screech)))) * env);
        }
        var hit = c.NewBuffer(1.2);
        Drums.Kick(hit, 0, 1.0, ref rng, f0: 90, f1: 32, decay: 1.0);
        c.MixCentre(hit, 0, 0.9f);
        Reverb.Apply(c.L, 0.45, 1.4, 0.82);
    }

    /// <summary>A struck cymbal and chord, reversed so it swells into a sudden cut-off thud.</summary>
    private static void ReverseSwell(SoundCanvas c)
    {
        var rng = c.Fork(1);
        int n = SoundCanvas.Samples(2.3);
        var fwd = new float[n];
        Drums.Cymbal(fwd, 0, 0.6, ref rng, decay: 2.2);
        Modal.Strike(fwd, 0, 110, [new(1, 1, 2.5), new(2.01, 0.6, 2), new(3.0, 0.4, 1.6), new(4.2, 0.3, 1.2)], 0.5, ref rng);
        Modal.Strike(fwd, 0, 110 * Shape.Semis(6), [new(1, 1, 2.4), new(2.0, 0.5, 1.9)], 0.35, ref rng);
        Reverb.Apply(fwd, 0.6, 1.8, 0.85);
        Array.Reverse(fwd);
        c.MixCentre(fwd, 0);
        var hit = c.NewBuffer(0.4);
        Drums.Kick(hit, 0, 1.2, ref rng, f0: 120, f1: 40, decay: 0.3);
        c.MixCentre(hit, n - 200);
    }

    /// <summary>Our own minor-key motif on a music box that winds down: it slows and sags in pitch.</summary>
    private static void MusicBox(SoundCanvas c)
    {
        var rng = c.Fork(1);
        int[] melody = [76, 79, 83, 82, 79, 76, 77, 76, 72, 74, 75, 71];
        double t = 0.02, step = 0.26;
        for (int k = 0; k < melody.Length; k++)
        {
            double sag = Shape.Semis(-0.06 * k * k / 8.0);
            Modal.Strike(c.L, SoundCanvas.Samples(t), Shape.Midi(melody[k] + 12) * sag, Modal.Glockenspiel, 0.5, ref rng, detune: 0.002);
            if (k % 4 == 0)
                Modal.Strike(c.L, SoundCanvas.Samples(t), Shape.Midi(melody[k] - 12 + (k == 8 ? -4 : 0)) * sag, Modal.Glockenspiel, 0.3, ref rng);
            t += step;
            step *= 1.07;
        }
        Reverb.Apply(c.L, 0.45, 1.2, 0.8, 0.4);
    }

    /// <summary>A breathy, wavering "oooh" over wind.</summary>
    private static void GhostMoan(SoundCanvas c)
    {
        var rng = c.Fork(1);
        var voice = VoiceSynth.Render(new VoicePlan
        {
            Duration = 3.2, F0 = new Curve(0, 280, 0.9, 420, 1.8, 330, 2.6, 380, 3.2, 220), Tract = 0.95,
            Amp = new Curve(0, 0, 0.5, 0.8, 1.5, 1, 2.6, 0.8, 3.2, 0), Breath = Curve.Const(0.45),
            Vowels = new VowelPath((0, Vowel.U), (1.2, Vowel.O), (2.2, Vowel.U), (3.0, Vowel.O)),
            VibratoHz = 4.5, VibratoCents = 60, Jitter = 0.006,
        }, ref rng);
        c.MixCentre(voice, SoundCanvas.Samples(0.1));
        var wind = Biquad.BandPass(600, 2);
        for (int i = 0; i < c.Frames; i++)
        {
            double t = i * SoundCanvas.Dt;
            if ((i & 63) == 0) wind.SetBandPass(500 + 300 * Math.Sin(2 * Math.PI * 0.4 * t), 3);
            c.L[i] += wind.Process(rng.Bipolar()) * 0.08f * Shape.Hann(t, c.Seconds);
        }
        Reverb.Apply(c.L, 0.5, 1.6, 0.85);
    }

    /// <summary>Lub-dub, quickening.</summary>
    private static void Heartbeat(SoundCanvas c)
    {
        var rng = c.Fork(1);
        double t = 0.02, bpm = 66;
        while (t < c.Seconds - 0.5)
        {
            Drums.Kick(c.L, SoundCanvas.Samples(t), 1.0, ref rng, f0: 70, f1: 42, decay: 0.16);
            Drums.Kick(c.L, SoundCanvas.Samples(t + 0.16 * 66 / bpm), 0.7, ref rng, f0: 64, f1: 40, decay: 0.14);
            t += 60 / bpm;
            bpm = Math.Min(150, bpm * 1.12);
        }
        var lp = Biquad.LowPass(180, 0.8);
        lp.Process(c.L);
    }

    /// <summary>
    /// A hinge that sticks and slips: the door's swing winds the hinge up until static friction gives,
    /// the slip strikes the door's panel modes, and it sticks again. The slips come faster as the door
    /// swings faster, never evenly, each as strong as the tension it let go.
    /// </summary>
    private static void CreakyDoor(SoundCanvas c)
    {
        var rng = c.Fork(1);
        var res = new[] { Biquad.BandPass(190, 5), Biquad.BandPass(430, 7), Biquad.BandPass(1150, 8), Biquad.BandPass(2300, 9), Biquad.BandPass(3500, 9) };
        float[] g = [0.7f, 1.0f, 0.85f, 0.55f, 0.3f];
        // The swing's speed: a slow start, a push, a pause, a second push, a stop.
        var speed = new Curve(0, 0.15, 0.35, 0.9, 0.8, 2.2, 1.15, 1.2, 1.35, 0.4, 1.7, 2.8, 2.1, 1.8, 2.4, 0.1);
        double wound = 0, grip = 1;
        var pulseLp = Biquad.LowPass(6000, 0.7);
        for (int i = 0; i < c.Frames; i++)
        {
            double t = i * SoundCanvas.Dt;
            // Tension builds with the swing; at about 300 slips a second at full speed.
            wound += speed.At(t) * 140 * SoundCanvas.Dt;
            float x = 0;
            if (wound >= grip)
            {
                x = (float)(wound * (0.6 + 0.4 * rng.NextDouble()));
                // Some tension is left; the next grip is never quite the same.
                wound = grip * rng.Range(0.05, 0.3);
                grip = rng.Range(0.6, 1.4);
            }
            x = pulseLp.Process(x);
            float y = 0;
            for (int k = 0; k < res.Length; k++) y += res[k].Process(x) * g[k];
            c.L[i] = y * Shape.Gate(t, 0.02, 2.35, 0.15);
        }
        Reverb.Apply(c.L, 0.2, 0.8, 0.7);
    }

    /// <summary>"Ha! ha! ha! ha! haaa": each syllable breathed in with an "h", voiced, then cut off by the throat, with a hall behind.</summary>
    private static void EvilLaugh(SoundCanvas c)
    {
        var rng = c.Fork(1);
        double[] starts = [0.05, 0.34, 0.62, 0.89, 1.15];
        for (int k = 0; k < starts.Length; k++)
        {
            bool last = k == starts.Length - 1;
            double d = last ? 1.0 : 0.15;
            double f = 150 * Math.Pow(0.93, k);
            var syl = VoiceSynth.Render(new VoicePlan
            {
                Duration = d, F0 = new Curve(0, f * 1.15, d, f * (last ? 0.7 : 0.85)), Tract = 0.78, Roughness = 0.3,
                Amp = last ? new Curve(0, 0, 0.03, 1, d * 0.7, 0.8, d, 0) : new Curve(0, 0, 0.03, 1, 0.11, 0.9, d, 0),
                Breath = new Curve(0, 1.0, 0.035, 0.12, d, 0.3),
                Vowels = new VowelPath((0, Vowel.Schwa), (0.04, Vowel.A)), VibratoHz = 6, VibratoCents = last ? 50 : 0, Jitter = 0.02,
            }, ref rng);
            c.MixCentre(syl, SoundCanvas.Samples(starts[k]));
        }
        // A smaller hall than before, so the gaps between the syllables stay heard.
        Reverb.Apply(c.L, 0.3, 1.5, 0.8);
    }

    /// <summary>Unvoiced murmurs: random vowels whispered in bursts, drifting.</summary>
    private static void Whispers(SoundCanvas c)
    {
        var rng = c.Fork(1);
        Vowel[] vs = [Vowel.A, Vowel.E, Vowel.I, Vowel.O, Vowel.U, Vowel.Schwa];
        for (int voice = 0; voice < 3; voice++)
        {
            double t = 0.05 + voice * 0.4;
            while (t < c.Seconds - 0.6)
            {
                double d = rng.Range(0.12, 0.3);
                var path = new VowelPath((0, vs[rng.Int(vs.Length)]), (d, vs[rng.Int(vs.Length)]));
                var s = VoiceSynth.Whisper(d, new Curve(0, 0, d * 0.2, 1, d * 0.7, 0.7, d, 0), path, rng.Range(0.95, 1.15), ref rng, 500);
                c.MixCentre(s, SoundCanvas.Samples(t), (float)rng.Range(0.5, 1));
                t += d + rng.Range(0.02, 0.15);
            }
        }
        Biquad.LowPass(7000, 0.7).Process(c.L);
        Reverb.Apply(c.L, 0.5, 1.3, 0.8);
    }
}
