using Zonkbox.Sounds;
using Zonkbox.Sounds.Dsp;
using Zonkbox.Sounds.Recipes;

namespace Zonkbox.Tests.SoundLibrary;

/// <summary>
/// The flight a looping insect follows closes on itself without a kink, and a throat driven pulse by
/// pulse sounds at its pulse rate, evenly when asked to and raggedly when not.
/// </summary>
public sealed class FlightAndPulseTests
{
    private static readonly (double At, double X, double Y, double Z)[] Waypoints =
        [(0, 0.05, 0.1, 0.02), (0.2, -0.8, 0.6, -0.2), (0.45, 0.1, 0.3, 0.1), (0.7, 0.9, 0.5, 0.3), (0.85, 0.2, 0.15, -0.05)];

    private static double Gap((double X, double Y, double Z) a, (double X, double Y, double Z) b) =>
        Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y) + (a.Z - b.Z) * (a.Z - b.Z));

    [Theory]
    [InlineData(6.0)]
    [InlineData(17.3)]
    public void AFlightPassesItsWaypointsAndJoinsSmoothlyAtTheLoop(double period)
    {
        var path = new FlightPath(period, Waypoints);
        foreach (var w in Waypoints)
        {
            Assert.True(Gap(path.At(w.At * period), (w.X, w.Y, w.Z)) < 1e-9, $"misses the waypoint at {w.At}");
            Assert.True(Gap(path.At(w.At * period + 2 * period), (w.X, w.Y, w.Z)) < 1e-9, $"another round misses the waypoint at {w.At}");
        }
        // Speed just before the wrap and just after it: the same, so the pitch and pan glide over the seam.
        const double h = 1e-4;
        var before = path.At(period - h);
        var at = path.At(period);
        var after = path.At(period + h);
        double vIn = Gap(at, before) / h, vOut = Gap(after, at) / h;
        Assert.True(Math.Abs(vIn - vOut) < 0.01 * Math.Max(vIn, 1e-6), $"speed {vIn:0.000} m/s into the seam, {vOut:0.000} out of it");
        Assert.True(Gap(path.At(0), at) < 1e-9, "the flight does not close");
    }

    [Fact]
    public void AnApproachingBugSoundsHigherThanALeavingOne()
    {
        var path = new FlightPath(4, (0, 0, 0.1, 0), (0.5, 0, 3, 0), (0.75, 0, 1.5, 0));
        Assert.True(path.Doppler(1.0) < 1, "leaving: lower");
        Assert.True(path.Doppler(3.5) > 1, "coming back: higher");
        Assert.InRange(path.Doppler(1.0), 0.97, 1);
    }

    /// <summary>Seconds between the starts of the pulses of a rendered throat, found from the sharp rise each one makes.</summary>
    private static List<double> Intervals(double rate, double ragged)
    {
        var rng = new Rng(11);
        var x = PulseTract.Render(1.0, Curve.Const(rate), ragged, VowelPath.Of(Vowel.Schwa), 1.0, Curve.Const(1), Curve.Const(0), ref rng);
        // The low hum path peaks once per pulse; take the peaks of the signal above half its maximum, one per period.
        double top = x.Max(v => Math.Abs(v));
        var starts = new List<int>();
        int guard = (int)(SoundCanvas.SampleRate / rate * 0.4);
        for (int i = 1; i < x.Length - 1; i++)
            if (x[i] > 0.5 * top && x[i] >= x[i - 1] && x[i] >= x[i + 1] && (starts.Count == 0 || i - starts[^1] > guard)) starts.Add(i);
        return starts.Zip(starts.Skip(1), (a, b) => (b - a) * SoundCanvas.Dt).ToList();
    }

    [Theory]
    [InlineData(60.0)]
    [InlineData(320.0)]
    public void AnEvenThroatPulsesAtItsRateAndARaggedOneWanders(double rate)
    {
        var even = Intervals(rate, 0);
        Assert.True(even.Count > rate * 0.8, $"{even.Count} pulses found");
        Assert.All(even, d => Assert.InRange(d, 0.98 / rate, 1.02 / rate));
        var ragged = Intervals(rate, 0.6);
        double mean = ragged.Average(), spread = Math.Sqrt(ragged.Average(d => (d - mean) * (d - mean)));
        Assert.InRange(mean, 0.85 / rate, 1.15 / rate);
        Assert.True(spread > 0.08 * mean, $"ragged spread {spread * 1000:0.00} ms around {mean * 1000:0.00} ms");
    }
}
