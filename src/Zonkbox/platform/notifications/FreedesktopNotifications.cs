/*
 * Speaks to the desktop's notification service over D-Bus, with a separate connection for each
 * call. ShowAsync subscribes to the click and close signals, sends the notification, then waits
 * for the first signal that carries its id. The ids are collected in _shown so that CloseAllAsync
 * can later ask the service to close them. Failures, cancellation during a show included, are
 * logged and do not reach the caller as exceptions.
 */
using Engine.Logging;
using Tmds.DBus.Protocol;

namespace Zonkbox.Platform;

/// <summary>
/// Shows notifications through the desktop's notification service (org.freedesktop.Notifications on
/// the session bus) with one "Open" action, and waits a bounded time for the click. No bus or no
/// service: logged, and the notification counts as not clicked.
/// </summary>
public sealed class FreedesktopNotifications : INotificationPresenter
{
    private const string Service = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";
    private const string Interface = "org.freedesktop.Notifications";
    /// <summary>
    /// Applies separately to connecting, to the Notify call and to each close call, so closing two
    /// notifications on a slow bus can take nearly 9 seconds.
    /// </summary>
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(3);

    private readonly string? _address;
    private readonly string _appName;
    private readonly List<uint> _shown = new();

    /// <param name="address">The bus address; null: the session bus of the environment.</param>
    public FreedesktopNotifications(string? address, string appName)
    {
        _address = address;
        _appName = appName;
    }

    public async Task<bool> ShowAsync(LocalNotification notification, TimeSpan waitForClick, CancellationToken cancel = default)
    {
        string? address = _address ?? DBusAddress.Session;
        if (string.IsNullOrEmpty(address))
        {
            Log.Info("Notifications: no session bus; notification not shown: " + notification.Title);
            return false;
        }
        try
        {
            using var connection = new DBusConnection(address);
            await connection.ConnectAsync().AsTask().WaitAsync(ConnectTimeout, cancel);
            // Seen completes this while holding the lock on early. Asynchronous continuations keep
            // the waiting code from running inside that lock.
            var outcome = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
            // Zero means the id is not known yet; the service never hands out 0 as an id.
            uint shownId = 0;
            // Signals that arrive before the id is known wait here, since they cannot be matched
            // yet.
            var early = new List<(uint Id, bool Clicked)>();
            // Receives both signals. The first result for the id wins, so the close that follows a
            // click does not turn true into false.
            void Seen(uint id, bool clicked)
            {
                lock (early)
                {
                    if (shownId == 0)
                    {
                        early.Add((id, clicked));
                    }
                    else if (id == shownId)
                    {
                        outcome.TrySetResult(clicked);
                    }
                }
            }
            using IDisposable actions = await connection.WatchSignalAsync(Service, ObjectPath, Interface, "ActionInvoked",
                static (Message m, object? _) => { Reader r = m.GetBodyReader(); return (r.ReadUInt32(), r.ReadString()); },
                (Notification<(uint Id, string Key)> a) => { if (a.HasValue) Seen(a.Value.Id, a.Value.Key == "default"); }, ObserverFlags.None, false, null);
            using IDisposable closed = await connection.WatchSignalAsync(Service, ObjectPath, Interface, "NotificationClosed",
                static (Message m, object? _) => m.GetBodyReader().ReadUInt32(),
                (Notification<uint> c) => { if (c.HasValue) Seen(c.Value, false); }, ObserverFlags.None, false, null);
            // Sent only after both subscriptions are in place; otherwise a very quick click could
            // be missed.
            uint id = await connection.CallMethodAsync(Notify(connection, notification), static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null)
                .WaitAsync(ConnectTimeout, cancel);
            // Publishing the id and replaying the early signals share Seen's lock, so a signal is
            // either replayed here or matched there. With id 7 and early entries (5, false), (7,
            // true), (7, false), the first is skipped, the second sets true and the third changes
            // nothing.
            lock (early)
            {
                shownId = id;
                _shown.Add(id);
                foreach ((uint eid, bool clicked) in early.Where(x => x.Id == id))
                {
                    outcome.TrySetResult(clicked);
                }
            }
            Log.Info($"Notifications: shown as desktop notification {id}");
            try
            {
                return await outcome.Task.WaitAsync(waitForClick, cancel);
            }
            catch (TimeoutException)
            {
                // Running out of time is a normal "not clicked", caught here so that the outer
                // handler does not log it as an unreachable service. No close request is sent.
                return false;
            }
        }
        catch (Exception e)
        {
            // Whatever the bus or the service does, the app carries on.
            Log.Info($"Notifications: the desktop's notification service is not reachable ({e.Message}); notification not shown: {notification.Title}");
            return false;
        }
    }

    public async Task CloseAllAsync()
    {
        // The ids are copied and cleared together, so no lock is held during the awaits. They are
        // forgotten even if closing then fails.
        uint[] ids;
        lock (_shown)
        {
            ids = _shown.ToArray();
            _shown.Clear();
        }
        string? address = _address ?? DBusAddress.Session;
        if (ids.Length == 0 || string.IsNullOrEmpty(address))
        {
            return;
        }
        try
        {
            using var connection = new DBusConnection(address);
            await connection.ConnectAsync().AsTask().WaitAsync(ConnectTimeout);
            // The first failure or timeout leaves the loop, and the remaining ids are not tried.
            foreach (uint id in ids)
            {
                await connection.CallMethodAsync(Close(connection, id)).WaitAsync(ConnectTimeout);
            }
        }
        catch (Exception e)
        {
            Log.Info("Notifications: closing the shown notifications failed: " + e.Message);
        }
    }

    private MessageBuffer Notify(DBusConnection connection, LocalNotification n)
    {
        using MessageWriter writer = connection.GetMessageWriter();
        // The writes below must follow this signature in order and type: three strings may not
        // become two, and the number, action array, hint dictionary and final integer keep their
        // places. A mismatch makes the message invalid.
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Interface, signature: "susssasa{sv}i", member: "Notify");
        writer.WriteString(_appName);
        // Zero asks for a new notification instead of replacing an earlier one.
        writer.WriteUInt32(0);
        writer.WriteString(n.LargeIcon);
        writer.WriteString(n.Title);
        writer.WriteString(n.Text);
        // Actions are pairs of key and label. ShowAsync counts only the key "default" as a click,
        // so the two must change together.
        writer.WriteArray(new[] { "default", "Open" });
        ArrayStart hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("category");
        writer.WriteVariant(VariantValue.String("im.received"));
        writer.WriteDictionaryEnd(hints);
        // Leaves the display time to the notification service; it is independent of waitForClick.
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    private static MessageBuffer Close(DBusConnection connection, uint id)
    {
        using MessageWriter writer = connection.GetMessageWriter();
        // The signature "u" stands for the one unsigned id written next, which must be an id the
        // service returned from Notify.
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Interface, signature: "u", member: "CloseNotification");
        writer.WriteUInt32(id);
        return writer.CreateMessage();
    }
}
