/*
 * Renders single notes and effects for comic sounds and mixes them into a canvas at a start time
 * given in seconds. The methods do not call each other: each one fills its own buffer, shapes it
 * with an envelope and filters, and hands it to MixCentre with a gain, so calls can overlap
 * freely. Brass and Strings make their buffers longer than the note to hold the release. Random
 * phases and noise come from the caller's generator, so the order of calls affects the result.
 */
using System.Runtime.CompilerServices;
using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>Instruments for comic stingers: brass with a wah, slide whistle, kazoo, strings, spring.</summary>
internal static class MemeKit
{
    /// <summary>A brass note: saw through a band-pass that opens with the note ("wah"), optional vibrato.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Brass(SoundCanvas c, double at, double dur, double midi, ref Rng rng, double vibrato = 0, double wah = 1,
        double bend = 0, float gain = 1, double bright = 1, int voices = 2)
    {
        var buf = c.NewBuffer(dur + 0.1);
        var osc = new Osc[voices];
        for (int v = 0; v < voices; v++) osc[v] = new Osc(rng.NextDouble());
        var bp = Biquad.BandPass(800, 2);
        var lp = Biquad.LowPass(4000 * bright, 0.7);
        double f0 = Shape.Midi(midi);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i * SoundCanvas.Dt;
            double env = Shape.Gate(t, 0.03, dur - 0.03, 0.08);
            // With a wah the opening follows half a sine, closed at both ends and widest at
            // mid-note: wah 1 and bright 1 move the band from 400 Hz to 2600 Hz and back. Without
            // one it stays at 0.7, a steady 1940 Hz.
            double open = wah > 0 ? Math.Sin(Math.PI * Math.Min(1, t / dur)) * wah : 0.7;
            // The filter is retuned once every 32 samples to save work. Sample 0 qualifies, so the
            // 800 Hz set above is replaced before any sound passes through.
            if ((i & 31) == 0) bp.SetBandPass((400 + 2200 * open) * bright, 2.5);
            double vib = vibrato > 0 ? Shape.Semis(vibrato * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t / 0.2)) : 1;
            double f = f0 * vib * Shape.Semis(bend * Math.Min(1, t / dur));
            double s = 0;
            for (int v = 0; v < voices; v++) s += osc[v].Saw(f * (1 + 0.004 * v));
            float x = Shape.Sat((float)(s / voices * 2.2 * env));
            // The envelope acts twice: before saturation, where it makes quiet parts less buzzy,
            // and here, where it sets the level.
            buf[i] = lp.Process(bp.Process(x) * 1.8f + x * 0.25f) * (float)env;
        }
        c.MixCentre(buf, SoundCanvas.Samples(at), gain);
    }

    /// <summary>Slide whistle: a nearly pure tone following a pitch curve, with breath.</summary>
    public static void Whistle(SoundCanvas c, double at, Curve hz, double dur, ref Rng rng, float gain = 1)
    {
        var buf = c.NewBuffer(dur);
        var o = new Osc(0);
        var bp = Biquad.BandPass(2000, 1);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i * SoundCanvas.Dt;
            double f = hz.At(t) * (1 + 0.006 * Math.Sin(2 * Math.PI * 6 * t));
            if ((i & 31) == 0) bp.SetBandPass(f, 2);
            buf[i] = (float)((o.Sine(f) * 0.8 + 0.15 * Math.Sin(4 * Math.PI * o.Phase) + bp.Process(rng.Bipolar()) * 0.4) * Shape.Gate(t, 0.02, dur - 0.08, 0.06));
        }
        c.MixCentre(buf, SoundCanvas.Samples(at), gain);
    }

    /// <summary>Kazoo: a buzzy hummed voice with a nasal membrane rattle.</summary>
    public static void Kazoo(SoundCanvas c, double at, double dur, double midi, ref Rng rng, float gain = 1)
    {
        // The pitch scoops up from 3 percent flat in 30 ms. The Amp times stay in rising order
        // only when dur is above 0.05 s.
        var buf = VoiceSynth.Render(new VoicePlan
        {
            Duration = dur, Tract = 1.0, F0 = new Curve(0, Shape.Midi(midi) * 0.97, 0.03, Shape.Midi(midi)), OpenQuotient = 0.25, Roughness = 0.2,
            Amp = new Curve(0, 0, 0.02, 1, dur - 0.03, 0.9, dur, 0), Breath = Curve.Const(0.05), Vowels = VowelPath.Of(Vowel.U with { F2 = 1100, A2 = 0.8, A3 = 0.6 }),
            VibratoCents = 15, VibratoHz = 6,
        }, ref rng);
        for (int i = 0; i < buf.Length; i++) buf[i] = Shape.Sat(buf[i] * 6f);
        var pk = Biquad.Peak(2500, 2, 8);
        pk.Process(buf);
        c.MixCentre(buf, SoundCanvas.Samples(at), gain);
    }

    /// <summary>String section: detuned saws per note, bowed swell, optional tremolo.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Strings(SoundCanvas c, double at, double dur, int[] notes, ref Rng rng, double tremolo = 0, float gain = 1, double attack = 0.15)
    {
        var buf = c.NewBuffer(dur + 0.4);
        var osc = new Osc[notes.Length * 3];
        for (int k = 0; k < osc.Length; k++) osc[k] = new Osc(rng.NextDouble());
        // Each saw's detuned pitch is fixed; only the shared vibrato moves per sample.
        var pitch = new double[osc.Length];
        // Three saws per note: k / 3 picks the note and k % 3 - 1 gives -1, 0 or 1, so they sit at
        // 0.995, 1 and 1.005 times its pitch.
        for (int k = 0; k < osc.Length; k++) pitch[k] = Shape.Midi(notes[k / 3]) * (1 + 0.005 * (k % 3 - 1));
        var lp = Biquad.LowPass(3500, 0.7);
        var hp = Biquad.HighPass(120, 0.7);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i * SoundCanvas.Dt;
            // The release starts from full level and takes 0.35 s, which fits the extra 0.4 s of
            // buffer. It joins the swell without a jump only if attack is no longer than dur.
            double env = t < dur ? Math.Min(1, t / attack) : Math.Max(0, 1 - (t - dur) / 0.35);
            // The absolute value makes one swell per 1 / tremolo seconds, so 12 gives 12 a second,
            // with the level moving between 0.6 and 1.
            if (tremolo > 0) env *= 0.6 + 0.4 * Math.Abs(Math.Sin(Math.PI * tremolo * t));
            double s = 0;
            for (int k = 0; k < osc.Length; k++)
                s += osc[k].Saw(pitch[k] * (1 + 0.003 * Math.Sin(2 * Math.PI * 5.5 * t + k)));
            buf[i] = lp.Process(hp.Process((float)(s / osc.Length * env * 1.5)));
        }
        c.MixCentre(buf, SoundCanvas.Samples(at), gain);
    }

    /// <summary>A plucked spring: a low, strongly wobbling tone that decays ("doyoyoing").</summary>
    public static void Spring(SoundCanvas c, double at, double hz, double dur, ref Rng rng, double rise = 0, float gain = 1)
    {
        var buf = c.NewBuffer(dur);
        var o = new Osc(0);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i * SoundCanvas.Dt;
            double wob = 1 + 0.25 * Math.Exp(-t / (dur * 0.4)) * Math.Sin(2 * Math.PI * 14 * t);
            double f = hz * wob * Shape.Semis(rise * t / dur);
            // The sine reads the oscillator's phase after Saw has been called, so the two stay
            // locked together through the pitch wobble.
            double s = o.Saw(f) * 0.3 + Math.Sin(2 * Math.PI * o.Phase) * 0.7;
            // The exponential is still near 2 percent at the end, so the last 50 ms also fade
            // linearly to avoid a click.
            buf[i] = (float)(s * Math.Exp(-4 * t / dur) * Math.Min(1, t / 0.003) * Math.Min(1, (dur - t) / 0.05));
        }
        var lp = Biquad.LowPass(2500, 1.2);
        lp.Process(buf);
        c.MixCentre(buf, SoundCanvas.Samples(at), gain);
    }
}
