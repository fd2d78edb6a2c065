using Engine.Logging;

namespace Zonkbox.Platform;

/// <summary>A presenter that only writes the notification to the log (the headless host, no desktop).</summary>
public sealed class LoggedNotifications : INotificationPresenter
{
    public Task<bool> ShowAsync(LocalNotification notification, TimeSpan waitForClick, CancellationToken cancel = default)
    {
        Log.Info($"Notifications: (no desktop) {notification.Title}: {notification.Text}");
        return Task.FromResult(false);
    }

    public Task CloseAllAsync() => Task.CompletedTask;
}
