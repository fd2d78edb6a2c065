namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// Helpers for seamless loops: frequencies that complete whole cycles over the loop, and a two-pass
/// render whose first pass only warms every filter so its state wraps over the seam.
/// </summary>
internal static class LoopRender
{
    /// <summary>Nearest frequency with a whole number of cycles in the loop (at least one).</summary>
    public static double Snap(double hz, int frames)
    {
        double cycles = Math.Max(1, Math.Round(hz * frames / SoundCanvas.SampleRate));
        return cycles * SoundCanvas.SampleRate / frames;
    }

    /// <summary>Scale for a frequency trajectory so its phase advances a whole number of cycles over the loop.</summary>
    public static double Tune(int frames, Func<double, double> hz)
    {
        double cycles = 0;
        for (int i = 0; i < frames; i++) cycles += hz(i * SoundCanvas.Dt);
        cycles *= SoundCanvas.Dt;
        if (cycles < 0.5) return 1;
        return Math.Round(cycles) / cycles;
    }

    /// <summary>Turns a finished loop so it starts at another point; a periodic signal stays seamless.</summary>
    public static void Rotate(float[] x, int start)
    {
        start = ((start % x.Length) + x.Length) % x.Length;
        var copy = (float[])x.Clone();
        for (int i = 0; i < x.Length; i++) x[i] = copy[(i + start) % x.Length];
    }

    /// <summary>Calls body for every frame twice; the bool is true on the pass whose output is kept.</summary>
    public static void TwoPass(int frames, Action<int, bool> body)
    {
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < frames; i++) body(i, pass == 1);
    }
}
