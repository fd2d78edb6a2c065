using Engine.Core;

namespace Engine.Hosting;

/// <summary>
/// Start-up options of the engine: what the command line sets (see <see cref="Launch.EngineCommandLine"/>)
/// and the app's identity, which the app fills in before the host starts.
/// </summary>
public sealed class EngineOptions
{
    /// <summary>--data-dir DIR: the private data folder (default: XDG data home / <see cref="DataFolderName"/>).</summary>
    public string? DataDir { get; set; }

    /// <summary>--headless: no window, virtual time.</summary>
    public bool Headless { get; set; }

    /// <summary>--frames N: run this many frames, then quit (mostly for headless runs).</summary>
    public int? Frames { get; set; }

    /// <summary>--size WxH: window (or offscreen surface) size in logical pixels.</summary>
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    /// <summary>--screenshot FILE: write a PNG of the last frame at exit.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>--video-driver NAME: SDL video driver for the desktop host (e.g. "offscreen"); null: SDL's choice.</summary>
    public string? VideoDriver { get; set; }

    // The identity defaults are neutral placeholders: the engine knows no app, and the app fills them in.

    /// <summary>The window title and the name the desktop shows for the app.</summary>
    public string Title { get; set; } = "App";

    public string PackageId { get; set; } = "app";

    public int VersionCode { get; set; } = 1;

    /// <summary>The folder name under the XDG data and cache homes when no --data-dir is given.</summary>
    public string DataFolderName { get; set; } = "app";

    /// <summary>The log file's name in the data folder's "logs" folder (rotated copies are NAME.1.EXT, …).</summary>
    public string LogFileName { get; set; } = "app.log";

    /// <summary>What the window shows before the first scene has drawn (null: black), so a start never flashes black.</summary>
    public Color? FirstFrameColor { get; set; }

    /// <summary>Environment lookup (tests give their own).</summary>
    public Func<string, string?> GetEnvironment { get; set; } = Environment.GetEnvironmentVariable;

    /// <summary>Overrides the network check (tests; null: look at the interfaces).</summary>
    public Func<bool>? NetworkProbe { get; set; }

    /// <summary>Opens links; null: xdg-open on the desktop, a logged no-op on the headless host.</summary>
    public Action<string>? UrlOpener { get; set; }

    /// <summary>Says whether the system has a handler for a link; null: xdg-mime on the desktop, yes on the headless host.</summary>
    public Func<string, bool>? LinkHandlerProbe { get; set; }

    /// <summary>The app's own folder, the one place file links may point into (default: where the app is installed).</summary>
    public string AppFolder { get; set; } = AppContext.BaseDirectory;
}
