namespace Zonkbox.Sounds.Dsp;

/// <summary>
/// Air let through a moving opening: a rotor's ports, a piston valve or a reed slot open once per
/// cycle and a puff of air passes. Each puff is a smooth pulse whose width is the open part of the
/// cycle, and the air rushing through it is turbulent, so every puff carries its own noise.
/// </summary>
public struct PuffTrain
{
    private Osc _osc;
    private Noise _noise;
    private OnePole _rough;

    public PuffTrain(double phase, Rng rng)
    {
        _osc = new Osc(phase);
        _noise = new Noise(rng);
        _rough = new OnePole(3000);
    }

    /// <summary>Restarts the turbulence stream (for a two-pass loop whose passes must match).</summary>
    public void Reseed(Rng rng) => _noise = new Noise(rng);

    /// <summary>
    /// One sample of flow: open is the open fraction of the cycle (0.05..0.95), turbulence the share of
    /// noise riding on each puff.
    /// </summary>
    public float Next(double hz, double open, double turbulence)
    {
        double p = _osc.Phase;
        _osc.Ramp(hz);
        open = Math.Clamp(open, 0.05, 0.95);
        // The opening passes the port: flow rises and falls as a raised cosine over the open part.
        double flow = p < open ? 0.5 - 0.5 * MathF.Cos((float)(2 * Math.PI * p / open)) : 0;
        float hiss = _rough.HighPass(_noise.White());
        return (float)(flow * (1 + turbulence * hiss) - open * 0.5);
    }
}
