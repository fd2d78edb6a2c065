using System.Globalization;

namespace Zonkbox.Sounds;

/// <summary>
/// Prints the library as tab-separated lines: catalog category id (1..28, or "ringtone"), sound id,
/// display name, audio entry name, duration in seconds, peak dBFS, loudness LUFS, true peak dBTP and
/// the limiter's largest gain reduction in dB.
/// </summary>
public static class CatalogPrinter
{
    public const string RingtoneCategory = "ringtone";

    /// <summary>Renders the library in memory and prints it.</summary>
    public static void Print(TextWriter writer) => Print(writer, SoundLibrary.RenderAll());

    /// <summary>Prints the library loaded from (or rendered into) the cache folder.</summary>
    public static void Print(TextWriter writer, string cacheFolder, Action<string> log) =>
        Print(writer, SoundLibraryLoader.LoadOrRender(cacheFolder, null, log));

    public static void Print(TextWriter writer, RenderedLibrary library)
    {
        var inv = CultureInfo.InvariantCulture;
        foreach (var s in library.Sounds)
        {
            var d = s.Definition;
            string cat = d.IsRingtone ? RingtoneCategory : SoundCategories.CatalogId(d.Category).ToString(inv);
            writer.WriteLine(string.Join('\t', cat, d.Position.ToString(inv), d.DisplayName, d.EntryName,
                s.Seconds.ToString("0.000", inv), s.PeakDbfs.ToString("0.00", inv), s.Lufs.ToString("0.00", inv),
                s.TruePeakDbtp.ToString("0.00", inv), s.GainReductionDb.ToString("0.00", inv)));
        }
    }
}
