using System.Runtime.CompilerServices;

namespace Zonkbox.Sounds.Dsp;

/// <summary>
/// A closed flight through waypoints around a listener at the origin (x right, y ahead, z up, in
/// metres), timed by fractions of one period: a periodic Catmull-Rom spline, so position and speed
/// join smoothly where the period wraps. Waypoints need not be evenly spaced in time.
/// </summary>
public sealed class FlightPath
{
    private readonly double[] _t;
    private readonly (double X, double Y, double Z)[] _p;
    private readonly double _period;

    /// <param name="period">Seconds for one round.</param>
    /// <param name="points">(fraction of the period in [0, 1), x, y, z), in rising time order.</param>
    public FlightPath(double period, params (double At, double X, double Y, double Z)[] points)
    {
        if (points.Length < 3) throw new ArgumentException("a closed flight needs three waypoints", nameof(points));
        _period = period;
        _t = points.Select(p => p.At * period).ToArray();
        _p = points.Select(p => (p.X, p.Y, p.Z)).ToArray();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public (double X, double Y, double Z) At(double t)
    {
        int n = _t.Length;
        t -= Math.Floor(t / _period) * _period;
        int i = n - 1;
        while (i > 0 && _t[i] > t) i--;
        if (t < _t[0]) i = n - 1;
        // Times of the four points around the segment, unwrapped so they rise.
        double T(int k)
        {
            int m = ((k % n) + n) % n;
            return _t[m] + Math.Floor((double)k / n) * _period;
        }
        (double X, double Y, double Z) P(int k) => _p[((k % n) + n) % n];
        double t0 = T(i - 1), t1 = T(i), t2 = T(i + 1), t3 = T(i + 2);
        if (t < t1) t += _period;
        double h = t2 - t1, u = (t - t1) / h;
        var (p0, p1, p2, p3) = (P(i - 1), P(i), P(i + 1), P(i + 2));
        double H(double a0, double a1, double a2, double a3)
        {
            // Non-uniform Catmull-Rom tangents, scaled to the segment.
            double m1 = (a2 - a0) / (t2 - t0) * h, m2 = (a3 - a1) / (t3 - t1) * h;
            double u2 = u * u, u3 = u2 * u;
            return (2 * u3 - 3 * u2 + 1) * a1 + (u3 - 2 * u2 + u) * m1 + (-2 * u3 + 3 * u2) * a2 + (u3 - u2) * m2;
        }
        return (H(p0.X, p1.X, p2.X, p3.X), H(p0.Y, p1.Y, p2.Y, p3.Y), H(p0.Z, p1.Z, p2.Z, p3.Z));
    }

    public double Distance(double t)
    {
        var (x, y, z) = At(t);
        return Math.Sqrt(x * x + y * y + z * z);
    }

    /// <summary>Speed away from the listener, m/s (negative while approaching).</summary>
    public double RadialSpeed(double t) => (Distance(t + 0.002) - Distance(t - 0.002)) / 0.004;

    /// <summary>Pitch factor heard from a source at this point of the flight.</summary>
    public double Doppler(double t) => 343 / (343 + RadialSpeed(t));
}
