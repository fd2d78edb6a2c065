using Engine.Audio;

namespace Zonkbox.Sounds;

/// <summary>
/// One clip per library sound, made empty at once so the audio table can hold them from the start,
/// and filled when the library has been rendered or read from the cache.
/// </summary>
public sealed class SoundLibraryClips
{
    private readonly Dictionary<SoundDefinition, AudioClip> _byDefinition = new(ReferenceEqualityComparer.Instance);
    private int _filled;

    public SoundLibraryClips(IReadOnlyList<SoundDefinition> definitions)
    {
        ArgumentNullException.ThrowIfNull(definitions);
        Definitions = definitions;
        var clips = new AudioClip[definitions.Count];
        for (int i = 0; i < clips.Length; i++)
        {
            // The clip keeps the blank-separated name; the audio table answers to it with underscores.
            clips[i] = new AudioClip(definitions[i].ClipName);
            _byDefinition[definitions[i]] = clips[i];
        }
        Clips = clips;
    }

    public IReadOnlyList<SoundDefinition> Definitions { get; }

    /// <summary>Clip i belongs to definition i.</summary>
    public IReadOnlyList<AudioClip> Clips { get; }

    public bool AllReady => Volatile.Read(ref _filled) == 1 && Clips.All(c => c.IsReady);

    /// <summary>Bytes held by the samples of the filled clips.</summary>
    public long SampleBytes => Clips.Sum(c => c.SampleBytes);

    /// <summary>Copies the rendered samples into the clips; safe from any thread. Returns the sounds it could not find.</summary>
    public IReadOnlyList<SoundDefinition> Fill(RenderedLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        foreach (var sound in library.Sounds)
        {
            if (_byDefinition.TryGetValue(sound.Definition, out var clip)) clip.SetData(sound.Samples.Span, sound.Channels);
        }
        return FinishFill();
    }

    /// <summary>
    /// Gives one sound to its clip, taking over its sample array when the sound owns it whole (a
    /// fresh render or cache read does); safe from any thread.
    /// </summary>
    public void Fill(RenderedSound sound)
    {
        ArgumentNullException.ThrowIfNull(sound);
        if (!_byDefinition.TryGetValue(sound.Definition, out var clip)) return;
        if (System.Runtime.InteropServices.MemoryMarshal.TryGetArray(sound.Samples, out var seg)
            && seg.Offset == 0 && seg.Count == seg.Array!.Length)
            clip.AdoptData(seg.Array, sound.Channels);
        else
            clip.SetData(sound.Samples.Span, sound.Channels);
    }

    /// <summary>Marks the filling done; returns the sounds that got no samples.</summary>
    public IReadOnlyList<SoundDefinition> FinishFill()
    {
        var missing = Definitions.Where((d, i) => !Clips[i].IsReady).ToList();
        Volatile.Write(ref _filled, 1);
        return missing;
    }
}
