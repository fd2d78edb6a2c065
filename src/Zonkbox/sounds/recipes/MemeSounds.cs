/*
 * Fills a sound book with short comic sounds, each added as a name, a length in seconds and a
 * function that draws the sound onto a canvas. Those functions place events by start time, using
 * the MemeKit, HornSynth and VoiceSynth instruments, the drum, modal and bubble helpers, or their
 * own sample loops. Random numbers come from generators forked from the canvas and passed on by
 * reference, so within one sound an extra draw changes what follows it. Start times plus note
 * tails have to fit the stated length, and reverb runs last because it processes what is already
 * on the canvas.
 */
using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>Comic stingers of our own in four sets: fails, comedy percussion, silly noises, reactions.</summary>
internal static class MemeSounds
{
    public static void FillFails(SoundBook b)
    {
        b.Add("Sad Trombone", 3.0, c =>
        {
            var rng = c.Fork(0);
            // Four falling notes, the last held with a wide vibrato.
            double[] notes = [58, 57, 56, 55];
            // Notes start 0.45 s apart and sound an octave below the listed numbers. The last
            // starts at 1.37 s and, with its 1.5 s length and 0.1 s tail, ends at 2.97 s, just
            // inside the 3 s sound.
            for (int k = 0; k < 4; k++)
                MemeKit.Brass(c, 0.02 + k * 0.45, k == 3 ? 1.5 : 0.4, notes[k] - 12, ref rng, vibrato: k == 3 ? 0.5 : 0, wah: 1, bend: k == 3 ? -0.5 : 0);
        }, emoji: "😢");
        b.Add("Wah Wah Wah", 2.4, c =>
        {
            var rng = c.Fork(0);
            double[] notes = [64, 62, 60];
            // Each note slides down a full semitone as it plays. A single saw voice keeps the tone
            // thin, while wah 1.2 and bright 1.3 open the band to about 3950 Hz at mid-note.
            for (int k = 0; k < 3; k++) MemeKit.Brass(c, 0.02 + k * 0.55, k == 2 ? 1.2 : 0.45, notes[k], ref rng, wah: 1.2, bend: -1, bright: 1.3, voices: 1);
        });
        b.Add("Wrong Buzzer", 1.2, c =>
        {
            // The two squares run at 146 and 155 Hz, so they beat about 9 times a second, which
            // gives the buzzer its rough edge. Different start phases keep their edges from lining
            // up at the start.
            var o1 = new Osc(0); var o2 = new Osc(0.3);
            var lp = Biquad.LowPass(3000, 0.7);
            for (int i = 0; i < SoundCanvas.Samples(0.95); i++)
            {
                double t = i * SoundCanvas.Dt;
                float s = Shape.Sat((o1.Square(146) + o2.Square(155)) * 1.5f);
                // The offset of 960 is a count of frames, so unlike times passed through
                // SoundCanvas.Samples it does not follow the sample rate.
                c.AddMono(i + 960, lp.Process(s) * Shape.Gate(t, 0.005, 0.88, 0.06) * 0.5f);
            }
        }, emoji: "❌", mechanism: "oscillator");
        b.Add("Slide Whistle Down", 1.4, c =>
        {
            var rng = c.Fork(0);
            MemeKit.Whistle(c, 0.02, new Curve(0, 2400, 1.2, 500), 1.25, ref rng);
        }, emoji: "📉", mechanism: "whistle");
        b.Add("Record Scratch", 0.9, c =>
        {
            var rng = c.Fork(0);
            // A stopped record dragged back and forth: the groove's noise and tone speed up and slow down.
            var bp = Biquad.BandPass(1000, 1.5);
            var o = new Osc(0);
            for (int i = 0; i < SoundCanvas.Samples(0.8); i++)
            {
                double t = i * SoundCanvas.Dt;
                // Speed of the drag, zero wherever the record turns round. The rectified sine
                // makes two strokes per cycle. At 0.25 s both rates sit at a peak of the sine, so
                // the switch falls in mid-stroke and only the scale drops, from 1.6 to 1.
                double sp = Math.Abs(Math.Sin(2 * Math.PI * (t < 0.25 ? 3 : 5) * t)) * (t < 0.25 ? 1.6 : 1);
                if ((i & 31) == 0) bp.SetBandPass(300 + 2500 * sp, 2);
                float s = bp.Process(rng.Bipolar()) * 2f + o.Saw(200 + 800 * sp) * 0.3f;
                // Level follows speed up to 0.5 and is full above that, so the sound cuts out at
                // each turn of the record.
                c.AddMono(i + 480, s * (float)(Math.Min(1, sp * 2) * Shape.Gate(t, 0.005, 0.7, 0.08)));
            }
        }, emoji: "💿", mechanism: "noise");
        b.Add("Crickets", 3.2, c =>
        {
            var rng = c.Fork(0);
            for (int cricket = 0; cricket < 2; cricket++)
            {
                double f = cricket == 0 ? 4600 : 5100;
                // The second cricket starts 0.23 s later, and the random gap of about half a
                // second keeps the two drifting against each other. Each chirp is four 18 ms
                // pulses 28 ms apart, leaving 10 ms of silence between them.
                for (double t = 0.05 + cricket * 0.23; t < 3.0; t += 0.52 + 0.04 * rng.Bipolar())
                    for (int p = 0; p < 4; p++)
                    {
                        var pulse = c.NewBuffer(0.018);
                        var o = new Osc(0);
                        for (int i = 0; i < pulse.Length; i++) pulse[i] = o.Sine(f) * Shape.Hann(i * SoundCanvas.Dt, 0.018) * (cricket == 0 ? 0.5f : 0.3f);
                        c.MixCentre(pulse, SoundCanvas.Samples(t + p * 0.028));
                    }
            }
            // Works on c.L in place, so anything mixed in after this call would stay dry.
            Reverb.Apply(c.L, 0.3, 1.2, 0.7);
        }, emoji: "🦗", mechanism: "chirp");
        b.Add("Dun Dun Duuun", 3.2, c =>
        {
            var rng = c.Fork(0);
            int[][] chords = [[50, 53, 57], [49, 52, 56], [46, 49, 53, 58]];
            double[] at = [0.02, 0.4, 0.8];
            for (int k = 0; k < 3; k++)
            {
                // The third chord is the long one: it starts at 0.8 s and its 2 s length plus the
                // 0.4 s string tail ends exactly at the sound's 3.2 s.
                MemeKit.Strings(c, at[k], k == 2 ? 2.0 : 0.28, chords[k], ref rng, attack: 0.02, gain: 1.2f);
                // Brass doubles every string note an octave lower. The low gain allows for three
                // or four of these notes sounding at once.
                foreach (int nte in chords[k]) MemeKit.Brass(c, at[k], k == 2 ? 1.9 : 0.28, nte - 12, ref rng, wah: 0, gain: 0.35f, voices: 1);
            }
            // The kick is drawn in a buffer of its own so that it can be scaled as it is mixed,
            // and it lands with the third chord at 0.8 s.
            var hit = c.NewBuffer(1.5);
            Drums.Kick(hit, 0, 1, ref rng, f0: 90, f1: 35, decay: 1.2);
            c.MixCentre(hit, SoundCanvas.Samples(0.8), 0.7f);
            Reverb.Apply(c.L, 0.35, 1.5, 0.8);
        }, emoji: "🎻");
        b.Add("Tuba Fail", 2.4, c =>
        {
            var rng = c.Fork(0);
            double[] notes = [43, 41, 40, 36];
            // Low wah and bright keep the tone dull: the band peaks at (400 + 2200 * 0.4) * 0.6,
            // or 768 Hz. Only the last, longer note gets vibrato.
            for (int k = 0; k < 4; k++) MemeKit.Brass(c, 0.02 + k * 0.38, k == 3 ? 0.9 : 0.26, notes[k] - 12, ref rng, wah: 0.4, bright: 0.6, vibrato: k == 3 ? 0.3 : 0);
        }, emoji: "🎺");
    }

