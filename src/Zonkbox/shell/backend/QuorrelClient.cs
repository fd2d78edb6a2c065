using System.Net;
using System.Text;
using Engine.Logging;
using Engine.Platform;
using Zonkbox.Core;

namespace Quorrel;

/// <summary>One configuration request: where it went and what it carried.</summary>
public sealed record BackendRequest(Uri Url, BasePost Body);

/// <summary>
/// The start-up backend client: the connectivity check (off the main thread), then the configuration
/// request or the connection dialog, then the reminder. Answers are handled on the main thread; any
/// failure (no address, a bad address, no answer, an error status, a redirect, a slow, huge or
/// malformed answer) is logged and changes nothing.
/// </summary>
public static class QuorrelClient
{
    /// <summary>The most of an answer that is read.</summary>
    public const int MaxAnswerBytes = 1 << 20;

    /// <summary>The last configuration request.</summary>
    public static BackendRequest? currentRequest;

    public static string platform => PlayerPrefsConfig.PLATFORM_ANDROID;

    /// <summary>The installed version code.</summary>
    public static int versionCode => App.VersionCode;

    /// <summary>The start-up sequence; the task ends when its last step has run and the configuration answer, if one was asked for, has been handled.</summary>
    public static Task Initialize() => InitializeAsync();

    private static async Task InitializeAsync()
    {
        MirvGameConfig? config = null;
        try
        {
            config = GameUtils.LoadSDKSettings();
        }
        catch (Exception e)
        {
            Log.Warning("Backend client: the settings record could not be read: " + e.Message);
        }
        int timeout = ShellSettings.BackendTimeoutMs;
        // The check waits up to the timeout on a worker; the steps after it resume on the main thread.
        bool online = await Task.Run(() => ConnectionHandler.CheckAsync(timeout));
        Task answer = Task.CompletedTask;
        if (online)
        {
            answer = GetAppConfig();
        }
        else if (config is { isInternetConnectionRequired: true })
        {
            GameUtils.ShowDialog(PopupController.PopupType.CONNECTION_REQUIRED);
        }
        NotificationHandler.NotificationInitialize();
        await answer;
    }

    /// <summary>Sends the configuration request; the task ends once its answer or failure has been handled.</summary>
    public static Task GetAppConfig()
    {
        string basePath = QuorrelServerConfig.BASE_PATH;
        if (basePath.Length == 0)
        {
            Log.Info($"Backend: no base address set (\"{ShellSettings.BACKEND_BASE_URL}\" or --backend); no configuration request is made");
            return Task.CompletedTask;
        }
        if (!TryBackendUri(basePath, out Uri? url, out string problem))
        {
            Log.Warning($"Backend: \"{basePath}\" {problem}; no configuration request is made");
            return Task.CompletedTask;
        }
        var post = new BasePost { package_name = App.PackageId, platform_name = platform };
        currentRequest = new BackendRequest(url, post);
        return SendAsync(currentRequest, ShellSettings.BackendTimeoutMs);
    }

    /// <summary>Writes <paramref name="message"/> to the log; the title is not written.</summary>
    public static void LogMessage(string title, string message)
    {
        _ = title;
        Log.Info(message);
    }

    /// <summary>The request address: https, or http only to a loopback host (local runs and tests).</summary>
    public static bool TryBackendUri(string basePath, out Uri url, out string problem)
    {
        url = null!;
        problem = "";
        if (!Uri.TryCreate(basePath.TrimEnd('/') + QuorrelServerConfig.GAME_ADS_CONFIG_PATH, UriKind.Absolute, out Uri? uri) ||
            uri.Scheme is not ("http" or "https") || uri.Host.Length == 0)
        {
            problem = "is not an http or https address";
            return false;
        }
        if (uri.Scheme == "http" && !uri.IsLoopback)
        {
            problem = "is not https (plain http is used only for loopback addresses)";
            return false;
        }
        if (uri.UserInfo.Length > 0)
        {
            problem = "carries a user name or password";
            return false;
        }
        url = uri;
        return true;
    }

    private static async Task SendAsync(BackendRequest request, int timeoutMs)
    {
        string body = BackendJson.Body(request.Body);
        (GameAdResponse? answer, string? failure) = await Task.Run(() => FetchAsync(request.Url, body, timeoutMs));
        if (failure != null)
        {
            Log.Warning($"Backend: the configuration request to {request.Url} failed: {failure}");
            return;
        }
        LogMessage("Request", "Body: " + request.Body);
        LogMessage("Response", answer!.ToString());
        if (answer.code == QuorrelServerConfig.SUCCESS_CODE && answer.data is { version_code: not 0 } data && data.version_code != versionCode)
        {
            QuorrelManager.Instance?.ShowUpdatePopup();
        }
    }

    private static async Task<(GameAdResponse?, string?)> FetchAsync(Uri url, string body, int timeoutMs)
    {
        try
        {
            using var cts = new CancellationTokenSource(Math.Max(1, timeoutMs));
            using var message = new HttpRequestMessage(HttpMethod.Post, url)
            {
                Content = new StringContent(body, Encoding.UTF8, "application/json"),
            };
            using HttpResponseMessage response = await Http.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cts.Token)
                .ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status is >= 300 and < 400)
            {
                return (null, $"status {status}, a redirect to \"{response.Headers.Location}\" (not followed)");
            }
            if (response.StatusCode != HttpStatusCode.OK)
            {
                return (null, $"status {status}");
            }
            if (response.Content.Headers.ContentLength is long length && length > MaxAnswerBytes)
            {
                return (null, $"the answer is {length} bytes long, more than {MaxAnswerBytes} bytes");
            }
            byte[]? bytes = await ReadCappedAsync(response, cts.Token).ConfigureAwait(false);
            if (bytes == null)
            {
                return (null, $"the answer is more than {MaxAnswerBytes} bytes");
            }
            if (bytes.Length == 0)
            {
                return (null, "the answer is empty");
            }
            return GameAdAnswer.TryParse(bytes, out GameAdResponse parsed, out string problem) ? (parsed, null) : (null, problem);
        }
        catch (OperationCanceledException)
        {
            return (null, $"no complete answer within {timeoutMs} ms");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return (null, e.Message);
        }
    }

    private static async Task<byte[]?> ReadCappedAsync(HttpResponseMessage response, CancellationToken cancel)
    {
        await using Stream stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false);
            if (n == 0)
            {
                return buffer.ToArray();
            }
            if (buffer.Length + n > MaxAnswerBytes)
            {
                return null;
            }
            buffer.Write(chunk, 0, n);
        }
    }
}
