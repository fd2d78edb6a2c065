/*
 * Runs three sound sources sample by sample and checks the physical trait each should show. Lip
 * buzz and tube are judged by their spectrum, through `Power`, while the puff train is judged by
 * correlating the signal with a delayed copy of itself. The random generators have fixed seeds, so
 * runs repeat.
 */
using System.Numerics;
using Zonkbox.Sounds;
using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Tests.SoundLibrary;

/// <summary>The sound sources that give a model its character, checked for the property they exist for.</summary>
public sealed class SourceModelTests
{
    private const int N = 8192;

    private static double[] Power(float[] x)
    {
        var buf = new Complex[N];
        // The Hann window fades both ends towards zero, which limits the leakage that would blur
        // peaks into neighbouring bins.
        for (int i = 0; i < N; i++) buf[i] = new Complex(x[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / N)), 0);
        FourierTransform.InPlace(buf);
        // For real input the upper half of the spectrum mirrors the lower, so half is enough.
        return Enumerable.Range(0, N / 2).Select(k => buf[k].Magnitude * buf[k].Magnitude).ToArray();
    }

    /// <summary>
    /// Power-weighted mean frequency in Hz. Bin 0 is left out of both sums.
    /// </summary>
    private static double Centroid(double[] p) =>
        Enumerable.Range(1, p.Length - 1).Sum(k => k * p[k]) / p.Skip(1).Sum() * SoundCanvas.SampleRate / N;

    /// <summary>Blown harder, a lip buzz gets brighter, not only louder, and carries no DC at any pressure.</summary>
    [Theory]
    [InlineData(220.0)]
    [InlineData(494.0)]
    public void ALipBuzzBrightensWithPressureAndHasNoDc(double hz)
    {
        double last = 0;
        foreach (double pressure in new[] { 0.05, 0.3, 0.7, 1.0 })
        {
            var lips = new LipBuzz(0);
            var x = new float[N];
            for (int i = 0; i < N; i++) x[i] = lips.Next(hz, pressure);
            double mean = x.Average(v => (double)v), rms = Math.Sqrt(x.Average(v => (double)v * v));
            Assert.True(Math.Abs(mean) < 0.02 * rms, $"{hz} Hz at {pressure}: mean {mean:0.0000}, rms {rms:0.0000}");
            double c = Centroid(Power(x));
            // Each step must raise the centroid by over 15%, about 1.52 times across the three
            // rises. The first pressure is compared with zero.
            Assert.True(c > last * 1.15, $"{hz} Hz at {pressure}: centroid {c:0} Hz after {last:0} Hz");
            last = c;
        }
    }

    /// <summary>A tube rings at every harmonic of its length, and its length can follow the note.</summary>
    [Theory]
    [InlineData(300.0)]
    [InlineData(1150.0)]
    public void ATubeRingsAtTheHarmonicsOfItsLength(double hz)
    {
        // Built with half the frequency later passed to `Process`, so peaks at multiples of `hz`
        // show that the tube follows the call.
        var tube = new TubeResonator(hz / 2);
        var rng = new Rng(7);
        var x = new float[N];
        for (int i = 0; i < N; i++) x[i] = tube.Process(rng.Bipolar(), hz, 0.8);
        var p = Power(x);
        double Around(double f, double halfWidth)
        {
            // At 48 kHz, 300 Hz with a half width of 12 gives bins 49 to 52.
            int lo = (int)((f - halfWidth) * N / SoundCanvas.SampleRate), hi = (int)((f + halfWidth) * N / SoundCanvas.SampleRate);
            return Enumerable.Range(Math.Max(1, lo), Math.Max(1, hi - lo)).Average(k => p[k]);
        }
        for (int h = 1; h <= 3; h++)
        {
            double peak = Around(h * hz, hz * 0.04), trough = Around((h + 0.5) * hz, hz * 0.04);
            Assert.True(peak > 10 * trough, $"harmonic {h} of {hz} Hz: {peak:0.0} against {trough:0.0} between");
        }
    }

    /// <summary>A puff train repeats at its rate: the air passes once per cycle.</summary>
    [Theory]
    [InlineData(96.0, 0.25)]
    [InlineData(400.0, 0.5)]
    public void APuffTrainPuffsOncePerCycle(double hz, double open)
    {
        var puffs = new PuffTrain(0, new Rng(3));
        var x = new float[N];
        for (int i = 0; i < N; i++) x[i] = puffs.Next(hz, open, 0);
        int period = (int)Math.Round(SoundCanvas.SampleRate / hz);
        double Corr(int lag) => Enumerable.Range(0, N - lag).Sum(i => (double)x[i] * x[i + lag]);
        // A lagged sum has fewer products, so `Corr(0)` is scaled to match: 8072/8192 for a period
        // of 120.
        Assert.True(Corr(period) > 0.95 * Corr(0) * (N - period) / N, $"not periodic at {hz} Hz");
        // A train at twice the rate would pass the check above; this one rules it out.
        Assert.True(Corr(period / 2) < 0.5 * Corr(period), $"{hz} Hz: as strong at half the period");
    }
}
