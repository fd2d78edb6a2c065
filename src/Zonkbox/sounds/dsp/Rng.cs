namespace Zonkbox.Sounds.Dsp;

/// <summary>Small deterministic generator (xorshift64*), so a sound renders identically on every run.</summary>
public struct Rng
{
    private ulong _state;

    public Rng(ulong seed)
    {
        // SplitMix64 scrambles the seed so neighbouring seeds give unrelated streams.
        ulong z = seed + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        _state = (z ^ (z >> 31)) | 1UL;
    }

    public ulong NextULong()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextULong() >> 40) * (1f / (1 << 24));

    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [-1, 1).</summary>
    public float Bipolar() => NextFloat() * 2f - 1f;

    public double Range(double lo, double hi) => lo + (hi - lo) * NextDouble();

    /// <summary>Log-uniform: the natural way to draw pitches and times.</summary>
    public double LogRange(double lo, double hi) => lo * Math.Pow(hi / lo, NextDouble());

    public int Int(int n) => (int)(NextDouble() * n);

    public bool Chance(double p) => NextDouble() < p;

    /// <summary>Scale by a random relative amount, e.g. Vary(x, 0.15) is x ± 15 %.</summary>
    public double Vary(double x, double amount) => x * (1 + amount * (2 * NextDouble() - 1));

    public float Gauss()
    {
        // Sum of four uniforms: cheap, bounded and close enough to normal for audio jitter.
        return (NextFloat() + NextFloat() + NextFloat() + NextFloat() - 2f) * 1.732f;
    }
}
