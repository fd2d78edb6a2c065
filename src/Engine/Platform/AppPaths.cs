namespace Engine.Platform;

/// <summary>Where the app keeps its files, resolved the XDG way unless a data folder is given.</summary>
public sealed record AppPaths(string DataPath, string CachePath, string TemporaryCachePath)
{
    /// <param name="dataDir">The folder given on the command line; null or empty: the XDG folders.</param>
    /// <param name="appFolder">The app's folder name under the XDG data and cache homes.</param>
    public static AppPaths Resolve(string? dataDir, string appFolder, Func<string, string?> env)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appFolder);
        if (!string.IsNullOrEmpty(dataDir))
        {
            string data = Path.GetFullPath(dataDir);
            return new AppPaths(data, Path.Combine(data, "cache"), Path.Combine(data, "cache", "tmp"));
        }
        string home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string dataHome = Absolute(env("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share");
        string cacheHome = Absolute(env("XDG_CACHE_HOME")) ?? Path.Combine(home, ".cache");
        string cache = Path.Combine(cacheHome, appFolder);
        return new AppPaths(Path.Combine(dataHome, appFolder), cache, Path.Combine(cache, "tmp"));
    }

    // XDG says relative values are invalid and must be ignored.
    private static string? Absolute(string? p) => !string.IsNullOrEmpty(p) && Path.IsPathRooted(p) ? p : null;
}
