namespace Engine.Audio;

/// <summary>
/// A named sound: mono or stereo, 48 kHz, held as 16-bit PCM (half the memory of float, which matters
/// with a few hundred sounds loaded at once). A clip can exist before its samples do; <see cref="SetData(ReadOnlySpan{float}, int)"/>
/// fills it later from any thread, and <see cref="IsReady"/> tells when that has happened.
/// </summary>
public sealed class AudioClip
{
    private ClipData? _data;

    /// <summary>A clip whose samples are not known yet.</summary>
    public AudioClip(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public static AudioClip FromFloat(string name, ReadOnlySpan<float> interleaved, int channels)
    {
        var clip = new AudioClip(name);
        clip.SetData(interleaved, channels);
        return clip;
    }

    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> interleaved, int channels)
    {
        var clip = new AudioClip(name);
        clip.SetData(interleaved, channels);
        return clip;
    }

    public string Name { get; }

    public bool IsReady => Volatile.Read(ref _data) is not null;

    /// <summary>1 or 2 once ready; 0 before.</summary>
    public int Channels => Volatile.Read(ref _data)?.Channels ?? 0;

    public int Frequency => AudioFormat.SampleRate;

    /// <summary>Length in frames (samples per channel); 0 until ready.</summary>
    public int LengthFrames => Volatile.Read(ref _data)?.Frames ?? 0;

    public double LengthSeconds => LengthFrames / (double)AudioFormat.SampleRate;

    /// <summary>Bytes held by the samples, for memory accounting.</summary>
    public long SampleBytes => (Volatile.Read(ref _data)?.Samples.LongLength ?? 0) * sizeof(short);

    internal ClipData? Data => Volatile.Read(ref _data);

    /// <summary>Sets the samples from floats in [-1, 1] (values beyond are clamped, NaN becomes silence).</summary>
    public void SetData(ReadOnlySpan<float> interleaved, int channels)
    {
        Validate(interleaved.Length, channels);
        var samples = new short[interleaved.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float v = interleaved[i];
            if (float.IsNaN(v)) v = 0;
            v = Math.Clamp(v, -1f, 1f);
            samples[i] = (short)MathF.Round(v * short.MaxValue);
        }
        Volatile.Write(ref _data, new ClipData(samples, channels));
    }

    /// <summary>Sets the samples from 16-bit PCM.</summary>
    public void SetData(ReadOnlySpan<short> interleaved, int channels)
    {
        Validate(interleaved.Length, channels);
        Volatile.Write(ref _data, new ClipData(interleaved.ToArray(), channels));
    }

    /// <summary>
    /// Takes a 16-bit PCM array as the clip's samples without copying it: for a producer that made
    /// the array for this clip and lets go of it, so a large library is not held twice.
    /// </summary>
    public void AdoptData(short[] interleaved, int channels)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        Validate(interleaved.Length, channels);
        Volatile.Write(ref _data, new ClipData(interleaved, channels));
    }

    private void Validate(int sampleCount, int channels)
    {
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Clip '{Name}': channels must be 1 or 2.");
        if (sampleCount % channels != 0)
            throw new ArgumentException($"Clip '{Name}': {sampleCount} samples is not a whole number of {channels}-channel frames.");
    }

    public override string ToString() => IsReady
        ? $"{Name} ({Channels} ch, {LengthSeconds:0.###} s)"
        : $"{Name} (not ready)";
}
