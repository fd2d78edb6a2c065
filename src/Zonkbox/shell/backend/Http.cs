using System.Net;

namespace Quorrel;

/// <summary>The one HTTP client of the shell: no redirects followed (an answer from elsewhere is not
/// the backend's), no cookies, per-request timeouts set by the callers.</summary>
internal static class Http
{
    public static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        UseCookies = false,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = TimeSpan.FromSeconds(30),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };
}
