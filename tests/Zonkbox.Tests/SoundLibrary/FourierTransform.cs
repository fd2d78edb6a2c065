/*
 * Computes the forward, unscaled transform: samples are first put in bit-reversed order, then
 * merged in passes of doubling length, leaving bin k at index k.
 */
using System.Numerics;

namespace Zonkbox.Tests.SoundLibrary;

/// <summary>The fast Fourier transform the sound measurements share.</summary>
internal static class FourierTransform
{
    /// <summary>In place, radix 2 (the length a power of two).</summary>
    public static void InPlace(Complex[] a)
    {
        int n = a.Length;
        // Here j counts in bit-reversed order, for n = 8 as 4, 2, 6, 1, 5, 3, 7, and i < j swaps
        // each pair once.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            var wl = new Complex(Math.Cos(ang), Math.Sin(ang));
            for (int i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (int j = 0; j < len / 2; j++)
                {
                    var u = a[i + j]; var v = a[i + j + len / 2] * w;
                    a[i + j] = u + v; a[i + j + len / 2] = u - v;
                    w *= wl;
                }
            }
        }
    }
}
