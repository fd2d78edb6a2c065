using System.Diagnostics;
using System.Globalization;
using Engine.Logging;

namespace Engine.Platform;

/// <summary>Application-level state of one runtime; read through <see cref="App"/>.</summary>
internal sealed class AppState
{
    public static readonly string[] DefaultQualityNames = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];

    private readonly Action<string> _openUrl;

    public AppState(AppPaths paths, bool dataWritable, string packageId, int versionCode, string language,
        ReachabilityMonitor reachability, Action<string> openUrl)
    {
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
    public ReachabilityMonitor Reachability { get; }
    public int TargetFrameRate = 60;
    public int QualityLevel = 2;
    public string[] QualityNames = DefaultQualityNames;
    public bool QuitRequested;
    public int ExitCode;
    public bool IsFocused = true;
    public bool IsPaused;

    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) ||
            uri.Scheme is not ("http" or "https" or "market"))
        {
            Log.Warning($"OpenURL refused \"{url}\": only http, https and market links are opened");
            return false;
        }
        Log.Info($"OpenURL {url}");
        try
        {
            _openUrl(url);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"OpenURL \"{url}\" failed", e);
            return false;
        }
    }

    /// <summary>xdg-open with the link as one argument (no shell, so nothing in it is interpreted).</summary>
    public static void XdgOpen(string url)
    {
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        Process.Start(psi)?.Dispose();
    }

    public static readonly TextInfo EnUsText = CultureInfo.GetCultureInfo("en-US").TextInfo;
}
