using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// Hair dryers heard for another part than their airflow: a small fast fan's blade whine, a big
/// mains motor's hum, and a loose part knocking in the housing.
/// </summary>
internal static class DryerModels
{
    /// <summary>
    /// A small fan at high speed: every blade that passes the outlet sends a pressure pulse and sheds
    /// a burst of turbulence, so the whine is the blade-pass rate; no two blades are quite alike,
    /// which adds the turning rate as a rough, spinning edge around the whine.
    /// </summary>
    public static SoundRecipe Fan(double rpm, int blades, double outlet, double rush) => c =>
    {
        int n = c.Frames;
        double fr = LoopRender.Snap(rpm / 60, n);
        var rng = c.Fork(3);
        var strength = new double[blades];
        for (int b = 0; b < blades; b++) strength[b] = 1 + 0.25 * rng.Bipolar();
        var rotor = new Osc(0);
        var outletBp = Biquad.BandPass(outlet, 1.6);
        var shedBp = Biquad.BandPass(blades * fr * 2.1, 1.2);
        var airHp = Biquad.HighPass(700, 0.7); var airLp = Biquad.LowPass(7000, 0.7);
        var hp = Biquad.HighPass(150, 0.7);
        for (int pass = 0; pass < 2; pass++)
        {
            var noise = new Noise(c.Fork(1));
            for (int i = 0; i < n; i++)
            {
                double turn = rotor.Ramp(fr) * blades;
                int blade = (int)turn;
                double p = turn - blade;
                double amp = strength[blade % blades];
                // The blade passes the outlet in the first third of its slot: a smooth pressure pulse.
                double pulse = p < 0.35 ? 0.5 - 0.5 * Math.Cos(2 * Math.PI * p / 0.35) : 0;
                float w = noise.White();
                float shed = shedBp.Process(w) * (float)(pulse * amp * 2.2);
                float tone = outletBp.Process((float)((pulse - 0.175) * amp)) * 2.5f;
                float air = airLp.Process(airHp.Process(noise.Pink())) * (float)rush;
                float y = hp.Process(tone + shed + air);
                if (pass == 1) c.L[i] = y;
            }
        }
    };

    /// <summary>
    /// A big mains motor in a hood: the iron hums at twice the mains rate with its harmonics, the
    /// rotor's slots add a whine, the brushes crackle, and the air through the hood is only a soft,
    /// muffled wash.
    /// </summary>
    public static SoundRecipe Motor(double mains, double slotHz, double crackle, double wash) => c =>
    {
        int n = c.Frames;
        double hum = LoopRender.Snap(2 * mains, n), slot = LoopRender.Snap(slotHz, n);
        var humOsc = new Osc(0); var slotOsc = new Osc(0.2);
        var iron = Biquad.Peak(hum * 3, 2, 6);
        var casing = Biquad.Peak(850, 1.5, 5);
        var crackBp = Biquad.BandPass(3500, 0.9);
        var washLp = Biquad.LowPass(1300, 0.7); var washHp = Biquad.HighPass(180, 0.7);
        var hp = Biquad.HighPass(60, 0.7);
        for (int pass = 0; pass < 2; pass++)
        {
            var noise = new Noise(c.Fork(1));
            for (int i = 0; i < n; i++)
            {
                double ph = humOsc.Phase;
                humOsc.Ramp(hum);
                // Magnetostriction: the iron stretches with the field either way, a buzzy, clipped hum.
                float buzz = Shape.Sat((float)(Math.Sin(2 * Math.PI * ph) * 2.6)) * 0.5f;
                float whine = slotOsc.Sine(slot) * 0.06f;
                float w = noise.White();
                float spark = noise.Rng.NextDouble() < 0.004 ? w * 8 : 0;
                float crack = crackBp.Process(spark) * (float)crackle;
                float air = washLp.Process(washHp.Process(noise.Pink())) * (float)wash;
                float y = hp.Process(casing.Process(iron.Process(buzz + whine)) + crack + air);
                if (pass == 1) c.L[i] = y;
            }
        }
    };

    /// <summary>
    /// A loose part in the housing, shaken by the motor: it knocks against the shell many times a
    /// second, never twice alike (sometimes it skips a knock), each knock ringing the plastic's modes.
    /// </summary>
    public static void Rattle(SoundCanvas c, double rate, double level)
    {
        var rng = c.Fork(4);
        Mode[] shell = [new(1, 1, 0.035), new(1.78, 0.7, 0.025), new(2.65, 0.45, 0.018), new(4.1, 0.25, 0.012)];
        double t = 0.005;
        while (t < c.Seconds - 0.004)
        {
            if (!rng.Chance(0.12))
                Modal.Strike(c.L, SoundCanvas.Samples(t), 980 * (1 + 0.05 * rng.Bipolar()), shell, level * rng.Range(0.4, 1), ref rng, wrap: true);
            t += 1 / rate * (1 + 0.25 * rng.Bipolar());
        }
    }
}
