using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>Bells not struck by hand: an electric bell's buzzing hammer, and an electronic chime's FM tone.</summary>
internal static class BellModels
{
    /// <summary>A gong of an electric bell: its pitch, its modes and how loud the hammer plays it.</summary>
    public sealed record Gong(double F0, Mode[] Modes, double Level = 1);

    /// <summary>
    /// An electric bell: the coil pulls the armature, the hammer hits the gong, the pull breaks the
    /// contact and the spring throws it back, rate times a second. The gong rings in its modes and is
    /// muffled while the hammer rests on it; the contact sparks as it opens and the armature ticks on
    /// its stop. With a second gong the hammer swings between the two, as a telephone ringer's does.
    /// </summary>
    public static void Ring(SoundCanvas c, double at, double seconds, double rate, Gong a, Gong? b, double spark, ref Rng rng)
    {
        int start = SoundCanvas.Samples(at), end = Math.Min(c.Frames, start + SoundCanvas.Samples(seconds));
        var gongs = b is null ? new[] { a } : new[] { a, b };
        var res = new Resonator[gongs.Length][];
        for (int g = 0; g < gongs.Length; g++)
        {
            res[g] = new Resonator[gongs[g].Modes.Length];
            for (int m = 0; m < res[g].Length; m++)
            {
                var mode = gongs[g].Modes[m];
                res[g][m] = Resonator.Of(gongs[g].F0 * mode.Ratio * (1 + 0.002 * rng.Bipolar()), mode.T60, mode.Amp);
            }
        }
        var sparkHp = Biquad.HighPass(2500, 0.7);
        var tick = Biquad.BandPass(190, 3);
        // The hammer's felt-less steel face still takes half a millisecond to push in.
        var face = new OnePole(2500);
        int next = start, which = 0, contact = -1, openAt = -1, hitGong = 0;
        double strength = 1;
        int quietFor = SoundCanvas.Samples(0.05);
        double longest = gongs.Max(g => g.Modes.Max(m => m.T60));
        int stop = Math.Min(c.Frames, end + SoundCanvas.Samples(longest * 1.1));
        for (int i = start; i < stop; i++)
        {
            float hammer = 0, sp = 0, tk = 0;
            if (i >= next && i < end)
            {
                // A hit: contact bounce makes each a little different.
                hitGong = which;
                strength = 0.75 + 0.25 * rng.NextDouble();
                hammer = (float)strength;
                contact = i + SoundCanvas.Samples(0.003 + 0.002 * rng.NextDouble());
                double period = SoundCanvas.SampleRate / rate * (1 + 0.05 * rng.Bipolar());
                openAt = i + (int)(period * 0.45);
                next = i + (int)period;
                tk = 1;
                if (b is not null) which ^= 1;
            }
            if (i == openAt) sp = 1;
            float push = face.LowPass(hammer * 6f);
            double y = 0;
            for (int g = 0; g < res.Length; g++)
            {
                bool muffled = g == hitGong && i < contact;
                foreach (ref var r in res[g].AsSpan()) y += r.Process(g == hitGong ? push * gongs[g].Level : 0, muffled);
            }
            float arc = sp > 0 || (openAt >= 0 && i - openAt < 90 && i > openAt) ? sparkHp.Process(rng.Bipolar()) * (float)(spark * Math.Exp(-(i - openAt) / 25.0)) : sparkHp.Process(0);
            float knock = tick.Process(tk * 6f) * (float)(spark * 0.6);
            c.L[i] += (float)y + arc + knock;
            if (i >= end && i > next + quietFor && Math.Abs(y) < 1e-6) break;
        }
    }

    /// <summary>A ringing mode as a two-pole resonator that a hammer can kick and damp.</summary>
    private struct Resonator
    {
        private double _a1, _a2, _a2Damped, _y1, _y2, _gain;

        public static Resonator Of(double hz, double t60, double amp)
        {
            double w = 2 * Math.PI * Math.Min(hz, SoundCanvas.SampleRate * 0.45) / SoundCanvas.SampleRate;
            double r = Math.Exp(-6.9078 / (t60 * SoundCanvas.SampleRate));
            double rd = Math.Exp(-6.9078 / (0.02 * SoundCanvas.SampleRate));
            return new Resonator { _a1 = 2 * r * Math.Cos(w), _a2 = r * r, _a2Damped = rd * rd, _gain = amp * Math.Sin(w) };
        }

        public double Process(double x, bool damped)
        {
            double a2 = damped ? _a2Damped : _a2;
            double a1 = damped ? _a1 * Math.Sqrt(_a2Damped / _a2) : _a1;
            double y = a1 * _y1 - a2 * _y2 + x * _gain + 1e-25;
            _y2 = _y1; _y1 = y;
            return y;
        }
    }

    /// <summary>
    /// An electronic chime note: a sine carrier frequency-modulated at an inharmonic ratio, the
    /// modulation dying faster than the tone, so it strikes bright and clangy and mellows into a pure
    /// hum, the way a struck bell does; a second carrier a hair off beats slowly against it.
    /// </summary>
    public static void FmChime(SoundCanvas c, double at, double hz, double seconds, double gain, ref Rng rng)
    {
        int start = SoundCanvas.Samples(at), len = SoundCanvas.Samples(seconds);
        double ratio = 1.4, index0 = 3.2;
        double pc = rng.NextDouble(), pm = rng.NextDouble(), pb = rng.NextDouble();
        double dt = SoundCanvas.Dt;
        var hp = Biquad.HighPass(300, 0.7);
        for (int i = 0; i < len && start + i < c.Frames; i++)
        {
            double t = i * dt;
            double amp = Math.Exp(-6.9078 * t / seconds) * Math.Min(1, t / 0.002);
            double index = index0 * Math.Exp(-t / 0.25) + 0.3;
            double mod = Math.Sin(2 * Math.PI * pm);
            double y = Math.Sin(2 * Math.PI * pc + index * mod) + 0.35 * Math.Sin(2 * Math.PI * pb + 0.5 * index * mod);
            pc += hz * dt; pm += hz * ratio * dt; pb += (hz * 2 + 1.3) * dt;
            if (pc >= 1) pc -= 1; if (pm >= 1) pm -= 1; if (pb >= 1) pb -= 1;
            c.L[start + i] += hp.Process((float)(y * amp * gain));
        }
    }
}
