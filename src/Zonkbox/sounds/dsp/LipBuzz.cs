using System.Runtime.CompilerServices;

namespace Zonkbox.Sounds.Dsp;

/// <summary>
/// The buzz of lips (or a brass-like pressure valve) in a mouthpiece: exp(a·(cos θ − 1)) is a smooth
/// pulse whose harmonics grow with a, so the tone brightens as the player blows harder, which is what
/// makes brass sound like brass rather than a filtered saw. The DC of the pulse is taken out at once.
/// </summary>
public struct LipBuzz
{
    private Osc _osc;

    public LipBuzz(double phase) => _osc = new Osc(phase);

    /// <summary>
    /// One sample at hz; pressure 0..1 sets the brightness from a near-sine (0) to a blare of some
    /// twenty harmonics (1); bright scales that top.
    /// </summary>
    public float Next(double hz, double pressure, double bright = 1)
    {
        double p = _osc.Phase;
        _osc.Ramp(hz);
        float a = (float)(0.6 + 24 * bright * Math.Clamp(pressure, 0, 1.5));
        float v = MathF.Exp(a * (MathF.Cos((float)(2 * Math.PI * p)) - 1));
        // Mean of the pulse over a cycle, e^-a I0(a) ≈ 1/sqrt(2πa) for the pressures played here.
        float mean = a > 3 ? (1 + 1 / (8 * a)) / MathF.Sqrt(2 * MathF.PI * a) : (float)(Math.Exp(-a) * I0(a));
        // Louder as it blows harder, but the pulse narrows as a grows: scale so the level follows pressure.
        return (v - mean) * MathF.Sqrt(a) * 0.7f;
    }

    /// <summary>Lets the lips' cycle run on unheard (no air), so the phase stays continuous.</summary>
    public void Skip(double hz) => _osc.Ramp(hz);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double I0(double x)
    {
        double sum = 1, term = 1, q = x * x / 4;
        for (int k = 1; k < 12; k++) { term *= q / (k * k); sum += term; }
        return sum;
    }
}
