namespace Zonkbox.Platform;

/// <summary>A notification channel: where the user can tell the app's kinds of notification apart.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, NotificationImportance Importance = NotificationImportance.Default);

public enum NotificationImportance
{
    Low,
    Default,
    High,
}

/// <summary>One planned notification: its id, channel, texts, icon names and local delivery time.</summary>
public sealed record LocalNotification(int Id, string ChannelId, string Title, string Text, string SmallIcon, string LargeIcon, DateTime FireTime)
{
    public override string ToString() =>
        $"{{ Id = {Id}, Channel = {ChannelId}, Title = \"{Title}\", Text = \"{Text}\", SmallIcon = {SmallIcon}, LargeIcon = {LargeIcon}, FireTime = {FireTime:yyyy-MM-dd HH:mm:ss} }}";
}

/// <summary>The notification that opened the app.</summary>
public sealed record NotificationIntent(int Id, string Channel, LocalNotification Notification);
