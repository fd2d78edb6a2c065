using System.Runtime.CompilerServices;

namespace Zonkbox.Sounds.Dsp;

/// <summary>What a voice does over time: pitch, level, breathiness, vowels and roughness.</summary>
public sealed class VoicePlan
{
    public required double Duration { get; init; }
    public required Curve F0 { get; init; }
    public required Curve Amp { get; init; }
    public Curve Breath { get; init; } = Curve.Const(0.08);
    public required VowelPath Vowels { get; init; }
    /// <summary>Formant scale: 1 for a woman, ~0.82 for a man.</summary>
    public double Tract { get; init; } = 1;
    public double Jitter { get; init; } = 0.01;
    public double Shimmer { get; init; } = 0.05;
    public double VibratoHz { get; init; } = 5;
    public double VibratoCents { get; init; } = 0;
    /// <summary>Open part of the glottal cycle; lower is buzzier.</summary>
    public double OpenQuotient { get; init; } = 0.6;
    /// <summary>0..1: every other pulse weaker, the creak of a rough voice.</summary>
    public double Roughness { get; init; } = 0;
    /// <summary>Noise colour: high-pass corner of the breath noise.</summary>
    public double BreathHighPass { get; init; } = 300;
}

/// <summary>
/// Source-filter voice: a Rosenberg glottal pulse (its derivative, as radiated) with jitter and
/// shimmer plus aspiration noise, through a bank of formant band-passes.
/// </summary>
public static class VoiceSynth
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Render(in VoicePlan s, ref Rng rng)
    {
        int n = SoundCanvas.Samples(s.Duration);
        var dst = new float[n];
        double phase = 0, jitterMul = 1, shimmerMul = 1, prevFlow = 0, vibPhase = rng.NextDouble();
        var bank = new FormantBank();
        var hp = Biquad.HighPass(s.BreathHighPass, 0.7);
        var noiseLp = Biquad.LowPass(9000, 0.7);
        bool odd = false;
        // Little of a voice lies above 10 kHz; without this the breath noise hisses.
        var top = Biquad.LowPass(10000, 0.7);
        double oq = Math.Clamp(s.OpenQuotient, 0.2, 0.95), tp = oq * 0.66, tn = oq * 0.34;
        for (int i = 0; i < n; i++)
        {
            double t = i * SoundCanvas.Dt;
            if ((i & 31) == 0) bank.Set(s.Vowels.At(t).Scale(s.Tract));
            double f0 = s.F0.At(t);
            if (s.VibratoCents > 0)
            {
                vibPhase += s.VibratoHz * SoundCanvas.Dt;
                f0 *= Math.Pow(2, s.VibratoCents / 1200 * Math.Sin(2 * Math.PI * vibPhase));
            }
            phase += f0 * jitterMul * SoundCanvas.Dt;
            if (phase >= 1)
            {
                phase -= 1;
                jitterMul = 1 + s.Jitter * rng.Gauss();
                shimmerMul = 1 + s.Shimmer * rng.Gauss();
                odd = !odd;
                if (s.Roughness > 0 && odd) shimmerMul *= 1 - s.Roughness;
            }
            double flow = phase < tp ? 0.5 * (1 - Math.Cos(Math.PI * phase / tp))
                : phase < tp + tn ? Math.Cos(Math.PI * (phase - tp) / (2 * tn)) : 0;
            double dflow = (flow - prevFlow) / Math.Max(f0 * SoundCanvas.Dt, 1e-4) * 0.08;
            prevFlow = flow;
            double amp = s.Amp.At(t);
            double breath = Math.Clamp(s.Breath.At(t), 0, 1);
            float noise = noiseLp.Process(hp.Process(rng.Bipolar())) * (float)(0.55 + 0.45 * flow);
            double exc = ((1 - breath) * dflow * shimmerMul + breath * noise * 2.2) * amp;
            dst[i] = top.Process(bank.Process((float)exc));
        }
        return dst;
    }

    /// <summary>Unvoiced noise through formants: breaths, whispers, "sh" and "ch".</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Whisper(double duration, Curve amp, VowelPath vowels, double tract, ref Rng rng, double highPass = 200)
    {
        int n = SoundCanvas.Samples(duration);
        var dst = new float[n];
        var bank = new FormantBank();
        var hp = Biquad.HighPass(highPass, 0.7);
        var top = Biquad.LowPass(10000, 0.7);
        for (int i = 0; i < n; i++)
        {
            double t = i * SoundCanvas.Dt;
            if ((i & 31) == 0) bank.Set(vowels.At(t).Scale(tract).Widen(1.6));
            dst[i] = top.Process(bank.Process(hp.Process(rng.Bipolar()) * (float)amp.At(t)));
        }
        return dst;
    }
}
