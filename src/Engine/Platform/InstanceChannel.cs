using System.Net.Sockets;
using System.Text;
using Engine.Logging;

namespace Engine.Platform;

/// <summary>
/// How a second start reaches the run that holds the data folder: a Unix domain socket in the folder,
/// readable and writable by the user only. A message is the word "front" and then the arguments the
/// second start hands over, one a line; the running side answers "ok". Messages are small and bounded
/// in size and time, so a stuck or hostile peer cannot hold the listener.
/// </summary>
public sealed class InstanceChannel : IDisposable
{
    public const string FileName = "instance.sock";

    /// <summary>The largest message read; anything longer is dropped.</summary>
    public const int MaxMessageBytes = 4096;

    private const string Front = "front";
    private static readonly TimeSpan PeerTimeout = TimeSpan.FromSeconds(2);

    private readonly Socket _socket;
    private readonly string _path;
    private readonly Action<IReadOnlyList<string>> _onMessage;
    private readonly Thread _thread;
    private volatile bool _closed;

    private InstanceChannel(Socket socket, string path, Action<IReadOnlyList<string>> onMessage)
    {
        _socket = socket;
        _path = path;
        _onMessage = onMessage;
        _thread = new Thread(AcceptLoop) { IsBackground = true, Name = "instance channel" };
        _thread.Start();
    }

    /// <summary>
    /// Listens in <paramref name="folder"/>; call only while holding the folder's <see cref="InstanceLock"/>
    /// (any socket file left there is a dead run's and is replaced). <paramref name="onMessage"/> gets
    /// the handed-over arguments on the listener's thread. Null, with the reason logged, when the
    /// socket cannot be made; the run goes on, and a second start then only hears that it runs.
    /// </summary>
    public static InstanceChannel? Listen(string folder, Action<IReadOnlyList<string>> onMessage)
    {
        ArgumentNullException.ThrowIfNull(onMessage);
        string path = Path.Combine(folder, FileName);
        Socket? socket = null;
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
            socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Bind(new UnixDomainSocketEndPoint(path));
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
            socket.Listen(4);
            return new InstanceChannel(socket, path, onMessage);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            socket?.Dispose();
            Log.Warning($"A second start cannot reach this run ({path}: {e.Message})");
            return null;
        }
    }

    /// <summary>Hands <paramref name="arguments"/> to the run listening in <paramref name="folder"/>; true when it answered.</summary>
    public static bool Send(string folder, IReadOnlyList<string> arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        string path = Path.Combine(folder, FileName);
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.SendTimeout = socket.ReceiveTimeout = (int)PeerTimeout.TotalMilliseconds;
            socket.Connect(new UnixDomainSocketEndPoint(path));
            var text = new StringBuilder(Front).Append('\n');
            foreach (string a in arguments)
            {
                // One argument a line: a line break inside one would split it.
                text.Append(a.Replace('\n', ' ').Replace('\r', ' ')).Append('\n');
            }
            byte[] message = Encoding.UTF8.GetBytes(text.ToString());
            if (message.Length > MaxMessageBytes)
            {
                return false;
            }
            socket.Send(message);
            socket.Shutdown(SocketShutdown.Send);
            var answer = new byte[8];
            int read = socket.Receive(answer);
            return Encoding.ASCII.GetString(answer, 0, read).StartsWith("ok", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is SocketException or IOException or ArgumentException or ObjectDisposedException)
        {
            return false;
        }
    }

    private void AcceptLoop()
    {
        while (!_closed)
        {
            Socket peer;
            try
            {
                peer = _socket.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                if (!_closed)
                {
                    Log.Warning("The instance channel stopped: " + e.Message);
                }
                return;
            }
            using (peer)
            {
                Serve(peer);
            }
        }
    }

    private void Serve(Socket peer)
    {
        try
        {
            peer.ReceiveTimeout = peer.SendTimeout = (int)PeerTimeout.TotalMilliseconds;
            var buffer = new byte[MaxMessageBytes + 1];
            int total = 0;
            while (total < buffer.Length)
            {
                int read = peer.Receive(buffer, total, buffer.Length - total, SocketFlags.None);
                if (read == 0)
                {
                    break;
                }
                total += read;
            }
            if (total > MaxMessageBytes)
            {
                return;
            }
            string[] lines = Encoding.UTF8.GetString(buffer, 0, total).Split('\n');
            if (lines.Length == 0 || lines[0] != Front)
            {
                return;
            }
            string[] arguments = lines.Skip(1).Where(l => l.Length > 0).ToArray();
            peer.Send("ok\n"u8.ToArray());
            _onMessage(arguments);
        }
        catch (Exception e) when (e is SocketException or IOException or ObjectDisposedException)
        {
            // A peer that stalls or goes away is dropped; the next start can try again.
        }
        catch (Exception e)
        {
            Log.Error("Handling a second start failed", e);
        }
    }

    public void Dispose()
    {
        if (_closed)
        {
            return;
        }
        _closed = true;
        try
        {
            _socket.Shutdown(SocketShutdown.Both);
        }
        catch (SocketException)
        {
            // a listening socket has nothing to shut down on some systems
        }
        _socket.Dispose();
        try
        {
            File.Delete(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the next run replaces it
        }
    }
}
