/*
 * Holds the paths, identity and language set at construction, beside mutable fields for frame
 * rate, quality, focus and quitting. OpenUrl asks LinkPolicy first and only then calls the opener
 * delegate; HasHandler puts its question to a second delegate. Both turn an exception from their
 * delegate into a logged false. XdgOpen has the signature the opener delegate needs.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Logging;

namespace Engine.Platform;

/// <summary>Application-level state of one runtime; read through <see cref="App"/>.</summary>
internal sealed class AppState
{
    public static readonly string[] DefaultQualityNames = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];

    private readonly Action<string> _openUrl;
    private readonly Func<string, bool> _hasHandler;

    public AppState(AppPaths paths, bool dataWritable, string packageId, int versionCode, string language,
        ReachabilityMonitor reachability, Action<string> openUrl, string appFolder = "", string languageTag = "en",
        Func<string, bool>? hasHandler = null)
    {
        AppFolder = appFolder;
        LanguageTag = languageTag;
        // Without a lookup, HasHandler answers true for every link.
        _hasHandler = hasHandler ?? (static _ => true);
        Paths = paths;
        DataWritable = dataWritable;
        PackageId = packageId;
        VersionCode = versionCode;
        Language = language;
        Reachability = reachability;
        _openUrl = openUrl;
    }

    public AppPaths Paths { get; }
    public bool DataWritable { get; }
    public string PackageId { get; }
    public int VersionCode { get; }
    public string Language { get; }
    public string LanguageTag { get; }
    public string AppFolder { get; }
    public ReachabilityMonitor Reachability { get; }
    public int TargetFrameRate = 60;
    public int QualityLevel = 2;
    /// <summary>
    /// This is the shared static array, not a copy: writing an element changes the defaults for all
    /// instances, so assign a new array instead.
    /// </summary>
    public string[] QualityNames = DefaultQualityNames;
    public bool QuitRequested;
    public int ExitCode;
    public bool IsFocused = true;
    public bool IsPaused;

    /// <summary>Set by the desktop host: restores, raises and flashes the window.</summary>
    public Action? AttentionRequester;

    public bool OpenUrl(string url)
    {
        // With the default empty AppFolder, LinkPolicy refuses every file link, while http, https
        // and market links still pass.
        if (!LinkPolicy.IsAllowed(url, AppFolder, out string reason))
        {
            Log.Warning($"OpenURL refused \"{url}\": {reason}");
            return false;
        }
        Log.Info($"OpenURL {url}");
        try
        {
            _openUrl(url);
            // True means the delegate returned without throwing, not that a page was shown.
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"OpenURL \"{url}\" failed", e);
            return false;
        }
    }

    public bool HasHandler(string url)
    {
        try
        {
            return _hasHandler(url);
        }
        catch (Exception e)
        {
            Log.Warning($"Looking for a handler of \"{url}\" failed: {e.Message}");
            return false;
        }
    }

    /// <summary>xdg-open with the link as one argument (no shell, so nothing in it is interpreted).</summary>
    public static void XdgOpen(string url)
    {
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        // Dispose releases only the handle; xdg-open runs on and its exit code is not read. Start
        // throws when the program is missing.
        Process.Start(psi)?.Dispose();
    }

    public static readonly TextInfo EnUsText = CultureInfo.GetCultureInfo("en-US").TextInfo;
}
