namespace Zonkbox.Sounds.Dsp;

/// <summary>Small shaping functions shared by the recipes.</summary>
public static class Shape
{
    /// <summary>Smooth saturation close to tanh, cheaper and exact at the limits.</summary>
    public static float Sat(float x)
    {
        if (x > 3f) return 1f;
        if (x < -3f) return -1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    public static double Db(double db) => Math.Pow(10, db / 20);

    public static double Semis(double st) => Math.Pow(2, st / 12);

    /// <summary>Equal-tempered pitch from a MIDI note number.</summary>
    public static double Midi(double note) => 440 * Math.Pow(2, (note - 69) / 12);

    /// <summary>Attack then exponential decay reaching -60 dB after t60 seconds.</summary>
    public static float AttackDecay(double t, double attack, double t60)
    {
        if (t < 0) return 0;
        if (t < attack) return (float)(t / attack);
        return (float)Math.Exp(-6.9078 * (t - attack) / t60);
    }

    /// <summary>Raised-cosine window over [0, len]: smooth on/off gates.</summary>
    public static float Hann(double t, double len)
    {
        if (t <= 0 || t >= len) return 0;
        return (float)(0.5 - 0.5 * Math.Cos(2 * Math.PI * t / len));
    }

    /// <summary>Linear attack, hold, linear release; 0 outside.</summary>
    public static float Gate(double t, double attack, double hold, double release)
    {
        if (t < 0) return 0;
        if (t < attack) return (float)(t / attack);
        t -= attack;
        if (t < hold) return 1;
        t -= hold;
        if (t < release) return (float)(1 - t / release);
        return 0;
    }

    public static double Lerp(double a, double b, double t) => a + (b - a) * t;

    /// <summary>Exponential glide from a to b as t goes 0..1.</summary>
    public static double ExpLerp(double a, double b, double t) => a * Math.Pow(b / a, Math.Clamp(t, 0, 1));

    public static double Smooth(double t)
    {
        t = Math.Clamp(t, 0, 1);
        return t * t * (3 - 2 * t);
    }
}
