/*
 * Starts a separate dbus-daemon and connects a fake notification service to it, so tests can
 * exercise real D-Bus traffic without touching the desktop's own bus. TryStart does the whole
 * set-up in order: write a config, start the daemon, read its address, connect, register the
 * handler, claim the well-known name. A client under test then connects to Address; its calls
 * arrive in FakeServer, whose list and click switch the outer class exposes. Dispose drops the
 * service connection before killing the daemon.
 */
using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Zonkbox.Tests.Shell;

/// <summary>
/// A private dbus-daemon with a small fake notification service on it: it keeps every Notify call
/// (title and text) and, when told to, answers a notification with a click (ActionInvoked "default").
/// </summary>
public sealed class PrivateNotificationBus : IDisposable
{
    private readonly Process _daemon;
    private readonly DBusConnection _service;
    private readonly FakeServer _server = new();

    private PrivateNotificationBus(Process daemon, string address, DBusConnection service)
    {
        _daemon = daemon;
        Address = address;
        _service = service;
    }

    public string Address { get; }

    /// <summary>
    /// The handler's own list, not a copy: it keeps growing for as long as the bus lives, so a
    /// second notification in one test makes the count 2.
    /// </summary>
    public List<(uint Id, string Title, string Text)> Shown => _server.Shown;

    /// <summary>Whether the service answers each notification with a click.</summary>
    public bool ClickEach
    {
        get => _server.ClickEach;
        set => _server.ClickEach = value;
    }

    /// <summary>Null when no dbus-daemon can be started here.</summary>
    public static PrivateNotificationBus? TryStart()
    {
        if (!File.Exists("/usr/bin/dbus-daemon"))
        {
            return null;
        }
        string config = Path.Combine(Path.GetTempPath(), "zonkbox-bus-" + Guid.NewGuid().ToString("N") + ".conf");
        // The socket is created under /tmp with a name the daemon chooses, and the open policy
        // lets the fake service own the notifications name and lets clients call it.
        File.WriteAllText(config, """
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN" "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:tmpdir=/tmp</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        var start = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, UseShellExecute = false };
        // With --nofork the started process is the daemon itself, so killing it later ends the
        // bus. --print-address=1 writes the address to standard output, which is redirected above.
        foreach (string a in new[] { "--config-file=" + config, "--nofork", "--print-address=1" }) start.ArgumentList.Add(a);
        Process daemon = Process.Start(start)!;
        // Blocks until the daemon prints its address, or gives null if it exits first. A printed
        // address also means the config has been read, so the file can be deleted next.
        string? address = daemon.StandardOutput.ReadLine();
        File.Delete(config);
        if (string.IsNullOrEmpty(address))
        {
            daemon.Kill();
            return null;
        }
        var service = new DBusConnection(address);
        service.ConnectAsync().AsTask().GetAwaiter().GetResult();
        var bus = new PrivateNotificationBus(daemon, address, service);
        // The handler is registered before the name is requested, so a client that finds the name
        // on the bus also finds something answering behind it.
        service.AddMethodHandler(bus._server);
        service.RequestNameAsync("org.freedesktop.Notifications", RequestNameOptions.Default).GetAwaiter().GetResult();
        return bus;
    }

    public void Dispose()
    {
        _service.Dispose();
        try
        {
            _daemon.Kill();
            // Waits at most two seconds, so a daemon slow to exit cannot hang the test run.
            _daemon.WaitForExit(2000);
        }
        catch (InvalidOperationException)
        {
        }
        _daemon.Dispose();
    }

    private sealed class FakeServer : IPathMethodHandler
    {
        private uint _next;

        public List<(uint Id, string Title, string Text)> Shown { get; } = new();

        public bool ClickEach { get; set; }

        public string Path => "/org/freedesktop/Notifications";

        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            Message request = context.Request;
            if (request.InterfaceAsString != "org.freedesktop.Notifications")
            {
                context.ReplyUnknownMethodError();
                return default;
            }
            switch (request.MemberAsString)
            {
                case "Notify":
                {
                    // The body must be read in the order of the Notify signature: application
                    // name, replaced id, icon, then summary and body. The actions, hints and
                    // timeout that follow are left unread.
                    Reader reader = request.GetBodyReader();
                    reader.ReadString();
                    reader.ReadUInt32();
                    reader.ReadString();
                    string title = reader.ReadString();
                    string text = reader.ReadString();
                    // Ids start at 1, since 0 in this protocol means that no notification is being
                    // replaced.
                    uint id = ++_next;
                    lock (Shown) Shown.Add((id, title, text));
                    // The reply goes out before the click signal, so the caller can learn the id
                    // that the signal refers to.
                    using (MessageWriter writer = context.CreateReplyWriter("u"))
                    {
                        writer.WriteUInt32(id);
                        context.Reply(writer.CreateMessage());
                    }
                    if (ClickEach)
                    {
                        using MessageWriter signal = context.Connection.GetMessageWriter();
                        // ActionInvoked carries the notification id and the action key; "default"
                        // is the key for a click on the notification itself.
                        signal.WriteSignalHeader(path: Path, @interface: "org.freedesktop.Notifications", member: "ActionInvoked", signature: "us");
                        signal.WriteUInt32(id);
                        signal.WriteString("default");
                        context.Connection.TrySendMessage(signal.CreateMessage());
                    }
                    return default;
                }
                case "CloseNotification":
                    // The null signature makes an empty reply, which is enough for a caller
                    // awaiting the end of the call.
                    using (MessageWriter writer = context.CreateReplyWriter(null))
                    {
                        context.Reply(writer.CreateMessage());
                    }
                    return default;
                // Other members of the interface, such as GetCapabilities, get an error reply
                // instead of leaving the caller waiting.
                default:
                    context.ReplyUnknownMethodError();
                    return default;
            }
        }
    }
}
