namespace Zonkbox.Platform;

/// <summary>Wakes the system at a planned notification's time while the app is closed (a user timer).</summary>
public interface INotificationScheduler
{
    /// <summary>Plans the one wake-up (replacing an earlier one); false when the system has no way to.</summary>
    bool Plan(DateTime localTime);

    /// <summary>Removes the planned wake-up, if any.</summary>
    void Cancel();
}

/// <summary>Shows a notification on the desktop and tells whether the user clicked it.</summary>
public interface INotificationPresenter
{
    /// <summary>Shows <paramref name="notification"/>; waits up to <paramref name="waitForClick"/> for a click.
    /// True when it was clicked; false when it was not, was closed, or could not be shown.</summary>
    Task<bool> ShowAsync(LocalNotification notification, TimeSpan waitForClick, CancellationToken cancel = default);

    /// <summary>Removes the app's notifications still shown (best effort).</summary>
    Task CloseAllAsync();
}

/// <summary>No timer: a notification falls due only while the app runs.</summary>
public sealed class NoScheduler : INotificationScheduler
{
    public bool Plan(DateTime localTime) => false;

    public void Cancel()
    {
    }
}
