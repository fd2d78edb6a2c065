using Engine.Logging;

namespace Zonkbox.Platform;

/// <summary>
/// Local notifications on the desktop: channels, planned notifications kept in the data folder, the
/// ones shown, and which one opened the app. Planning also asks the scheduler for a wake-up at the
/// notification's time (a user timer that shows it while the app is closed); without one, the
/// running app shows a notification that falls due (<see cref="ShowDue"/>), and one missed while
/// the app was closed is logged and dropped at the next start (<see cref="DropMissed"/>).
/// </summary>
public sealed class LocalNotifications
{
    private readonly string _folder;
    private readonly INotificationScheduler _scheduler;
    private readonly INotificationPresenter _presenter;
    private readonly Func<DateTime> _localNow;
    private NotificationFile _file;
    private NotificationIntent? _openedBy;
    private Timer? _dueTimer;

    /// <summary>Raised on a worker thread when a planned notification falls due while this process runs
    /// and no user timer was planned for it (the app then shows it: <see cref="ShowDue"/>).</summary>
    public event Action? DueWhileRunning;

    public LocalNotifications(string folder, INotificationScheduler scheduler, INotificationPresenter presenter, Func<DateTime> localNow)
    {
        _folder = folder;
        _scheduler = scheduler;
        _presenter = presenter;
        _localNow = localNow;
        _file = NotificationFile.Load(folder);
    }

    /// <summary>The local time now, as this layer reads it.</summary>
    public DateTime Now => _localNow();

    public IReadOnlyList<NotificationChannel> Channels => _file.Channels;

    public IReadOnlyList<LocalNotification> Planned => _file.Planned;

    public IReadOnlyList<LocalNotification> Shown => _file.Shown;

    public void RegisterChannel(NotificationChannel channel)
    {
        _file.Channels.RemoveAll(c => c.Id == channel.Id);
        _file.Channels.Add(channel);
        _file.Save(_folder);
    }

    public void CancelAllDisplayed()
    {
        _file.Shown.Clear();
        _file.Save(_folder);
        _presenter.CloseAllAsync().ContinueWith(t => Log.Info("Notifications: closing the shown ones failed: " + t.Exception?.GetBaseException().Message),
            TaskContinuationOptions.OnlyOnFaulted);
    }

    public void CancelAllScheduled()
    {
        _file.Planned.Clear();
        _file.Save(_folder);
        _scheduler.Cancel();
        _dueTimer?.Dispose();
        _dueTimer = null;
    }

    /// <summary>Plans <paramref name="notification"/> under a new id (its own is ignored); the id given.</summary>
    public int Schedule(LocalNotification notification)
    {
        int id = ++_file.LastId;
        LocalNotification planned = notification with { Id = id };
        _file.Planned.Add(planned);
        _file.Save(_folder);
        DateTime next = _file.Planned.Min(n => n.FireTime);
        if (!_scheduler.Plan(next))
        {
            Log.Info("Notifications: no user timer; the notification shows if the app is running at " + next.ToString("yyyy-MM-dd HH:mm:ss"));
            TimeSpan delay = next - _localNow();
            _dueTimer?.Dispose();
            _dueTimer = new Timer(_ => DueWhileRunning?.Invoke(), null,
                delay < TimeSpan.Zero ? TimeSpan.Zero : delay > TimeSpan.FromDays(30) ? TimeSpan.FromDays(30) : delay, Timeout.InfiniteTimeSpan);
        }
        return id;
    }

    /// <summary>Records that the notification <paramref name="id"/> opened the app (from the command line or a
    /// hand-over); one this layer did not show is logged and ignored.</summary>
    public void SetOpenedBy(int id)
    {
        LocalNotification? n = _file.Shown.Concat(_file.Planned).FirstOrDefault(x => x.Id == id);
        if (n == null)
        {
            Log.Info($"Notifications: the app was opened by notification {id}, which is not one of ours");
            return;
        }
        _openedBy = new NotificationIntent(n.Id, n.ChannelId, n);
    }

    /// <summary>The notification that opened the app, if any.</summary>
    public NotificationIntent? GetLastIntentData() => _openedBy;

    /// <summary>Logs and drops the notifications that fell due while the app was closed.</summary>
    public int DropMissed()
    {
        DateTime now = _localNow();
        List<LocalNotification> missed = _file.Planned.Where(n => n.FireTime <= now).ToList();
        foreach (LocalNotification n in missed)
        {
            Log.Info($"Notifications: notification {n.Id} (\"{n.Title}\") fell due at {n.FireTime:yyyy-MM-dd HH:mm:ss} while the app was closed; dropped");
            _file.Planned.Remove(n);
        }
        if (missed.Count > 0)
        {
            _file.Save(_folder);
        }
        return missed.Count;
    }

    /// <summary>Takes the notifications that are due now out of the planned ones and records them as shown.</summary>
    public List<LocalNotification> TakeDue()
    {
        DateTime now = _localNow();
        List<LocalNotification> due = _file.Planned.Where(n => n.FireTime <= now).OrderBy(n => n.FireTime).ToList();
        if (due.Count == 0)
        {
            return due;
        }
        foreach (LocalNotification n in due)
        {
            _file.Planned.Remove(n);
            _file.Shown.Add(n);
        }
        _file.Save(_folder);
        return due;
    }

    /// <summary>Shows the notifications that are due (the running app); <paramref name="clicked"/> gets the id of one clicked.</summary>
    public void ShowDue(TimeSpan waitForClick, Action<int> clicked)
    {
        foreach (LocalNotification n in TakeDue())
        {
            Log.Info($"Notifications: showing notification {n.Id} (\"{n.Title}\")");
            _presenter.ShowAsync(n, waitForClick).ContinueWith(t =>
            {
                if (t.IsCompletedSuccessfully && t.Result)
                {
                    clicked(n.Id);
                }
            }, TaskScheduler.Default);
        }
    }
}
