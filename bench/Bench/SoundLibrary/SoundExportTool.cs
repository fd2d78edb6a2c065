/*
 * Renders the definitions whose entry name starts with a prefix, exports them as WAV files to a
 * folder and prints their catalog to the console.
 */
using Zonkbox.Sounds;

namespace Bench.SoundLibrary;

/// <summary>Renders the library and writes WAVs plus the catalog, for listening and spectrograms.</summary>
public sealed class SoundExportTool : IBenchmark
{
    public string Name => "sound-export";
    public string Description => "render the sound library to WAV files: [dir] [entry-prefix]";

    public void Run(string[] args)
    {
        string dir = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "zonkbox-sounds");
        string prefix = args.Length > 1 ? args[1] : "";
        // The match is case-sensitive, and the default empty prefix matches every entry, so
        // without a second argument the whole library is rendered.
        var defs = Zonkbox.Sounds.SoundLibrary.Definitions.Where(d => d.EntryName.StartsWith(prefix, StringComparison.Ordinal)).ToList();
        var lib = Zonkbox.Sounds.SoundLibrary.RenderAll(definitions: defs);
        int n = SoundExporter.ExportWav(dir, lib);
        CatalogPrinter.Print(Console.Out, lib);
        Console.WriteLine($"{n} files in {dir}");
    }
}
