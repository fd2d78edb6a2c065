/*
 * Renders a Groove, a set of step patterns and note lists, onto a canvas. Play mixes in the drums,
 * then the bass, then the words, then the repeated hook. The layers count time from Start in units
 * of StepSeconds, so a tempo change moves them together. The drums share one random generator,
 * drawn in step order, while each sung word forks its own by step number.
 */
using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>A step-sequenced beat of our own: drums from patterns, a bass line and sung syllables.</summary>
internal sealed record Groove
{
    public required double Bpm { get; init; }
    public int Steps { get; init; } = 32;
    /// <summary>
    /// An x is a hit, X an accent that only the snare and closed hat play louder, and other
    /// characters are rests. Short patterns repeat; an empty one is silent.
    /// </summary>
    public string Kick { get; init; } = "x...x...x...x...";
    public string Snare { get; init; } = "";
    public string Clap { get; init; } = "";
    public string Hat { get; init; } = "..x...x...x...x.";
    public string OpenHat { get; init; } = "";
    /// <summary>One MIDI note (or -1 for rest) per step, repeated to fill.</summary>
    public int[] Bass { get; init; } = [];
    public double BassCut { get; init; } = 600;
    public bool SquareBass { get; init; }
    public double Wobble { get; init; }
    public (int Step, string Syl, int Note, int Len)[] Words { get; init; } = [];
    /// <summary>One bar of sung words, sung once and heard in every bar: the sing-along hook.</summary>
    public (int Step, string Syl, int Note, int Len)[] Hook { get; init; } = [];
    public int HookBars { get; init; } = 2;
    public Singer Voice { get; init; } = new();
    public double Start { get; init; } = 0.01;
    public double KickLevel { get; init; } = 1;
    public double VoiceLevel { get; init; } = 1.1;

    /// <summary>
    /// A step is a quarter of a beat: at 120 BPM, 60 / 120 / 4 = 0.125 s.
    /// </summary>
    public double StepSeconds => 60 / Bpm / 4;
    public double Seconds => Start + Steps * StepSeconds;
}

internal static class GrooveSynth
{
    /// <summary>
    /// The length test comes first because an empty pattern would make the remainder divide by
    /// zero.
    /// </summary>
    private static bool Hit(string pattern, int step) => pattern.Length > 0 && pattern[step % pattern.Length] is 'x' or 'X';
    private static bool Accent(string pattern, int step) => pattern.Length > 0 && pattern[step % pattern.Length] == 'X';

    public static void Play(SoundCanvas c, Groove g, int salt = 0)
    {
        var rng = c.Fork(salt + 300);
        var drums = new float[c.Frames];
        double st = g.StepSeconds;
        for (int s = 0; s < g.Steps; s++)
        {
            // Odd steps fall 4 ms late for a slight swing; the bass and voices stay on the
            // straight grid.
            int at = SoundCanvas.Samples(g.Start + s * st + (s % 2 == 1 ? 0.004 : 0));
            if (Hit(g.Kick, s)) Drums.Kick(drums, at, 0.9 * g.KickLevel, ref rng, decay: 0.3);
            if (Hit(g.Snare, s)) Drums.Snare(drums, at, Accent(g.Snare, s) ? 0.7 : 0.5, ref rng);
            if (Hit(g.Clap, s)) Drums.Clap(drums, at, 0.6, ref rng);
            if (Hit(g.Hat, s)) Drums.Hat(drums, at, Accent(g.Hat, s) ? 0.35 : 0.22, ref rng);
            if (Hit(g.OpenHat, s)) Drums.Hat(drums, at, 0.25, ref rng, decay: 0.2);
        }
        c.MixCentre(drums, 0);

        if (g.Bass.Length > 0)
        {
            var bass = new float[c.Frames];
            var osc = new Osc(0);
            var lp = Biquad.LowPass(g.BassCut, 2.5);
            double wob = 0;
            for (int i = SoundCanvas.Samples(g.Start); i < c.Frames; i++)
            {
                double t = i * SoundCanvas.Dt - g.Start;
                int s = (int)(t / st);
                if (s >= g.Steps) break;
                int note = g.Bass[s % g.Bass.Length];
                double inStep = t - s * st;
                // A rest leaves silence in the buffer and rewinds the oscillator, so the next note
                // starts at phase 0.
                if (note < 0) { osc.Phase = 0; continue; }
                // A repeated note skips the 4 ms fade-in, so it does not dip to silence between
                // steps. Its decay still restarts, from exp(-1/3) = 0.72 back to 1.
                bool tie = s > 0 && g.Bass[(s - 1) % g.Bass.Length] == note;
                double env = (tie ? 1 : Math.Min(1, inStep / 0.004)) * Math.Exp(-inStep / (st * 3));
                wob += g.Wobble * SoundCanvas.Dt;
                if ((i & 31) == 0)
                {
                    // Wobble sweeps the cutoff from 0.5 to 2 times BassCut, 300 to 1200 Hz for
                    // 600. Without it, each step opens at 4 times BassCut and closes with a 30 ms
                    // time constant.
                    double cut = g.Wobble > 0 ? g.BassCut * (0.5 + 1.5 * (0.5 + 0.5 * Math.Sin(2 * Math.PI * wob))) : g.BassCut * (1 + 3 * Math.Exp(-inStep / 0.03));
                    lp.SetLowPass(cut, 3);
                }
                double f = Shape.Midi(note);
                float x = g.SquareBass ? osc.Square(f) : osc.Saw(f);
                bass[i] = lp.Process(x) * (float)(0.45 * env);
            }
            c.MixCentre(bass, 0);
        }

        foreach (var (step, syl, note, len) in g.Words)
        {
            var vr = c.Fork(salt + 1000 + step);
            Chant.Sing(c, g.Start + step * st, len * st * 0.92, syl, Shape.Midi(note), g.Voice, ref vr, (float)g.VoiceLevel);
        }
        if (g.Hook.Length > 0)
        {
            // The hook is sung once and repeated: the same bar every time is what makes it stick.
            var bar = new SoundCanvas(c.Definition);
            foreach (var (step, syl, note, len) in g.Hook)
            {
                var vr = c.Fork(salt + 1000 + step);
                // Hook steps count from the bar's own start; Start is added once, when the copies
                // are mixed.
                Chant.Sing(bar, step * st, len * st * 0.92, syl, Shape.Midi(note), g.Voice, ref vr, (float)g.VoiceLevel);
            }
            // Trailing zeros are trimmed so each copy mixes only up to the last sounding sample; a
            // silent bar leaves an empty span.
            int used = bar.L.Length;
            while (used > 0 && bar.L[used - 1] == 0) used--;
            for (int k = 0; k < g.HookBars; k++)
                c.MixCentre(bar.L.AsSpan(0, used), SoundCanvas.Samples(g.Start + k * Hooks.Bar * st));
        }
    }
}
