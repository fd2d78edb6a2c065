using Zonkbox.Sounds;

namespace Zonkbox;

/// <summary>
/// The command-line tools of the sound catalog: <c>--catalog</c> prints one tab-separated line per
/// sound and <c>--export-sounds DIR</c> writes every sound as a WAV file named after its entry. Both
/// read the library from the sound cache when it is current, and render it otherwise.
/// </summary>
public static class CatalogCommands
{
    /// <summary>Prints the catalog when <paramref name="print"/> is set and writes the WAV files into
    /// <paramref name="exportDir"/> when one is given; the library comes from <paramref name="cacheFolder"/>.
    /// Returns the exit code (1: the library or the files could not be read or written).</summary>
    public static int Run(bool print, string? exportDir, string cacheFolder, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        try
        {
            var library = SoundLibraryLoader.LoadOrRender(cacheFolder, null, error.WriteLine);
            if (print) CatalogPrinter.Print(output, library);
            if (exportDir is not null)
            {
                int written = SoundExporter.ExportWav(exportDir, library);
                error.WriteLine($"{written} sounds written to {Path.GetFullPath(exportDir)}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"Could not {(exportDir is null ? "read the sound library" : $"write the sounds to {exportDir}")}: {e.Message}");
            return 1;
        }
        return 0;
    }
}
