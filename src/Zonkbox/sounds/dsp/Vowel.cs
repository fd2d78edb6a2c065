using System.Runtime.CompilerServices;

namespace Zonkbox.Sounds.Dsp;

/// <summary>Four formants (centre, bandwidth, level) of a vowel or voiced consonant.</summary>
public readonly record struct Vowel(
    double F1, double F2, double F3, double F4,
    double B1, double B2, double B3, double B4,
    double A1, double A2, double A3, double A4)
{
    private static Vowel Make(double f1, double f2, double f3, double f4, double a2Db, double a3Db, double a4Db) =>
        new(f1, f2, f3, f4, 80, 100, 140, 200, 1, Shape.Db(a2Db * 0.55), Shape.Db(a3Db * 0.55), Shape.Db(a4Db * 0.55));
    // The glottal source already falls with frequency, so the table levels are softened.

    // Adult female values; male voices scale them down.
    public static readonly Vowel A = Make(800, 1150, 2900, 3900, -6, -26, -34);
    public static readonly Vowel E = Make(350, 2000, 2800, 3600, -18, -22, -30);
    public static readonly Vowel I = Make(270, 2140, 2950, 3900, -14, -18, -28);
    public static readonly Vowel O = Make(450, 800, 2830, 3800, -9, -30, -38);
    public static readonly Vowel U = Make(325, 700, 2700, 3800, -14, -36, -44);
    public static readonly Vowel Schwa = Make(650, 1600, 2750, 3700, -10, -22, -32);
    public static readonly Vowel Ae = Make(700, 1750, 2700, 3700, -8, -20, -30);
    /// <summary>Nasal murmur: a low first formant and weak upper ones, as in "m".</summary>
    public static readonly Vowel M = new(260, 1000, 2300, 3500, 60, 300, 300, 400, 1, Shape.Db(-30), Shape.Db(-36), Shape.Db(-44));

    /// <summary>Scales formant frequencies: about 0.82 for a man, larger for small creatures.</summary>
    public Vowel Scale(double k) => this with { F1 = F1 * k, F2 = F2 * k, F3 = F3 * k, F4 = F4 * k, B1 = B1 * k, B2 = B2 * k, B3 = B3 * k, B4 = B4 * k };

    public Vowel Widen(double k) => this with { B1 = B1 * k, B2 = B2 * k, B3 = B3 * k, B4 = B4 * k };

    public static Vowel Mix(in Vowel a, in Vowel b, double t) => new(
        Shape.Lerp(a.F1, b.F1, t), Shape.Lerp(a.F2, b.F2, t), Shape.Lerp(a.F3, b.F3, t), Shape.Lerp(a.F4, b.F4, t),
        Shape.Lerp(a.B1, b.B1, t), Shape.Lerp(a.B2, b.B2, t), Shape.Lerp(a.B3, b.B3, t), Shape.Lerp(a.B4, b.B4, t),
        Shape.Lerp(a.A1, b.A1, t), Shape.Lerp(a.A2, b.A2, t), Shape.Lerp(a.A3, b.A3, t), Shape.Lerp(a.A4, b.A4, t));
}

/// <summary>Vowels at times, blended linearly between.</summary>
public sealed class VowelPath
{
    private readonly (double T, Vowel V)[] _points;

    public VowelPath(params (double T, Vowel V)[] points)
    {
        if (points.Length == 0) throw new ArgumentException("empty vowel path", nameof(points));
        _points = points;
    }

    public static VowelPath Of(Vowel v) => new((0, v));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vowel At(double t)
    {
        var p = _points;
        if (t <= p[0].T) return p[0].V;
        for (int i = 1; i < p.Length; i++)
            if (t < p[i].T)
                return Vowel.Mix(p[i - 1].V, p[i].V, Shape.Smooth((t - p[i - 1].T) / (p[i].T - p[i - 1].T)));
        return p[^1].V;
    }
}

/// <summary>Parallel band-pass formant bank; coefficients glide block by block.</summary>
public struct FormantBank
{
    private Biquad _f1, _f2, _f3, _f4;
    private float _a1, _a2, _a3, _a4;

    public void Set(in Vowel v)
    {
        _f1.SetBandPass(v.F1, v.F1 / v.B1);
        _f2.SetBandPass(v.F2, v.F2 / v.B2);
        _f3.SetBandPass(v.F3, v.F3 / v.B3);
        _f4.SetBandPass(v.F4, v.F4 / v.B4);
        _a1 = (float)v.A1; _a2 = (float)v.A2; _a3 = (float)v.A3; _a4 = (float)v.A4;
    }

    public float Process(float x) =>
        _a1 * _f1.Process(x) + _a2 * _f2.Process(x) + _a3 * _f3.Process(x) + _a4 * _f4.Process(x);
}
