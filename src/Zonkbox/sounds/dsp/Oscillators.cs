namespace Zonkbox.Sounds.Dsp;

/// <summary>Band-limited oscillators: PolyBLEP corrects the steps of saw and pulse waves.</summary>
public struct Osc
{
    public double Phase;
    private double _tri;
    private const double InvFs = 1.0 / SoundCanvas.SampleRate;

    /// <summary>Starts at a phase in cycles; any value is wrapped into [0, 1), where the step corrections hold.</summary>
    public Osc(double phase) { Phase = phase - Math.Floor(phase); _tri = 0; }

    private static double Blep(double t, double dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private double Advance(double hz)
    {
        double dt = hz * InvFs;
        Phase += dt;
        if (Phase >= 1) Phase -= Math.Floor(Phase);
        else if (Phase < 0) Phase -= Math.Floor(Phase);
        return Math.Min(Math.Abs(dt), 0.5);
    }

    public float Sine(double hz)
    {
        double p = Phase;
        Advance(hz);
        return (float)Math.Sin(2 * Math.PI * p);
    }

    public float Saw(double hz)
    {
        double p = Phase, dt = Advance(hz);
        if (dt <= 0) return (float)(2 * p - 1);
        return (float)(2 * p - 1 - Blep(p, dt));
    }

    public float Pulse(double hz, double duty)
    {
        double p = Phase, dt = Advance(hz);
        duty = Math.Clamp(duty, 0.02, 0.98);
        double v = p < duty ? 1 : -1;
        if (dt > 0)
        {
            v += Blep(p, dt);
            double q = p - duty; if (q < 0) q += 1;
            v -= Blep(q, dt);
        }
        return (float)v;
    }

    public float Square(double hz) => Pulse(hz, 0.5);

    /// <summary>Triangle from a leaky integral of the band-limited square.</summary>
    public float Triangle(double hz)
    {
        double sq = Pulse(hz, 0.5);
        double dt = Math.Max(hz * InvFs, 1e-6);
        _tri = _tri * 0.9995 + 4 * dt * sq;
        return (float)_tri;
    }

    /// <summary>Naive ramp 0..1 for modulators; aliasing doesn't matter there.</summary>
    public double Ramp(double hz)
    {
        double p = Phase;
        Advance(hz);
        return p;
    }
}

/// <summary>White, pink and brown noise from one deterministic stream.</summary>
public struct Noise
{
    public Rng Rng;
    private float _b0, _b1, _b2, _b3, _b4, _b5, _b6, _brown;

    public Noise(Rng rng) { Rng = rng; _b0 = _b1 = _b2 = _b3 = _b4 = _b5 = _b6 = _brown = 0; }

    public float White() => Rng.Bipolar();

    /// <summary>Paul Kellet's refined pink filter, scaled to roughly unit peak.</summary>
    public float Pink()
    {
        float w = Rng.Bipolar();
        _b0 = 0.99886f * _b0 + w * 0.0555179f;
        _b1 = 0.99332f * _b1 + w * 0.0750759f;
        _b2 = 0.96900f * _b2 + w * 0.1538520f;
        _b3 = 0.86650f * _b3 + w * 0.3104856f;
        _b4 = 0.55000f * _b4 + w * 0.5329522f;
        _b5 = -0.7616f * _b5 - w * 0.0168980f;
        float p = _b0 + _b1 + _b2 + _b3 + _b4 + _b5 + _b6 + w * 0.5362f;
        _b6 = w * 0.115926f;
        return p * 0.2f;
    }

    public float Brown()
    {
        _brown = (_brown + 0.02f * Rng.Bipolar()) * 0.998f;
        return _brown * 3.5f;
    }
}
