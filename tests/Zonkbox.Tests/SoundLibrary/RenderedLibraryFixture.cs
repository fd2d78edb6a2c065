using Zonkbox.Sounds;

namespace Zonkbox.Tests.SoundLibrary;

/// <summary>
/// The whole library rendered once per test run and shared by every class that asks for it, with a
/// second render of one sound per category for the determinism check.
/// </summary>
public sealed class RenderedLibraryFixture
{
    private static readonly Lazy<RenderedLibrary> s_library = new(() => Zonkbox.Sounds.SoundLibrary.RenderAll());
    private static readonly Lazy<Dictionary<string, (short[] Pcm, int NonFinite)>> s_second = new(RenderSecond);
    private static readonly Lazy<SoundFeatures[]> s_features =
        new(() => s_library.Value.Sounds.AsParallel().AsOrdered().Select(SoundFeatures.Of).ToArray());

    public RenderedLibrary Library => s_library.Value;

    /// <summary>A second, independent render of the middle sound of every category and of each ringtone.</summary>
    public IReadOnlyDictionary<string, (short[] Pcm, int NonFinite)> Second => s_second.Value;

    internal SoundFeatures[] Features => s_features.Value;

    private static Dictionary<string, (short[], int)> RenderSecond()
    {
        var picks = Zonkbox.Sounds.SoundLibrary.Definitions.GroupBy(d => d.Category)
            .Select(g => g.ElementAt(g.Count() / 2)).ToList();
        var result = new (short[], int)[picks.Count];
        Parallel.For(0, picks.Count, i =>
        {
            var (l, r, m) = Zonkbox.Sounds.SoundLibrary.RenderFloat(picks[i]);
            result[i] = (Zonkbox.Sounds.SoundLibrary.ToPcm(l, r, m.Frames), m.BadSamples);
        });
        return picks.Select((d, i) => (d.EntryName, result[i])).ToDictionary(x => x.EntryName, x => x.Item2);
    }

    public int IndexOf(string entry)
    {
        var defs = Zonkbox.Sounds.SoundLibrary.Definitions;
        for (int i = 0; i < defs.Count; i++) if (defs[i].EntryName == entry) return i;
        throw new ArgumentException(entry);
    }
}
