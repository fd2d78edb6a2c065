using System.Net.Http.Headers;
using Engine.Logging;
using Engine.Platform;
using Zonkbox.Core;

namespace Quorrel;

/// <summary>
/// "Can the internet be reached?": a plain request to a check address, any answer counting as yes.
/// The address is chosen by the user-interface language from the settings; with none set, no request
/// is made and the answer is the network reachability.
/// </summary>
public static class ConnectionHandler
{
    /// <summary>The blocking check; true when any response arrived within <paramref name="timeoutMs"/>.</summary>
    public static bool CheckForInternetConnection(int timeoutMs, string? url) =>
        CheckAsync(timeoutMs, url).GetAwaiter().GetResult();

    /// <summary>The check without blocking the caller's thread.</summary>
    public static async Task<bool> CheckAsync(int timeoutMs, string? url = null)
    {
        string address = string.IsNullOrWhiteSpace(url) ? EndpointFor(App.LanguageTag) : url.Trim();
        if (address.Length == 0)
        {
            bool reachable = App.internetReachability != NetworkReachability.NotReachable;
            Log.Info($"Connectivity: no check address set; the network reachability says {(reachable ? "online" : "offline")}");
            return reachable;
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || uri.Scheme is not ("http" or "https"))
        {
            Log.Warning($"Connectivity: the check address \"{address}\" is not an http or https address");
            return false;
        }
        try
        {
            using var cts = new CancellationTokenSource(Math.Max(1, timeoutMs));
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            request.Headers.ConnectionClose = true;
            request.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true };
            using HttpResponseMessage response = await Http.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token)
                .ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException)
        {
            Log.Info($"Connectivity: no answer from {uri.GetLeftPart(UriPartial.Path)} ({(e is OperationCanceledException ? $"timed out after {timeoutMs} ms" : e.Message)})");
            return false;
        }
    }

    /// <summary>The check address for a culture name: the Persian one for "fa…", the Chinese one for
    /// "zh…", otherwise the default; a language without its own address uses the default.</summary>
    public static string EndpointFor(string languageTag)
    {
        string own = "";
        if (languageTag.StartsWith("fa", StringComparison.OrdinalIgnoreCase))
        {
            own = ShellSettings.ConnectivityUrlFa;
        }
        else if (languageTag.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
        {
            own = ShellSettings.ConnectivityUrlZh;
        }
        return own.Length > 0 ? own : ShellSettings.ConnectivityUrl;
    }
}