    public static void FillComedy(SoundBook b)
    {
        b.Add("Ba-Dum-Tss", 2.2, c =>
        {
            var rng = c.Fork(0);
            // Drums write straight into c.L at a frame position, with no buffer or mixing step
            // between. Two hits given the same time, like this snare and the block below, sound as
            // one.
            Drums.Snare(c.L, SoundCanvas.Samples(0.02), 0.6, ref rng);
            Drums.Block(c.L, SoundCanvas.Samples(0.02), 0.5, 140, 0.25, ref rng);
            Drums.Snare(c.L, SoundCanvas.Samples(0.22), 0.7, ref rng);
            Drums.Kick(c.L, SoundCanvas.Samples(0.5), 0.8, ref rng);
            Drums.Cymbal(c.L, SoundCanvas.Samples(0.5), 0.9, ref rng, decay: 1.5);
        }, emoji: "🥁", mechanism: "drums");
        b.Add("Boing", 1.4, c =>
        {
            var rng = c.Fork(0);
            // A free bar struck again and again while its pitch climbs.
            Mode[] bar = [new(1, 1, 0.25), new(6.27, 0.35, 0.1), new(17.55, 0.1, 0.04)];
            // Sixteen strikes 50 ms apart, the last at 0.77 s. The pitch climbs 6 percent a
            // strike, from 180 to about 430 Hz, with a small uneven wobble on top, while the level
            // falls from 0.4 to about 0.08.
            for (int k = 0; k < 16; k++)
                Modal.Strike(c.L, SoundCanvas.Samples(0.02 + k * 0.05), 180 * Math.Pow(1.06, k) * (1 + 0.03 * Math.Sin(k * 1.3)), bar, 0.4 * Math.Pow(0.9, k), ref rng);
        }, emoji: "🦘", mechanism: "modal");
        b.Add("Clown Horn", 1.4, c =>
        {
            double[] pitch = [520, 440, 520, 620];
            for (int k = 0; k < 4; k++)
            {
                // Each blast takes its own fork, so the number of draws made in one does not
                // affect the next.
                var rng = c.Fork(k);
                double d = k == 3 ? 0.3 : 0.14;
                // One reed per note leaves out the detuned spread. A blast of 0.14 s plus 0.04 s
                // release is shorter than the 0.24 s spacing, so there is a short gap before the
                // next.
                var blast = HornSynth.Blast(new HornPlan
                {
                    Freqs = [pitch[k]], Seconds = d, ReedsPerNote = 1, Drive = 9, Band = 1600, BandQ = 3, DipSemis = -3, DipTime = 0.02,
                    Attack = 0.008, Release = 0.04, Breath = 0.05, Pitch = new Curve(0, 0.95, d * 0.3, 1.02, d, 0.92),
                }, ref rng);
                c.MixCentre(blast, SoundCanvas.Samples(0.02 + k * 0.24));
            }
        }, mechanism: "reed");
        b.Add("Slide Whistle Up", 1.2, c =>
        {
            var rng = c.Fork(0);
            MemeKit.Whistle(c, 0.02, new Curve(0, 450, 0.9, 2600, 1.0, 2700), 1.05, ref rng);
        }, emoji: "📈", mechanism: "whistle");
        b.Add("Cartoon Bonk", 1.8, c =>
        {
            var rng = c.Fork(0);
            Drums.Block(c.L, SoundCanvas.Samples(0.02), 1.0, 620, 0.08, ref rng);
            Drums.Kick(c.L, SoundCanvas.Samples(0.02), 0.6, ref rng, f0: 260, f1: 120, decay: 0.12);
            Modal.Strike(c.L, SoundCanvas.Samples(0.03), 1480, Modal.Glockenspiel, 0.2, ref rng);
            // Little birds circling the bruised head.
            for (int k = 0; k < 6; k++)
                MemeKit.Whistle(c, 0.45 + k * 0.18, new Curve(0, 3200 + 300 * (k % 2), 0.08, 4200), 0.1, ref rng, 0.35f);
        }, emoji: "🔨", mechanism: "modal");
        b.Add("Spring Doing", 1.6, c =>
        {
            var rng = c.Fork(0);
            MemeKit.Spring(c, 0.02, 110, 1.4, ref rng, rise: 3);
        }, emoji: "🌀", mechanism: "modal");
        b.Add("Cork Pop", 1.6, c =>
        {
            var rng = c.Fork(0);
            var pop = c.NewBuffer(0.08);
            var o = new Osc(0);
            for (int i = 0; i < pop.Length; i++)
            {
                double t = i * SoundCanvas.Dt;
                // A falling sine makes the hollow pop and a burst of noise, gone within a few
                // milliseconds, makes the snap. By the end of the 80 ms buffer the sine is down to
                // about 0.5 percent, so cutting it there leaves no audible step.
                pop[i] = (float)(o.Sine(Shape.ExpLerp(900, 350, t / 0.05)) * Math.Exp(-t / 0.015) + rng.Bipolar() * 0.5 * Math.Exp(-t / 0.003));
            }
            c.MixCentre(pop, SoundCanvas.Samples(0.02));
            // The fizz uses a buffer as long as the canvas, so bubble positions are absolute and
            // the mix below starts at 0. Raising the random number to 1.3 crowds bubbles towards
            // the pop: a draw of 0.5 lands at about 0.63 s instead of 0.75 s.
            var buf = new float[c.Frames];
            for (int k = 0; k < 90; k++)
                FlushSynth.Bubble(buf, SoundCanvas.Samples(0.1 + 1.3 * Math.Pow(rng.NextDouble(), 1.3)), rng.LogRange(0.0004, 0.0012), 0.12, ref rng);
            c.MixCentre(buf, 0);
        }, emoji: "🍾", mechanism: "bubble");
        b.Add("Cartoon Run", 1.8, c =>
        {
            var rng = c.Fork(0);
            // Footsteps alternate between two pitches every 55 ms. The last falls at 0.955 s, just
            // before the whistle takes over at 1 s.
            for (int k = 0; k < 18; k++) Drums.Block(c.L, SoundCanvas.Samples(0.02 + k * 0.055), 0.5, k % 2 == 0 ? 900 : 1150, 0.04, ref rng);
            MemeKit.Whistle(c, 1.0, new Curve(0, 800, 0.5, 3000), 0.55, ref rng, 0.6f);
        }, emoji: "🏃");
    }

