using Engine.Hosting;
using Engine.Logging;

namespace Engine.Platform;

/// <summary>The application facade: folders, identity, locale, network, links, quitting, frame rate and quality.</summary>
public static class App
{
    private static AppState S => EngineRuntime.RequireCurrent().App;

    /// <summary>The private data folder (settings, player file, logs).</summary>
    public static string DataPath => S.Paths.DataPath;

    public static string CachePath => S.Paths.CachePath;

    public static string TemporaryCachePath => S.Paths.TemporaryCachePath;

    /// <summary>False when the data folder could not be written at start; the app then runs in memory.</summary>
    public static bool IsDataPathWritable => S.DataWritable;

    public static string PackageId => S.PackageId;

    public static int VersionCode => S.VersionCode;

    /// <summary>The user-interface language as an English name ("English", "Chinese"), from the locale.</summary>
    public static string Language => S.Language;

    /// <summary>The user-interface language as a culture name from the locale ("en-US", "fa-IR", "zh-CN"; "en" for C/POSIX).</summary>
    public static string LanguageTag => S.LanguageTag;

    /// <summary>The folder the app was installed in (its shipped files).</summary>
    public static string AppFolder => S.AppFolder;

    /// <summary>Cached; cheap enough to ask every fixed step.</summary>
    public static NetworkReachability internetReachability =>
        S.Reachability.IsReachable ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    /// <summary>Frames per second the loop is capped to.</summary>
    public static int targetFrameRate
    {
        get => S.TargetFrameRate;
        set => S.TargetFrameRate = value <= 0 ? 60 : Math.Min(value, 1000);
    }

    public static bool isFocused => S.IsFocused;

    public static bool isPaused => S.IsPaused;

    public static bool isHeadless => EngineRuntime.RequireCurrent().IsHeadless;

    /// <summary>Opens an http, https or market link, or a link to a file inside <see cref="AppFolder"/>,
    /// with the system's handler; anything else is refused and logged.</summary>
    public static bool OpenURL(string url) => S.OpenUrl(url);

    /// <summary>
    /// Brings the app in front of the user, as a phone does for an incoming call: the window is
    /// restored if minimised, raised, and flashed until it has the focus. Headless: only logged.
    /// </summary>
    public static void RequestAttention()
    {
        Log.Info("Window attention requested");
        try
        {
            S.AttentionRequester?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error("Asking for the window's attention failed", e);
        }
    }

    /// <summary>True when the system has a handler for the link's scheme (http and https always do).</summary>
    public static bool HasLinkHandler(string url) => S.HasHandler(url);

    /// <summary>
    /// The one way a run ends: asks the host to finish the current frame, send quitting once (the
    /// app's quit save point) and tear down. Closing the window and a termination signal (SIGTERM,
    /// SIGINT, SIGHUP) come the same way, and so does a dialog's quit button.
    /// </summary>
    public static void Quit() => EngineRuntime.RequireCurrent().RequestQuit("the app asked");

    /// <summary>Quits with a process exit code (non-zero: the run failed, e.g. an automation step).</summary>
    public static void Quit(int exitCode) => EngineRuntime.RequireCurrent().RequestQuit("the app asked", exitCode);

    /// <summary>Shows the window in front of the others, restored when minimised (main thread).</summary>
    public static void BringToFront() => EngineRuntime.RequireCurrent().BringToFront();

    public static IReadOnlyList<string> QualityNames => S.QualityNames;

    public static int QualityLevel => S.QualityLevel;

    public static void SetQualityLevel(int index)
    {
        if (index < 0 || index >= S.QualityNames.Length)
        {
            Log.Warning($"Quality level {index} does not exist (0..{S.QualityNames.Length - 1}); staying at {S.QualityLevel}");
            return;
        }
        S.QualityLevel = index;
    }

    /// <summary>Title-casing by the en-US rules ("AIRHORN".ToLower() → "Airhorn").</summary>
    public static string ToTitleCase(string text) => AppState.EnUsText.ToTitleCase(text ?? "");
}
