using System.Runtime.CompilerServices;

namespace Zonkbox.Sounds.Dsp;

/// <summary>RBJ cookbook biquad in transposed direct form II, double state so low cutoffs stay stable.</summary>
public struct Biquad
{
    private double _b0, _b1, _b2, _a1, _a2;
    private double _z1, _z2;
    public const double Fs = SoundCanvas.SampleRate;

    public static Biquad LowPass(double f, double q) { var b = new Biquad(); b.SetLowPass(f, q); return b; }
    public static Biquad HighPass(double f, double q) { var b = new Biquad(); b.SetHighPass(f, q); return b; }
    public static Biquad BandPass(double f, double q) { var b = new Biquad(); b.SetBandPass(f, q); return b; }
    public static Biquad Peak(double f, double q, double db) { var b = new Biquad(); b.SetPeak(f, q, db); return b; }

    private static (double cs, double alpha) Prep(double f, double q)
    {
        f = Math.Clamp(f, 5.0, Fs * 0.49);
        double w = 2 * Math.PI * f / Fs;
        return (Math.Cos(w), Math.Sin(w) / (2 * Math.Max(q, 0.05)));
    }

    private void Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        double inv = 1.0 / a0;
        _b0 = b0 * inv; _b1 = b1 * inv; _b2 = b2 * inv; _a1 = a1 * inv; _a2 = a2 * inv;
    }

    public void SetLowPass(double f, double q)
    {
        var (cs, al) = Prep(f, q);
        Set((1 - cs) / 2, 1 - cs, (1 - cs) / 2, 1 + al, -2 * cs, 1 - al);
    }

    public void SetHighPass(double f, double q)
    {
        var (cs, al) = Prep(f, q);
        Set((1 + cs) / 2, -(1 + cs), (1 + cs) / 2, 1 + al, -2 * cs, 1 - al);
    }

    /// <summary>Band-pass with 0 dB at the centre, so Q changes width, not level.</summary>
    public void SetBandPass(double f, double q)
    {
        var (cs, al) = Prep(f, q);
        Set(al, 0, -al, 1 + al, -2 * cs, 1 - al);
    }

    public void SetPeak(double f, double q, double db)
    {
        var (cs, al) = Prep(f, q);
        double a = Math.Pow(10, db / 40);
        Set(1 + al * a, -2 * cs, 1 - al * a, 1 + al / a, -2 * cs, 1 - al / a);
    }

    public void SetHighShelf(double f, double db)
    {
        var (cs, _) = Prep(f, 0.707);
        double a = Math.Pow(10, db / 40);
        double w = 2 * Math.PI * Math.Clamp(f, 5, Fs * 0.49) / Fs;
        double al = Math.Sin(w) / 2 * Math.Sqrt(2);
        double sq = 2 * Math.Sqrt(a) * al;
        Set(a * ((a + 1) + (a - 1) * cs + sq), -2 * a * ((a - 1) + (a + 1) * cs), a * ((a + 1) + (a - 1) * cs - sq),
            (a + 1) - (a - 1) * cs + sq, 2 * ((a - 1) - (a + 1) * cs), (a + 1) - (a - 1) * cs - sq);
    }

    public void SetRaw(double b0, double b1, double b2, double a1, double a2)
    {
        _b0 = b0; _b1 = b1; _b2 = b2; _a1 = a1; _a2 = a2;
    }

    // Called once a sample from every filter loop of the library; too large for the JIT to inline
    // on its own, and a call per sample costs more than the filter does.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        double y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        // A tiny offset keeps decaying tails out of the denormal range.
        _z1 += 1e-25; _z2 -= 1e-25;
        return (float)y;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double ProcessD(double x)
    {
        double y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2 + 1e-25;
        _z2 = _b2 * x - _a2 * y - 1e-25;
        return y;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> buf)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] = Process(buf[i]);
    }

    public void Reset() { _z1 = 0; _z2 = 0; }

    /// <summary>Coefficients and state, for a hot loop that runs the filter on locals.</summary>
    internal readonly (double B0, double B1, double B2, double A1, double A2, double Z1, double Z2) State =>
        (_b0, _b1, _b2, _a1, _a2, _z1, _z2);

    internal void SetState(double z1, double z2) { _z1 = z1; _z2 = z2; }
}

/// <summary>One-pole low-pass (and its complement) for smoothing and gentle tone shaping.</summary>
public struct OnePole
{
    private double _a, _y;

    public OnePole(double cutoffHz) { _a = 0; _y = 0; SetCutoff(cutoffHz); }

    public void SetCutoff(double hz) => _a = Math.Exp(-2 * Math.PI * Math.Max(hz, 0.01) / SoundCanvas.SampleRate);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float LowPass(float x) { _y = x + _a * (_y - x) + 1e-25; return (float)_y; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float HighPass(float x) => x - LowPass(x);

    public double Value => _y;

    public void Set(double y) => _y = y;
}
