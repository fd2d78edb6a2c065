namespace Zonkbox.Sounds.Dsp;

/// <summary>
/// A short tube or horn: a delay line fed back through a gentle low-pass, so it rings at every
/// harmonic of its length and the higher ones die sooner, as air in a pipe does. Reading between two
/// taps lets the length change smoothly while it sounds.
/// </summary>
public sealed class TubeResonator
{
    private readonly float[] _line;
    private int _pos;
    private double _lp;
    private readonly double _damp;

    public TubeResonator(double lowestHz, double damp = 0.35)
    {
        _line = new float[(int)(SoundCanvas.SampleRate / Math.Max(lowestHz, 20)) + 4];
        _damp = damp;
    }

    /// <summary>One sample through a tube ringing at hz; feedback 0..0.98 sets how long it rings.</summary>
    public float Process(float x, double hz, double feedback)
    {
        double d = Math.Clamp(SoundCanvas.SampleRate / hz, 2, _line.Length - 2);
        int di = (int)d;
        double f = d - di;
        int n = _line.Length;
        int a = _pos - di; if (a < 0) a += n;
        int b = a - 1; if (b < 0) b += n;
        double y = _line[a] * (1 - f) + _line[b] * f;
        _lp = y + _damp * (_lp - y) + 1e-25;
        _line[_pos] = (float)(x + feedback * _lp);
        if (++_pos == n) _pos = 0;
        return (float)y;
    }
}
