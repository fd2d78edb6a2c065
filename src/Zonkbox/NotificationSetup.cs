using System.Globalization;
using Engine.Logging;
using Engine.Platform;
using Quorrel;
using Zonkbox.Core;
using Zonkbox.Platform;

namespace Zonkbox;

/// <summary>
/// The local notifications of a run: kept in the data folder, woken by a user timer where the user
/// has a systemd instance (never on the headless host or for a temporary data folder), shown through the desktop's notification
/// service. A notification that opened the app comes from --opened-by-notification.
/// </summary>
public static class NotificationSetup
{
    /// <summary>How long a shown notification waits for its click.</summary>
    public static readonly TimeSpan ClickWait = TimeSpan.FromMinutes(2);

    public static void Configure(AppConfig config)
    {
        if (!App.IsDataPathWritable)
        {
            NotificationHandler.Notifications = null;
            Log.Info("Notifications: the data folder cannot be written; no reminder is planned in this run");
            return;
        }
        INotificationScheduler scheduler = config.NotificationScheduler ??
            (!App.isHeadless && !IsTemporary(App.DataPath) && SystemdUserTimer.IsAvailable(Environment.GetEnvironmentVariable)
                ? new SystemdUserTimer(AppCommand(["--notify-due", "--data-dir", App.DataPath]))
                : new NoScheduler());
        INotificationPresenter presenter = config.NotificationPresenter ??
            (App.isHeadless ? new LoggedNotifications() : new FreedesktopNotifications(null, AppIdentity.Title));
        var notifications = new LocalNotifications(App.DataPath, scheduler, presenter, config.LocalClock ?? (() => DateTime.Now));
        notifications.DropMissed();
        notifications.DueWhileRunning += () =>
        {
            try
            {
                Engine.Routines.MainThread.Post(() =>
                    notifications.ShowDue(ClickWait, id => Log.Info($"Notifications: notification {id} was clicked while the app runs")));
            }
            catch (InvalidOperationException)
            {
                // The run has ended.
            }
        };
        if (config.OpenedByNotification is { } opened)
        {
            if (int.TryParse(opened, NumberStyles.None, CultureInfo.InvariantCulture, out int id))
            {
                notifications.SetOpenedBy(id);
            }
            else
            {
                Log.Warning($"--opened-by-notification \"{opened}\" is not a notification id; ignored");
            }
        }
        NotificationHandler.Notifications = notifications;
        AppActivation.Requested -= OnActivation;
        AppActivation.Requested += OnActivation;
    }

    /// <summary>A later start handed this run the notification it was opened for (a click on the reminder while the app runs).</summary>
    private static void OnActivation(string? id)
    {
        if (id != null)
        {
            NotificationHandler.OpenedWhileRunning(id);
        }
    }

    /// <summary>A data folder in the temporary folder (benchmarks, trial runs) gets no user timer: the timer would outlive it.</summary>
    private static bool IsTemporary(string folder)
    {
        string temp = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Path.GetTempPath())) + Path.DirectorySeparatorChar;
        return Path.GetFullPath(folder).StartsWith(temp, StringComparison.Ordinal);
    }

    /// <summary>The command that starts this app again with <paramref name="args"/> (the dotnet host and the app's dll, or the app itself).</summary>
    public static IReadOnlyList<string> AppCommand(IEnumerable<string> args)
    {
        var command = new List<string>();
        string process = Environment.ProcessPath ?? "dotnet";
        command.Add(process);
        string dll = Path.Combine(AppContext.BaseDirectory, "Zonkbox.dll");
        if (Path.GetFileNameWithoutExtension(process) == "dotnet" && File.Exists(dll))
        {
            command.Add(dll);
        }
        command.AddRange(args);
        return command;
    }
}
