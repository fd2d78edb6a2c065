/*
 * Accepts TCP connections on a port the system picks and speaks just enough HTTP for a test to
 * script the other side. The constructor starts listening and launches the accept loop; each
 * accepted connection gets its own unawaited Serve task, which reads one request, records it and
 * writes the answer. These tasks can run on other threads than the test, so the request list and
 * the held connections are touched under locks. Dispose ends the loop and closes the connections
 * still held.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zonkbox.Tests.Shell;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 and a free port, for the client's tests: it answers every request
/// with what <see cref="Answer"/> gives (raw bytes, or null to hold the connection open and never
/// answer), and keeps each request's method, path and body.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<(string Method, string Path, string Body)> _requests = new();
    private readonly List<TcpClient> _held = new();

    public LoopbackServer(Func<string, byte[]?> answer)
    {
        // Set before the listener starts, so the first request already finds an answer to call.
        Answer = answer;
        _listener.Start();
        _ = AcceptLoop();
    }

    /// <summary>Answers a request (given its body) with raw response bytes; null: never answer.</summary>
    public Func<string, byte[]?> Answer { get; set; }

    /// <summary>
    /// Port 0 was asked for, so the real port is read from the bound endpoint; that works because
    /// the constructor has already started the listener.
    /// </summary>
    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    public List<(string Method, string Path, string Body)> Requests
    {
        get
        {
            // Copies under the lock, so a test can enumerate the result while Serve adds further
            // requests.
            lock (_requests) return _requests.ToList();
        }
    }

    /// <summary>The POST requests only (the configuration request; the remote-configuration fetch is a GET).</summary>
    public List<(string Method, string Path, string Body)> Posts => Requests.Where(r => r.Method == "POST").ToList();

    public static byte[] Response(int status, string body, string contentType = "application/json", string extraHeaders = "")
    {
        byte[] content = Encoding.UTF8.GetBytes(body);
        // Content-Length counts UTF-8 bytes, not characters: "é" gives 2. Each entry in
        // extraHeaders must end with its own CRLF, because the final CRLF here is the blank line
        // that closes the head.
        string head = $"HTTP/1.1 {status} X\r\nContent-Type: {contentType}\r\nContent-Length: {content.Length}\r\nConnection: close\r\n{extraHeaders}\r\n";
        return [.. Encoding.ASCII.GetBytes(head), .. content];
    }

    public static byte[] Json(string body) => Response(200, body);

    /// <summary>A stand-in answer of the backend: success with <paramref name="versionCode"/>.</summary>
    public static byte[] GameAds(int versionCode, int code = 200) =>
        Json($"{{\"code\":{code},\"data\":{{\"ad_type\":\"max\",\"ad_game_id\":\"g\",\"ad_fullscreen_id\":\"f\",\"ad_reward_id\":\"r\",\"version_code\":{versionCode}}}}}");

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                // Cancelling the token or stopping the listener makes this throw, which is how the
                // loop ends on Dispose.
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            // Not awaited, so a connection held open without an answer does not block the next
            // one.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            NetworkStream stream = client.GetStream();
            var head = new List<byte>();
            var one = new byte[1];
            // Reading one byte at a time stops exactly after the blank line, so no body byte is
            // swallowed with the head.
            while (!EndsWithBlankLine(head))
            {
                if (await stream.ReadAsync(one, _stop.Token) == 0) return;
                head.Add(one[0]);
            }
            string[] lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
            string[] first = lines[0].Split(' ');
            // Without a Content-Length header this is 0 and the body is taken as empty.
            int length = lines.Select(l => l.Split(':', 2)).Where(p => p.Length == 2 && p[0].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
                .Select(p => int.Parse(p[1].Trim())).FirstOrDefault();
            var body = new byte[length];
            int read = 0;
            while (read < length)
            {
                int n = await stream.ReadAsync(body.AsMemory(read), _stop.Token);
                if (n == 0) break;
                read += n;
            }
            string text = Encoding.UTF8.GetString(body, 0, read);
            // Recorded before the answer is asked for, so a request that is never answered can
            // still be seen by the test.
            lock (_requests) _requests.Add((first[0], first.Length > 1 ? first[1] : "", text));
            byte[]? answer = Answer(text);
            if (answer == null)
            {
                lock (_held) _held.Add(client);
                return;
            }
            await stream.WriteAsync(answer, _stop.Token);
            await stream.FlushAsync(_stop.Token);
            client.Dispose();
        }
        catch (Exception)
        {
            client.Dispose();
        }
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_held)
        {
            foreach (TcpClient c in _held) c.Dispose();
        }
    }
}