    public static void FillSilly(SoundBook b)
    {
        b.Add("Cartoon Zip", 0.7, c =>
        {
            var rng = c.Fork(0);
            var o = new Osc(0);
            var bp = Biquad.BandPass(1000, 1);
            for (int i = 0; i < SoundCanvas.Samples(0.22); i++)
            {
                double t = i * SoundCanvas.Dt;
                double f = Shape.ExpLerp(220, 4200, t / 0.2);
                // The noise band tracks the tone at one and a half times its frequency, so the
                // hiss sweeps upwards with it.
                if ((i & 31) == 0) bp.SetBandPass(f * 1.5, 1.5);
                c.AddMono(i + 960, (float)((o.Sine(f) * 0.6 + bp.Process(rng.Bipolar()) * 0.8) * Shape.Gate(t, 0.01, 0.17, 0.04)));
            }
        }, emoji: "⚡", mechanism: "noise");
        b.Add("Kazoo Fanfare", 2.4, c =>
        {
            var rng = c.Fork(0);
            (double At, double Dur, int Note)[] tune = [(0.02, 0.14, 67), (0.18, 0.14, 67), (0.34, 0.14, 67), (0.5, 0.45, 72), (1.0, 0.2, 71), (1.22, 0.2, 69), (1.44, 0.7, 72)];
            // Notes are spaced to leave at least 20 ms between them, so the three repeated 67s are
            // heard as separate notes.
            foreach (var n in tune) MemeKit.Kazoo(c, n.At, n.Dur, n.Note, ref rng);
        }, emoji: "🎉");
        b.Add("Slip and Fall", 2.2, c =>
        {
            var rng = c.Fork(0);
            MemeKit.Whistle(c, 0.02, new Curve(0, 600, 0.15, 2200, 0.7, 400), 0.7, ref rng);
            Drums.Kick(c.L, SoundCanvas.Samples(0.75), 1.0, ref rng, f0: 120, f1: 45, decay: 0.4);
            Drums.Snare(c.L, SoundCanvas.Samples(0.76), 0.6, ref rng, tone: 150, decay: 0.3, brightness: 2500);
            Mode[] pan = [new(1, 1, 0.5), new(1.59, 0.6, 0.4), new(2.14, 0.4, 0.3), new(2.83, 0.3, 0.2)];
            // The gaps between strikes shrink like a pan settling: the offsets are 0, 0.14, 0.24,
            // 0.30 and 0.32 s. A sixth strike would fall back to 0.30 s, so the formula holds for
            // five at most.
            for (int k = 0; k < 5; k++) Modal.Strike(c.L, SoundCanvas.Samples(0.85 + k * (0.16 - k * 0.02)), 420, pan, 0.35 * Math.Pow(0.75, k), ref rng);
        }, emoji: "🍌");
        b.Add("Ta-Da", 2.0, c =>
        {
            var rng = c.Fork(0);
            MemeKit.Brass(c, 0.02, 0.12, 67, ref rng, wah: 0, bright: 1.4);
            MemeKit.Brass(c, 0.02, 0.12, 71, ref rng, wah: 0, bright: 1.4, gain: 0.7f);
            // The held chord enters at 0.2 s, after the short pair above has ended, and its four
            // notes share a reduced gain because they stack.
            foreach (int nte in new[] { 60, 64, 67, 72 }) MemeKit.Brass(c, 0.2, 1.3, nte, ref rng, wah: 0, bright: 1.4, vibrato: 0.15, gain: 0.6f);
            Drums.Cymbal(c.L, SoundCanvas.Samples(0.2), 0.5, ref rng, decay: 1.4);
        }, emoji: "✨");
        b.Add("Bubble Pops", 1.8, c =>
        {
            var rng = c.Fork(0);
            double t = 0.02;
            for (int k = 0; k < 9; k++)
            {
                FlushSynth.Bubble(c.L, SoundCanvas.Samples(t), rng.LogRange(0.0025, 0.006), 1.0, ref rng);
                // The time runs on by a random gap, so the rhythm is uneven. The ninth bubble
                // starts near 1.2 s on average and at 1.78 s at the latest, still within the 1.8 s
                // sound.
                t += rng.Range(0.08, 0.22);
            }
        }, emoji: "🫧", mechanism: "bubble");
        b.Add("Wub Wub", 2.2, c =>
        {
            var o1 = new Osc(0); var o2 = new Osc(0.4);
            var lp = Biquad.LowPass(300, 4);
            for (int i = 0; i < SoundCanvas.Samples(2.0); i++)
            {
                double t = i * SoundCanvas.Dt;
                // The wobble doubles its rate at 1 s. Both rates complete whole cycles by then, so
                // the sweep is at zero on either side and the filter does not jump; another switch
                // time would need checking for this.
                double rate = t < 1.0 ? 4 : 8;
                double lfo = 0.5 - 0.5 * Math.Cos(2 * Math.PI * rate * t);
                if ((i & 31) == 0) lp.SetLowPass(150 + 1800 * lfo, 5);
                float s = o1.Saw(55) + o2.Saw(55.4);
                c.AddMono(i + 960, Shape.Sat(lp.Process(s * 0.5f) * 2f) * Shape.Gate(t, 0.01, 1.9, 0.08));
            }
        }, emoji: "🔊", mechanism: "oscillator");
        b.Add("Squeaky Toy", 1.3, c =>
        {
            for (int k = 0; k < 3; k++)
            {
                var rng = c.Fork(k);
                double d = 0.22;
                // The three squeaks share one plan and differ only through their forks. Pitch
                // jumps from 1500 to 2300 Hz in the first 66 ms, then sags to 1700 Hz.
                var v = VoiceSynth.Render(new VoicePlan
                {
                    Duration = d, Tract = 2.3, F0 = new Curve(0, 1500, d * 0.3, 2300, d, 1700), OpenQuotient = 0.5, Jitter = 0.005,
                    Amp = new Curve(0, 0, 0.02, 1, d * 0.8, 0.8, d, 0), Breath = Curve.Const(0.25), Vowels = VowelPath.Of(Vowel.I),
                }, ref rng);
                c.MixCentre(v, SoundCanvas.Samples(0.02 + k * 0.36));
            }
        }, emoji: "🐤", mechanism: "whistle");
        b.Add("Goofy Trumpet", 2.0, c =>
        {
            var rng = c.Fork(0);
            (double At, double Dur, int Note, double Bend)[] tune = [(0.02, 0.13, 60, 0), (0.17, 0.13, 64, 0), (0.32, 0.13, 67, 0), (0.5, 0.9, 70, -2)];
            // The length test gives vibrato to the 0.9 s note alone, which also slides down two
            // semitones.
            foreach (var n in tune) MemeKit.Brass(c, n.At, n.Dur, n.Note, ref rng, wah: 1.4, bend: n.Bend, vibrato: n.Dur > 0.5 ? 0.6 : 0, bright: 1.2, voices: 1);
        }, emoji: "🎺");
    }

