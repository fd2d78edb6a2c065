using System.Runtime.CompilerServices;

namespace Zonkbox.Sounds.Dsp;

/// <summary>A piecewise-linear breakpoint curve over time; read in time order for speed.</summary>
public sealed class Curve
{
    private readonly double[] _t;
    private readonly double[] _v;
    private int _cursor;

    public Curve(params double[] timeValuePairs)
    {
        if (timeValuePairs.Length < 2 || timeValuePairs.Length % 2 != 0)
            throw new ArgumentException("a curve needs (time, value) pairs", nameof(timeValuePairs));
        int n = timeValuePairs.Length / 2;
        _t = new double[n];
        _v = new double[n];
        for (int i = 0; i < n; i++) { _t[i] = timeValuePairs[2 * i]; _v[i] = timeValuePairs[2 * i + 1]; }
    }

    public static Curve Const(double v) => new(0, v);

    public double End => _t[^1];

    public double this[double t] => At(t);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public double At(double t)
    {
        if (t <= _t[0]) return _v[0];
        if (t >= _t[^1]) return _v[^1];
        // A local copy keeps a curve safe to read from two renders at once; the cursor is only a hint.
        int c = _cursor;
        if ((uint)c >= (uint)(_t.Length - 1) || _t[c] > t) c = 0;
        while (_t[c + 1] < t) c++;
        _cursor = c;
        double t0 = _t[c], t1 = _t[c + 1];
        double f = t1 > t0 ? (t - t0) / (t1 - t0) : 1;
        return _v[c] + (_v[c + 1] - _v[c]) * f;
    }
}
