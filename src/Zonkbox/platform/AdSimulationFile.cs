using System.Text;
using System.Text.Json;
using Engine.Logging;
using Engine.Storage;

namespace Zonkbox.Platform;

/// <summary>
/// Reads the simulation settings from the data folder. A missing file is written with the defaults;
/// a file that is garbage or holds values out of range is reported once, set aside next to it, and
/// replaced by the defaults, so the run goes on with ads that behave sensibly.
/// </summary>
public static class AdSimulationFile
{

    /// <summary>Bigger than any sensible settings file; a larger one is not read.</summary>
    private const long MaxBytes = 64 * 1024;

    public static AdSimulationSettings Load(string dataFolder)
    {
        string path = Path.Combine(dataFolder, AdSimulationSettings.FILE_NAME);
        try
        {
            if (!File.Exists(path))
            {
                if (Directory.Exists(path))
                {
                    Log.Warning($"Ad simulation: {path} is a folder, not a file; using the defaults");
                    return new AdSimulationSettings();
                }
                WriteDefaults(path);
                return new AdSimulationSettings();
            }
            var info = new FileInfo(path);
            if (info.LinkTarget != null || info.Length > MaxBytes)
            {
                return Replace(path, info.LinkTarget != null ? "it is a link, not a regular file" : $"it is {info.Length} bytes long");
            }
            AdSimulationSettings? read;
            try
            {
                read = JsonSerializer.Deserialize(File.ReadAllBytes(path), AdSimulationJson.Default.AdSimulationSettings);
            }
            catch (JsonException e)
            {
                return Replace(path, "it is not valid JSON (" + e.Message + ")");
            }
            if (read == null)
            {
                return Replace(path, "it holds no settings");
            }
            if (read.Problem() is { } problem)
            {
                return Replace(path, problem);
            }
            return read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Ad simulation: {path} could not be read ({e.Message}); using the defaults");
            return new AdSimulationSettings();
        }
    }

    private static AdSimulationSettings Replace(string path, string why)
    {
        string aside = path + ".bad";
        Log.Warning($"Ad simulation: {path} is unusable: {why}; it is kept as {Path.GetFileName(aside)} and the defaults are used");
        try
        {
            // File.Move throws when the target exists, so the earlier copy goes first and only the
            // latest rejected file is kept.
            if (File.Exists(aside))
            {
                File.Delete(aside);
            }
            // Moving before writing preserves the user's text. If the move throws, no defaults are
            // written and the next Load meets the same file again.
            File.Move(path, aside);
            WriteDefaults(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Ad simulation: the defaults could not be written ({e.Message})");
        }
        return new AdSimulationSettings();
    }

    private static void WriteDefaults(string path)
    {
        try
        {
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new AdSimulationSettings(), AdSimulationJson.Default.AdSimulationSettings)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Ad simulation: {path} could not be written ({e.Message}); using the defaults");
        }
    }
}
