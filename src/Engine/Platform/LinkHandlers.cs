/*
 * Asks xdg-mime for the default application of a link's scheme; exit code 0 with non-blank output
 * means yes. Http, https and file links are answered without starting a process, and failures
 * count as no handler.
 */
using System.Diagnostics;

namespace Engine.Platform;

/// <summary>Whether the desktop has a handler for a link's scheme (xdg-mime's default for it).</summary>
internal static class LinkHandlers
{
    public static bool DesktopHasHandler(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri))
        {
            return false;
        }
        if (uri.Scheme is "http" or "https" or "file")
        {
            return true;
        }
        try
        {
            var psi = new ProcessStartInfo("xdg-mime")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            psi.ArgumentList.Add("query");
            psi.ArgumentList.Add("default");
            // For "mailto:a@b" this asks about "x-scheme-handler/mailto".
            psi.ArgumentList.Add("x-scheme-handler/" + uri.Scheme);
            using Process? p = Process.Start(psi);
            if (p == null)
            {
                return false;
            }
            // Reading starts before the wait, so a full output pipe cannot block the child until
            // the two-second limit.
            Task<string> output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(2000))
            {
                p.Kill();
                return false;
            }
            return p.ExitCode == 0 && output.Result.Trim().Length > 0;
        }
        catch (Exception)
        {
            return false;
        }
    }
}
