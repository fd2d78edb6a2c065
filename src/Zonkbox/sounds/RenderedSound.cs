namespace Zonkbox.Sounds;

/// <summary>A finished sound: interleaved 16-bit samples at 48 kHz with its measured level.</summary>
public sealed class RenderedSound
{
    public RenderedSound(SoundDefinition definition, ReadOnlyMemory<short> samples, int channels, double peakDbfs, double lufs,
        double truePeakDbtp, double gainReductionDb)
    {
        TruePeakDbtp = truePeakDbtp;
        GainReductionDb = gainReductionDb;
        Definition = definition;
        Samples = samples;
        Channels = channels;
        Frames = samples.Length / channels;
        PeakDbfs = peakDbfs;
        Lufs = lufs;
    }

    public SoundDefinition Definition { get; }

    /// <summary>Interleaved when stereo.</summary>
    public ReadOnlyMemory<short> Samples { get; }

    public int Channels { get; }
    public int Frames { get; }
    public int SampleRate => SoundCanvas.SampleRate;
    public double PeakDbfs { get; }
    /// <summary>The library's loudness figure as played per channel (see <see cref="Dsp.Loudness"/>).</summary>
    public double Lufs { get; }

    /// <summary>4x oversampled peak of the mastered sound.</summary>
    public double TruePeakDbtp { get; }

    /// <summary>The most the limiter took off anywhere in the sound.</summary>
    public double GainReductionDb { get; }
    public string EntryName => Definition.EntryName;
    public double Seconds => (double)Frames / SoundCanvas.SampleRate;

    /// <summary>One channel as float in [-1, 1), for analysis.</summary>
    public float[] ChannelAsFloat(int channel)
    {
        var s = Samples.Span;
        var f = new float[Frames];
        for (int i = 0; i < Frames; i++) f[i] = s[i * Channels + channel] / 32768f;
        return f;
    }

    public static double PeakOf(ReadOnlySpan<short> s)
    {
        int peak = 0;
        foreach (var v in s) peak = Math.Max(peak, Math.Abs((int)v));
        return peak == 0 ? -200 : 20 * Math.Log10(peak / 32768.0);
    }
}

/// <summary>The whole rendered library, in definition order, findable by entry name.</summary>
public sealed class RenderedLibrary
{
    private readonly Dictionary<string, RenderedSound> _byEntry;

    public RenderedLibrary(IReadOnlyList<RenderedSound> sounds)
    {
        Sounds = sounds;
        _byEntry = new Dictionary<string, RenderedSound>(StringComparer.Ordinal);
        foreach (var s in sounds) _byEntry.TryAdd(s.EntryName, s);
    }

    public IReadOnlyList<RenderedSound> Sounds { get; }

    public RenderedSound? Find(string entryName) => _byEntry.GetValueOrDefault(entryName);

    public IEnumerable<RenderedSound> InCategory(int category) => Sounds.Where(s => s.Definition.Category == category);

    public long TotalSamples => Sounds.Sum(s => (long)s.Samples.Length);
}
