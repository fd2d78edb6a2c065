using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>A battery trimmer's DC motor and what it drives.</summary>
internal sealed record RotaryMotor
{
    public double Rpm { get; init; } = 6600;
    /// <summary>Brush commutations per turn: each one a small spark that rings the motor can.</summary>
    public int Commutations { get; init; } = 6;
    public double CanRing { get; init; } = 3200;
    public double CommLevel { get; init; } = 0.5;
    /// <summary>Shake of the unbalanced rotor and the eccentric pin, at the turning rate and its double.</summary>
    public double Shake { get; init; } = 0.5;
    public double BrushHiss { get; init; } = 0.15;
    public double Chatter { get; init; } = 0.4;
    public double ChatterLo { get; init; } = 2500;
    public double ChatterHi { get; init; } = 7000;
    /// <summary>How much the speed wanders as the battery and the load push back (fraction).</summary>
    public double Wander { get; init; } = 0.012;
    public (double F, double Q, double Db)[] Body { get; init; } = [(1200, 2, 6)];
    public double LowPass { get; init; } = 11000;
}

/// <summary>
/// A cordless trimmer: a DC motor turning free of the mains, so its pitch is the speed and wanders a
/// little; the brushes spark at every commutation and ring the can; the eccentric pin shakes the
/// housing once a turn and swings the blade, which chatters at each end of its travel.
/// </summary>
internal static class RotaryTrimmer
{
    private static readonly double Cos05 = Math.Cos(0.5), Sin05 = Math.Sin(0.5);

    public static SoundRecipe Loop(RotaryMotor m) => c =>
    {
        int n = c.Frames;
        double loopHz = SoundCanvas.SampleRate / (double)n;
        // The wander is a mix of slow sines, each completing whole cycles over the loop.
        double w1 = loopHz * 2, w2 = loopHz * 5, w3 = loopHz * 11;
        double Speed(double t) => 1 + m.Wander * (0.5 * Math.Sin(2 * Math.PI * w1 * t) + 0.3 * Math.Sin(2 * Math.PI * w2 * t + 1) + 0.2 * Math.Sin(2 * Math.PI * w3 * t + 2));
        double fr = m.Rpm / 60;
        double k = LoopRender.Tune(n, t => fr * Speed(t));
        var rotor = new Osc(0);
        var can = Biquad.BandPass(m.CanRing, 6);
        var can2 = Biquad.BandPass(m.CanRing * 1.63, 8);
        var body = m.Body.Select(b => Biquad.Peak(b.F, b.Q, b.Db)).ToArray();
        var brushHp = Biquad.HighPass(5000, 0.7);
        var chLo = Biquad.HighPass(m.ChatterLo, 0.7); var chHi = Biquad.LowPass(m.ChatterHi, 0.7);
        var hp = Biquad.HighPass(120, 0.7);
        var lp = Biquad.LowPass(m.LowPass, 0.7);
        for (int pass = 0; pass < 2; pass++)
        {
            var noise = new Noise(c.Fork(1));
            for (int i = 0; i < n; i++)
            {
                double t = i * SoundCanvas.Dt;
                double turn = rotor.Ramp(fr * Speed(t) * k);
                double comm = turn * m.Commutations; comm -= Math.Floor(comm);
                // A spark: a sharp click at the start of each commutation, ringing the can.
                float spark = (float)Math.Exp(-comm * 40);
                float w = noise.White();
                float ring = can.Process(spark * (0.7f + 0.3f * w)) * 4f + can2.Process(spark) * 2f;
                double ang = 2 * Math.PI * turn;
                double sn = Math.Sin(ang), cs = Math.Cos(ang);
                double sin2 = 2 * sn * cs, cos2 = cs * cs - sn * sn, sin3 = sn * (3 - 4 * sn * sn);
                double wobble = sn + 0.6 * (sin2 * Cos05 + cos2 * Sin05) + 0.25 * sin3;
                float shake = Shape.Sat((float)(wobble * 1.8)) * (float)m.Shake;
                // The blade reverses twice a turn and the teeth knock at each reversal.
                double rev = cs * cs;
                float chatter = chHi.Process(chLo.Process(w)) * (float)(m.Chatter * 2.5 * rev * rev * rev);
                float hiss = brushHp.Process(w) * (float)(m.BrushHiss * (0.5 + spark));
                float y = shake + ring * (float)m.CommLevel;
                foreach (ref var f in body.AsSpan()) y = f.Process(y);
                y = lp.Process(hp.Process(y + chatter + hiss));
                if (pass == 1) c.L[i] = y;
            }
        }
    };
}
