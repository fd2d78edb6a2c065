namespace Engine.Platform;

/// <summary>
/// Which links the safe launcher hands to the system: http and https, store links, and file links
/// to existing regular files inside the app's own folder (pages shipped with the app). Anything
/// else, or a file link that leaves that folder (through "..", or a link pointing outside), is refused.
/// </summary>
internal static class LinkPolicy
{
    public static bool IsAllowed(string url, string appFolder, out string reason)
    {
        reason = "";
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri))
        {
            reason = "not an absolute link";
            return false;
        }
        if (uri.Scheme is "http" or "https" or "market")
        {
            return true;
        }
        if (uri.Scheme != "file")
        {
            reason = "only http, https, market and the app's own files are opened";
            return false;
        }
        if (!uri.IsLoopback && uri.Host.Length > 0)
        {
            reason = "a file link on another host";
            return false;
        }
        return IsInsideFolder(uri.LocalPath, appFolder, out reason);
    }

    private static bool IsInsideFolder(string path, string appFolder, out string reason)
    {
        reason = "a file outside the app's own folder";
        if (string.IsNullOrEmpty(appFolder))
        {
            return false;
        }
        try
        {
            string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(appFolder)) + Path.DirectorySeparatorChar;
            string full = Path.GetFullPath(path);
            if (!full.StartsWith(root, StringComparison.Ordinal))
            {
                return false;
            }
            var file = new FileInfo(full);
            if (!file.Exists)
            {
                reason = "no such file";
                return false;
            }
            // A link inside the folder may still point elsewhere.
            if (file.ResolveLinkTarget(returnFinalTarget: true) is { } target &&
                !Path.GetFullPath(target.FullName).StartsWith(root, StringComparison.Ordinal))
            {
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            reason = "the file cannot be checked: " + e.Message;
            return false;
        }
    }
}
