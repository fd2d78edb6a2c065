using Zonkbox.Sounds;

namespace Zonkbox.Tests.SoundLibrary;

/// <summary>Renders the whole library once per test class, and a second time for the determinism check.</summary>
public sealed class RenderedLibraryFixture
{
    public RenderedLibraryFixture()
    {
        Library = Zonkbox.Sounds.SoundLibrary.RenderAll();
        var defs = Zonkbox.Sounds.SoundLibrary.Definitions;
        SecondPcm = new short[defs.Count][];
        NonFinite = new int[defs.Count];
        Parallel.For(0, defs.Count, i =>
        {
            var (l, r, result) = Zonkbox.Sounds.SoundLibrary.RenderFloat(defs[i]);
            SecondPcm[i] = Zonkbox.Sounds.SoundLibrary.ToPcm(l, r);
            NonFinite[i] = result.BadSamples;
        });
        Features = Library.Sounds.AsParallel().AsOrdered().Select(SoundFeatures.Of).ToArray();
    }

    public RenderedLibrary Library { get; }
    public short[][] SecondPcm { get; }
    public int[] NonFinite { get; }
    internal SoundFeatures[] Features { get; }

    public int IndexOf(string entry)
    {
        var defs = Zonkbox.Sounds.SoundLibrary.Definitions;
        for (int i = 0; i < defs.Count; i++) if (defs[i].EntryName == entry) return i;
        throw new ArgumentException(entry);
    }
}
