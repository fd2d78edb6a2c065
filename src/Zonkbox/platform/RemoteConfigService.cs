/*
 * Fetches a flat set of named numbers and texts over HTTP and answers typed reads from them,
 * falling back to in-app defaults. Values pass through two stages: FetchAsync checks the address,
 * downloads and parses the answer into a waiting set, and ActivateAsync turns that set into the
 * one GetValue reads, so values change only when the caller chooses. FetchAsync reports most
 * failures through LastFetchStatus and LastFetchFailureReason instead of throwing. One lock guards
 * the dictionaries, which are filled before they are published and then only replaced whole.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using Engine.Logging;

namespace Zonkbox.Platform;

public enum LastFetchStatus { Success, Failure, Pending }

public enum FetchFailureReason { Unknown, Error, Throttled }

public enum ValueSource { StaticValue, DefaultValue, RemoteValue }

/// <summary>One remote-configuration value as the service holds it.</summary>
public readonly record struct ConfigValue(ValueSource Source, string? Text, double? Number)
{
    /// <summary>
    /// Text wins over the number. Numbers are written in the invariant culture, so 0.5 reads "0.5"
    /// on every device, and a value with neither reads as an empty text.
    /// </summary>
    public string StringValue => Text ?? Number?.ToString("R", CultureInfo.InvariantCulture) ?? "";

    /// <summary>
    /// Depends on how the value was stored, not on how it looks: a JSON text "5" is not a number
    /// here.
    /// </summary>
    public bool IsNumber => Number != null;
}

/// <summary>
/// Remote configuration from our backend's "GET /remote-config" (a flat JSON object of numbers and
/// texts). Defaults, fetch, activate and typed reads; a 429 answer counts as throttled until its
/// Retry-After. No backend set means no fetch. The address must be https (plain http only to loopback), and
/// an answer larger than it could sensibly be is refused.
/// </summary>
public sealed class RemoteConfigService : IDisposable
{
    /// <summary>
    /// Applied twice: to the announced Content-Length, and to the bytes counted while the body is
    /// read.
    /// </summary>
    public const int MaxAnswerBytes = 64 * 1024;
    private static readonly TimeSpan DefaultThrottle = TimeSpan.FromMinutes(1);

    private readonly HttpClient _http;
    private readonly Func<string> _baseUrl;
    private readonly Func<DateTimeOffset> _clock;
    /// <summary>
    /// Guards the three dictionaries and _fresh. The status properties are written outside it.
    /// </summary>
    private readonly object _gate = new();
    private Dictionary<string, ConfigValue> _defaults = new();
    private Dictionary<string, ConfigValue> _fetched = new();
    private Dictionary<string, ConfigValue> _active = new();
    /// <summary>
    /// True while _fetched holds an answer that has not been activated yet.
    /// </summary>
    private bool _fresh;

    public RemoteConfigService(Func<string> baseUrl, HttpMessageHandler? handler = null, Func<DateTimeOffset>? clock = null)
    {
        _baseUrl = baseUrl ?? (() => "");
        _clock = clock ?? (() => DateTimeOffset.UtcNow);
        // Redirects stay off in the default handler because a redirect target would not have
        // passed RemoteConfigAddress; a 3xx answer ends as an unsuccessful status instead. A
        // handler passed in keeps its own settings.
        _http = new HttpClient(handler ?? new HttpClientHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(10) };
    }

    public LastFetchStatus LastFetchStatus { get; private set; } = LastFetchStatus.Success;

    /// <summary>
    /// Meaningful only while LastFetchStatus is Failure; a later success does not reset it.
    /// </summary>
    public FetchFailureReason LastFetchFailureReason { get; private set; }

    /// <summary>
    /// Starts at the earliest possible time, so the first fetch is not held back.
    /// </summary>
    public DateTimeOffset ThrottledEndTime { get; private set; }

    /// <summary>
    /// Replaces the whole set of defaults; keys from an earlier call do not survive.
    /// </summary>
    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        var d = new Dictionary<string, ConfigValue>(StringComparer.Ordinal);
        foreach (var (key, value) in defaults)
        {
            d[key] = value switch
            {
                string s => new ConfigValue(ValueSource.DefaultValue, s, null),
                IConvertible c => new ConfigValue(ValueSource.DefaultValue, null, c.ToDouble(CultureInfo.InvariantCulture)),
                _ => new ConfigValue(ValueSource.DefaultValue, value?.ToString(), null),
            };
        }
        lock (_gate)
        {
            _defaults = d;
        }
        return Task.CompletedTask;
    }

    /// <summary>Fetches fresh values (the cache expiration is zero in this app, so always a request).</summary>
    public async Task FetchAsync(TimeSpan cacheExpiration, CancellationToken cancellation = default)
    {
        LastFetchStatus = LastFetchStatus.Pending;
        // While the server's wait is running no request is sent, and the end time is left
        // unchanged.
        if (_clock() < ThrottledEndTime)
        {
            Fail(FetchFailureReason.Throttled);
            return;
        }
        // The address is asked for on each fetch, so a changed setting takes effect at the next
        // call.
        string baseUrl = (_baseUrl() ?? "").Trim();
        if (baseUrl.Length == 0)
        {
            Log.Info("Remote config: no backend is set; the in-app defaults stay");
            Fail(FetchFailureReason.Unknown);
            return;
        }
        if (RemoteConfigAddress(baseUrl, out string problem) is not { } uri)
        {
            Log.Warning($"Remote config: the backend address \"{baseUrl}\" {problem}; no fetch");
            Fail(FetchFailureReason.Error);
            return;
        }
        try
        {
            using HttpResponseMessage answer = await _http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancellation).ConfigureAwait(false);
            if (answer.StatusCode == HttpStatusCode.TooManyRequests)
            {
                ThrottledEndTime = ThrottleEnd(answer);
                Fail(FetchFailureReason.Throttled);
                return;
            }
            if (!answer.IsSuccessStatusCode)
            {
                Log.Warning($"Remote config: {uri} answered {(int)answer.StatusCode}");
                Fail(FetchFailureReason.Error);
                return;
            }
            // Possible before the body is downloaded because the request returns once the headers
            // are in. A missing Content-Length is null and compares as false, which leaves the
            // limit to ReadLimited.
            if (answer.Content.Headers.ContentLength > MaxAnswerBytes)
            {
                Log.Warning($"Remote config: the answer of {answer.Content.Headers.ContentLength} bytes is too large; ignored");
                Fail(FetchFailureReason.Error);
                return;
            }
            byte[] body = await ReadLimited(answer, cancellation).ConfigureAwait(false);
            Dictionary<string, ConfigValue>? values = ParseValues(body);
            if (values == null)
            {
                Fail(FetchFailureReason.Error);
                return;
            }
            // Only now does the new set replace the waiting one, so a failed fetch leaves earlier
            // values untouched. A second fetch before activation overwrites the first.
            lock (_gate)
            {
                _fetched = values;
                _fresh = true;
            }
            LastFetchStatus = LastFetchStatus.Success;
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            // Reached only when the caller cancelled. The HttpClient time-out also surfaces as a
            // cancellation, but without the caller's token set, so it falls to the next handler
            // and counts as Error.
            LastFetchStatus = LastFetchStatus.Failure;
            throw;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            Log.Warning($"Remote config: {uri} could not be fetched ({e.Message})");
            Fail(FetchFailureReason.Error);
        }
    }

    /// <summary>The request address: https, or plain http only to a loopback host; never with a user name or password.</summary>
    public static Uri? RemoteConfigAddress(string baseUrl, out string problem)
    {
        problem = "";
        if (!Uri.TryCreate(baseUrl.TrimEnd('/') + "/remote-config", UriKind.Absolute, out Uri? uri) ||
            uri.Scheme is not ("http" or "https") || uri.Host.Length == 0)
        {
            problem = "is not an http or https address";
            return null;
        }
        if (uri.Scheme == "http" && !uri.IsLoopback)
        {
            problem = "is not https (plain http is used only for loopback addresses)";
            return null;
        }
        if (uri.UserInfo.Length > 0)
        {
            problem = "carries a user name or password";
            return null;
        }
        return uri;
    }

    private void Fail(FetchFailureReason reason)
    {
        LastFetchFailureReason = reason;
        LastFetchStatus = LastFetchStatus.Failure;
    }

    /// <summary>
    /// Accepts Retry-After as a delay or as a date, but only when it ends less than a day ahead. A
    /// delay of 120 gives now plus two minutes; a past date, a two-day delay or no header gives the
    /// one-minute default.
    /// </summary>
    private DateTimeOffset ThrottleEnd(HttpResponseMessage answer)
    {
        DateTimeOffset now = _clock();
        if (answer.Headers.RetryAfter is { } retry)
        {
            if (retry.Delta is { } delta && delta >= TimeSpan.Zero && delta < TimeSpan.FromDays(1))
            {
                return now + delta;
            }
            if (retry.Date is { } date && date > now && date < now.AddDays(1))
            {
                return date;
            }
        }
        return now + DefaultThrottle;
    }

    private static async Task<byte[]> ReadLimited(HttpResponseMessage answer, CancellationToken cancellation)
    {
        await using Stream s = await answer.Content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
        var buffer = new MemoryStream();
        byte[] chunk = new byte[8192];
        int n;
        while ((n = await s.ReadAsync(chunk, cancellation).ConfigureAwait(false)) > 0)
        {
            buffer.Write(chunk, 0, n);
            // Checked after each chunk, so at most 8192 bytes beyond the limit are held. Exactly
            // 65536 bytes still pass. FetchAsync catches the IOException and reports Error.
            if (buffer.Length > MaxAnswerBytes)
            {
                throw new IOException("the answer is larger than " + MaxAnswerBytes + " bytes");
            }
        }
        return buffer.ToArray();
    }

    /// <summary>The answer's values; values other than numbers and texts are left out with a log line.</summary>
    private static Dictionary<string, ConfigValue>? ParseValues(byte[] body)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning("Remote config: the answer is not a JSON object; ignored");
                return null;
            }
            var values = new Dictionary<string, ConfigValue>(StringComparer.Ordinal);
            // Names are case-sensitive, and a repeated name keeps its last number or text. A
            // skipped entry, such as true or null, does not get in the way of the default for that
            // key.
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.Number:
                        values[p.Name] = new ConfigValue(ValueSource.RemoteValue, null, p.Value.GetDouble());
                        break;
                    case JsonValueKind.String:
                        values[p.Name] = new ConfigValue(ValueSource.RemoteValue, p.Value.GetString(), null);
                        break;
                    default:
                        Log.Warning($"Remote config: \"{p.Name}\" is a {p.Value.ValueKind}, not a number or text; ignored");
                        break;
                }
            }
            return values;
        }
        catch (JsonException e)
        {
            Log.Warning("Remote config: the answer is not valid JSON (" + e.Message + "); ignored");
            return null;
        }
    }

    /// <summary>Makes the last fetched values the active ones; false when there was nothing new.</summary>
    public Task<bool> ActivateAsync()
    {
        lock (_gate)
        {
            if (!_fresh)
            {
                return Task.FromResult(false);
            }
            // The active set is replaced, not merged: a key missing from the new answer falls back
            // to its default. Sharing the dictionary with _fetched is harmless, because the next
            // fetch assigns a new one.
            _active = _fetched;
            _fresh = false;
            return Task.FromResult(true);
        }
    }

    /// <summary>The active remote value, else the default, else an empty static value.</summary>
    public ConfigValue GetValue(string key)
    {
        lock (_gate)
        {
            if (_active.TryGetValue(key, out ConfigValue v)) return v;
            if (_defaults.TryGetValue(key, out v)) return v;
            return new ConfigValue(ValueSource.StaticValue, null, null);
        }
    }

    /// <summary>
    /// Also disposes the handler given to the constructor, so that handler must not be shared with
    /// another client.
    /// </summary>
    public void Dispose() => _http.Dispose();
}
