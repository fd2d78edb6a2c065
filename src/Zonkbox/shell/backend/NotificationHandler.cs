using System.Globalization;
using Engine.Logging;
using Zonkbox.Platform;

namespace Quorrel;

/// <summary>
/// The daily reminder: at every start (unless the app was opened by the reminder) one notification
/// is planned for the next 10:30 local time, replacing any planned before.
/// </summary>
public static class NotificationHandler
{
    public static readonly List<string> Handled_Ids = new();
    public const string _Channel_Id = "notify_daily_reminder";
    public const string _Icon_Small = "notify_icon_small";
    public const string _Icon_Large = "notify_icon_large";
    public const string _Channel_Title = "Daily Reminders";
    public const string _Channel_Description = "Get daily updates to see anything you missed.";
    public static string m_Title = "We Miss You!";
    public static string m_Desc = "Come Back! Come Back! Come Back!";

    /// <summary>The local-notification layer of this run (set at start-up); null: none, each step is logged only.</summary>
    public static LocalNotifications? Notifications { get; set; }

    /// <summary>The reminder's local time of day.</summary>
    public static readonly TimeSpan ReminderTime = new(10, 30, 0);

    /// <summary>Today at 10:30:00, or tomorrow when that is not strictly later than <paramref name="now"/>.</summary>
    public static DateTime NextReminder(DateTime now)
    {
        DateTime today = now.Date + ReminderTime;
        return today > now ? today : today.AddDays(1);
    }

    public static void NotificationInitialize()
    {
        Log.Info("NotificationManager: Start");
        try
        {
            MirvGameConfig config = GameUtils.LoadSDKSettings();
            m_Title = config.notificationTitle;
            m_Desc = config.notificationDesc;
        }
        catch (Exception e)
        {
            Log.Warning("NotificationManager: no settings record (" + e.Message + "); the built-in reminder texts stay");
        }
        LocalNotifications? n = Notifications;
        if (n == null)
        {
            Log.Info("NotificationManager: no local notifications in this run");
            return;
        }
        n.CancelAllDisplayed();
        NotificationIntent? intent = n.GetLastIntentData();
        if (intent != null)
        {
            Log.Info("notification_intent_data.Id: " + intent.Id.ToString(CultureInfo.InvariantCulture));
            Log.Info("notification_intent_data.Channel: " + intent.Channel);
            Log.Info("notification_intent_data.Notification: " + intent.Notification);
            string id = intent.Id.ToString(CultureInfo.InvariantCulture);
            if (!Handled_Ids.Contains(id))
            {
                Handled_Ids.Add(id);
                return;
            }
        }
        Log.Info("notification_intent_data is null or already handled");
        Setup_Notifications();
    }

    /// <summary>The reminder was clicked while the app runs (handed over by a later start): logged and
    /// counted as handled; the reminder planned at this run's start stays.</summary>
    public static void OpenedWhileRunning(string id)
    {
        Log.Info("notification_intent_data.Id: " + id + " (the app was already running)");
        if (!Handled_Ids.Contains(id))
        {
            Handled_Ids.Add(id);
        }
    }

    public static void Setup_Notifications()
    {
        Log.Info("NotificationsManager: Setup_Notifications");
        Initialize();
        Schedule_Daily_Reminder();
    }

    public static void Initialize()
    {
        Log.Info("NotificationManager: Initialize");
        Notifications?.RegisterChannel(new NotificationChannel(_Channel_Id, _Channel_Title, _Channel_Description, NotificationImportance.Default));
    }

    public static void Schedule_Daily_Reminder()
    {
        Log.Info("NotificationManager: Schedule_Daily_Reminder");
        LocalNotifications? n = Notifications;
        if (n == null)
        {
            return;
        }
        n.CancelAllScheduled();
        DateTime delivery = NextReminder(n.Now);
        Log.Info("Delivery Time: " + delivery.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
        n.Schedule(new LocalNotification(0, _Channel_Id, m_Title, m_Desc, _Icon_Small, _Icon_Large, delivery));
    }
}