    public static void FillReactions(SoundBook b)
    {
        b.Add("Drum Roll", 3.4, c =>
        {
            var rng = c.Fork(0);
            // The jitter of about 4 ms is added to the hit and not to t, so errors do not build up
            // and the roll keeps its pace. The level grows from 0.15 to nearly 0.45, leading into
            // the kick and cymbal at 2.45 s.
            for (double t = 0.02; t < 2.4; t += 0.045)
                Drums.Snare(c.L, SoundCanvas.Samples(t + 0.004 * rng.Bipolar()), 0.15 + 0.3 * (t / 2.4), ref rng, decay: 0.1);
            Drums.Kick(c.L, SoundCanvas.Samples(2.45), 1.0, ref rng);
            Drums.Cymbal(c.L, SoundCanvas.Samples(2.45), 1.0, ref rng, decay: 1.0);
        }, emoji: "🥁", mechanism: "drums");
        b.Add("Dramatic Chord", 2.8, c =>
        {
            var rng = c.Fork(0);
            MemeKit.Strings(c, 0.02, 2.0, [45, 52, 57, 60, 64], ref rng, attack: 0.01, gain: 1.3f);
            Drums.Kick(c.L, SoundCanvas.Samples(0.02), 0.9, ref rng, f0: 80, f1: 35, decay: 1.3);
            Reverb.Apply(c.L, 0.4, 1.6, 0.8);
        }, emoji: "🎭", mechanism: "strings");
        b.Add("Suspense Strings", 3.6, c =>
        {
            var rng = c.Fork(0);
            // Two layers: a high pair one semitone apart with a fast tremolo, and below it a
            // steady pair six semitones apart that swells more slowly.
            MemeKit.Strings(c, 0.02, 3.2, [57, 58], ref rng, tremolo: 12, attack: 1.2);
            MemeKit.Strings(c, 0.02, 3.2, [33, 39], ref rng, attack: 1.5, gain: 0.8f);
        }, emoji: "😬", mechanism: "strings");
        b.Add("Ka-Ching", 1.6, c =>
        {
            var rng = c.Fork(0);
            // The drawer slams out, the bell rings, coins jingle.
            Drums.Block(c.L, SoundCanvas.Samples(0.02), 0.6, 220, 0.1, ref rng);
            GunSounds.Click(c, 0.03, 2600, 0.05, 0.4, 3);
            Modal.Strike(c.L, SoundCanvas.Samples(0.12), 2090, [new(1, 1, 1.0), new(2.76, 0.4, 0.5), new(5.4, 0.2, 0.3)], 0.5, ref rng);
            // Twelve coins fall at random moments between 0.14 and 0.54 s, each with its own
            // pitch, so they scatter instead of forming a rhythm.
            for (int k = 0; k < 12; k++)
                Modal.Strike(c.L, SoundCanvas.Samples(0.14 + rng.Range(0, 0.4)), rng.LogRange(4000, 8000), [new(1, 1, 0.12), new(1.7, 0.6, 0.08)], 0.12, ref rng);
        }, emoji: "💰", mechanism: "modal");
        b.Add("Applause", 3.4, c =>
        {
            var rng = c.Fork(0);
            // A small crowd: each clapper claps at their own rate, swelling then fading.
            for (int p = 0; p < 24; p++)
            {
                double rate = rng.Range(3.5, 6), t = rng.Range(0, 0.3);
                double bright = rng.Range(900, 2200);
                while (t < 3.1)
                {
                    // Loudness depends on the time within the whole sound, so the clappers swell
                    // and fade together: up over 0.4 s, full until 2.2 s, then down to zero at 3.1
                    // s.
                    double env = Math.Min(1, t / 0.4) * (t > 2.2 ? Math.Max(0, 1 - (t - 2.2) / 0.9) : 1);
                    // Claps too quiet to matter are skipped, but t still moves on below, which is
                    // what ends the loop.
                    if (env > 0.02)
                    {
                        var clap = c.NewBuffer(0.03);
                        var bp = Biquad.BandPass(bright, 1.2);
                        for (int i = 0; i < clap.Length; i++) clap[i] = bp.Process(rng.Bipolar()) * (float)Math.Exp(-i / 130.0);
                        c.MixCentre(clap, SoundCanvas.Samples(t), (float)(env * rng.Range(0.2, 0.45)));
                    }
                    // The next clap comes after one period, varied by up to 10 percent: a clapper
                    // at 4 a second waits between 0.225 and 0.275 s.
                    t += 1 / rate * rng.Range(0.9, 1.1);
                }
            }
            Reverb.Apply(c.L, 0.3, 1.2, 0.75);
        }, emoji: "👏", mechanism: "noise");
        b.Add("Correct Answer", 1.6, c =>
        {
            var rng = c.Fork(0);
            Modal.Strike(c.L, SoundCanvas.Samples(0.02), Shape.Midi(76), Modal.Glockenspiel, 0.5, ref rng);
            // The second strike is eight semitones above the first and 0.14 s later, with a softer
            // note sounding under it.
            Modal.Strike(c.L, SoundCanvas.Samples(0.16), Shape.Midi(84), Modal.Glockenspiel, 0.55, ref rng);
            Modal.Strike(c.L, SoundCanvas.Samples(0.16), Shape.Midi(79), Modal.Glockenspiel, 0.25, ref rng);
        }, emoji: "✅", mechanism: "oscillator");
        b.Add("Ticking Clock", 4.0, c =>
        {
            var rng = c.Fork(0);
            for (int k = 0; k < 8; k++)
            {
                // Ticks come every half second, alternating a higher and a lower pitch as tick and
                // tock. The click 1 ms later sharpens the onset.
                Drums.Block(c.L, SoundCanvas.Samples(0.02 + k * 0.5), 0.5, k % 2 == 0 ? 2400 : 2000, 0.03, ref rng);
                GunSounds.Click(c, 0.021 + k * 0.5, k % 2 == 0 ? 3500 : 3000, 0.02, 0.2, 10 + k);
            }
            MemeKit.Strings(c, 0.02, 3.8, [38], ref rng, attack: 3.0, gain: 0.5f);
        }, emoji: "⏰", mechanism: "modal");
        b.Add("Crowd Ooh", 2.2, c =>
        {
            for (int p = 0; p < 10; p++)
            {
                // Each voice has its own fork, which supplies its pitch, its rendering and its
                // late start, in that order.
                var rng = c.Fork(p);
                bool woman = p % 2 == 0;
                double f = (woman ? 260 : 130) * rng.Range(0.9, 1.15);
                var v = VoiceSynth.Render(new VoicePlan
                {
                    Duration = 1.6, Tract = woman ? 1.0 : 0.84, F0 = new Curve(0, f * 0.9, 0.3, f * 1.2, 1.6, f * 0.85), Breath = Curve.Const(0.3),
                    Amp = new Curve(0, 0, 0.2, 1, 1.1, 0.7, 1.6, 0), Vowels = new VowelPath((0, Vowel.U), (0.8, Vowel.O)), VibratoCents = 20,
                }, ref rng);
                // Starts are spread over 0.12 s so the crowd does not enter as one voice. The
                // latest ends at 1.74 s, leaving the rest of the 2.2 s for the reverb tail.
                c.MixCentre(v, SoundCanvas.Samples(0.02 + rng.Range(0, 0.12)), 0.5f);
            }
            Reverb.Apply(c.L, 0.35, 1.4, 0.8);
        }, emoji: "😮", mechanism: "voice");
    }
}
