using System.Diagnostics;
using System.Globalization;
using Engine.Logging;
using Zonkbox.Core;
using Zonkbox.Platform;

namespace Zonkbox;

/// <summary>
/// "--notify-due": run by the user timer at a planned notification's time. Shows the due notification
/// through the desktop's notification service, waits a bounded time for its click, and on a click
/// starts the app with "--opened-by-notification ID". Whatever fails is logged; the exit code is 0.
/// </summary>
public static class NotifyDueCommand
{
    public static int Run(string dataFolder, INotificationPresenter presenter, TimeSpan wait, Action<IReadOnlyList<string>> start, Func<DateTime>? now = null)
    {
        var notifications = new LocalNotifications(dataFolder, new NoScheduler(), presenter, now ?? (() => DateTime.Now));
        List<LocalNotification> due = notifications.TakeDue();
        if (due.Count == 0)
        {
            Log.Info("Notifications: nothing is due");
            return 0;
        }
        LocalNotification shown = due[^1];
        bool clicked;
        try
        {
            clicked = presenter.ShowAsync(shown, wait).GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Log.Warning("Notifications: the due notification could not be shown: " + e.Message);
            return 0;
        }
        if (clicked)
        {
            string id = shown.Id.ToString(CultureInfo.InvariantCulture);
            Log.Info($"Notifications: notification {id} was clicked; starting the app");
            try
            {
                start(NotificationSetup.AppCommand(["--opened-by-notification", id, "--data-dir", dataFolder]));
            }
            catch (Exception e)
            {
                Log.Warning("Notifications: the app could not be started: " + e.Message);
            }
        }
        return 0;
    }

    /// <summary>Starts a program with its arguments one by one, not waiting for it.</summary>
    public static void StartDetached(IReadOnlyList<string> command)
    {
        var info = new ProcessStartInfo(command[0]) { UseShellExecute = false };
        foreach (string a in command.Skip(1))
        {
            info.ArgumentList.Add(a);
        }
        using Process? _ = Process.Start(info);
    }
}
