using Engine.Hosting;
using Engine.Platform;
using Zonkbox.Core;
using Zonkbox.Sounds;

namespace Zonkbox;

/// <summary>
/// The command-line tools of the sound catalog: <c>--catalog</c> prints one tab-separated line per
/// sound and <c>--export-sounds DIR</c> writes every sound as a WAV file named after its entry. Both
/// read the library from the sound cache when it is current, and render it otherwise.
/// </summary>
public static class CatalogCommands
{
    public const string CatalogOption = "--catalog";
    public const string ExportOption = "--export-sounds";

    /// <summary>Runs a catalog command when the arguments name one; false (exit code 0) otherwise.</summary>
    public static bool TryRun(string[] args, out int exitCode) => TryRun(args, Console.Out, Console.Error, out exitCode);

    internal static bool TryRun(IReadOnlyList<string> args, TextWriter output, TextWriter error, out int exitCode)
    {
        ArgumentNullException.ThrowIfNull(args);
        exitCode = 0;
        bool print = args.Contains(CatalogOption);
        int export = IndexOf(args, ExportOption);
        if (!print && export < 0) return false;

        string? exportDir = null;
        if (export >= 0)
        {
            if (export + 1 >= args.Count || args[export + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error.WriteLine($"{ExportOption} needs a folder: {ExportOption} DIR");
                exitCode = 2;
                return true;
            }
            exportDir = args[export + 1];
        }

        try
        {
            var options = EngineOptions.Parse(args);
            string cache = AppPaths.Resolve(options.DataDir, AppIdentity.DataFolderName, options.GetEnvironment).CachePath;
            var library = SoundLibraryLoader.LoadOrRender(cache, null, error.WriteLine);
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
            exitCode = 1;
        }
        return true;
    }

    private static int IndexOf(IReadOnlyList<string> args, string option)
    {
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == option) return i;
        }
        return -1;
    }
}
