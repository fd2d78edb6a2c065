namespace Zonkbox.Core;

/// <summary>
/// A later start on the same data folder, which hands its --opened-by-notification ID (if any) to
/// this run and exits. The ID a run itself was started with is <see cref="AppConfig.OpenedByNotification"/>.
/// </summary>
public static class AppActivation
{
    /// <summary>
    /// Raised on the main thread after a second start on this data folder has brought the window to
    /// the front; the argument is the notification ID that start was given, or null.
    /// </summary>
    public static event Action<string?>? Requested;

    /// <summary>Announces a second start's request (main thread).</summary>
    public static void Raise(string? notificationId) => Requested?.Invoke(string.IsNullOrWhiteSpace(notificationId) ? null : notificationId);
}
