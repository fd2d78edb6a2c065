/*
 * Checks the daily reminder from planning to click, mostly by starting the whole app in a headless
 * harness with a fixed local clock. Config builds an app configuration around that clock and
 * recording doubles, StartAt runs the app until its client startup has completed, and the tests
 * then read the planned notifications, the log lines and the files. Tests that need several starts
 * pass one data folder to successive harnesses, since the plan is carried between starts there.
 * The later tests leave the app out and drive LocalNotifications, NotifyDueCommand and the
 * presenters directly, one of them over a private D-Bus.
 */
using Engine.Resources;
using Quorrel;
using Zonkbox.Core;
using Zonkbox.Platform;
using Zonkbox.TestSupport;

namespace Zonkbox.Tests.Shell;

/// <summary>The daily reminder: its time on the injected local clock, the start opened by it, its texts, its file, its delivery.</summary>
public class ReminderTests
{
    /// <summary>
    /// Accepts every plan and notes its time, so a test can see what would have reached the
    /// system's timer without creating one.
    /// </summary>
    private sealed class RecordingScheduler : INotificationScheduler
    {
        public List<DateTime> Plans { get; } = new();

        public bool Plan(DateTime localTime)
        {
            Plans.Add(localTime);
            return true;
        }

        /// <summary>
        /// Leaves Plans untouched, so the list shows the times requested even if a plan is
        /// cancelled afterwards.
        /// </summary>
        public void Cancel()
        {
        }
    }

    /// <summary>
    /// Reports the fixed click result at once and ignores waitForClick, so tests using it spend no
    /// time waiting.
    /// </summary>
    private sealed class RecordingPresenter(bool click) : INotificationPresenter
    {
        public List<LocalNotification> Shown { get; } = new();

        public Task<bool> ShowAsync(LocalNotification notification, TimeSpan waitForClick, CancellationToken cancel = default)
        {
            lock (Shown) Shown.Add(notification);
            return Task.FromResult(click);
        }

        public Task CloseAllAsync() => Task.CompletedTask;
    }

    /// <summary>
    /// The base date of the tests, at midnight; times are added to it, so 2026-03-02 in an expected
    /// string is this day.
    /// </summary>
    private static readonly DateTime Day = new(2026, 3, 2);

    /// <summary>
    /// The clock returns the same instant however long the start takes, so the expected times do
    /// not depend on the machine. Ads are switched off, and a caller that passes no scheduler gets
    /// a recording one that it does not look at.
    /// </summary>
    private static AppConfig Config(DateTime now, INotificationScheduler? scheduler = null, string? openedBy = null) => new()
    {
        ShowAds = false,
        AdNetworks = new AdNetworks(AdSimulationSettings.NoFill()),
        LocalClock = () => now,
        NotificationScheduler = scheduler ?? new RecordingScheduler(),
        NotificationPresenter = new RecordingPresenter(click: false),
        OpenedByNotification = openedBy,
    };

    /// <summary>
    /// Returns only once the client startup has completed, because the assertions that follow look
    /// at what that startup planned and logged. If it does not complete within 20 seconds, the test
    /// fails here rather than at a later, less telling assertion.
    /// </summary>
    private static void StartAt(HeadlessHarness t, AppConfig config)
    {
        t.StartApp(config: config);
        t.RunToMainScene();
        Assert.True(t.Host.RunUntilWithBackgroundWork(() => QuorrelManager.Instance?.ClientStartup?.IsCompleted == true, TimeSpan.FromSeconds(20)));
    }

    /// <summary>
    /// The boundary is strict: at 10:29:59 the reminder is one second away on the same day, while
    /// at exactly 10:30:00 it already moves to the next day.
    /// </summary>
    [Theory]
    [InlineData("10:29:00", "2026-03-02 10:30:00")]
    [InlineData("10:29:59", "2026-03-02 10:30:00")]
    [InlineData("10:30:00", "2026-03-03 10:30:00")]
    [InlineData("10:30:01", "2026-03-03 10:30:00")]
    [InlineData("00:00:00", "2026-03-02 10:30:00")]
    [InlineData("23:59:59", "2026-03-03 10:30:00")]
    public void TheReminderIsPlannedForTheNextHalfPastTenLocalTime(string clock, string expected)
    {
        DateTime now = Day + TimeSpan.Parse(clock);
        // The time is checked twice: first on the calculation alone, then below through a full app
        // start, where the plan, the scheduler and the log must agree with it.
        Assert.Equal(DateTime.Parse(expected), NotificationHandler.NextReminder(now));

        var scheduler = new RecordingScheduler();
        using var t = new HeadlessHarness();
        StartAt(t, Config(now, scheduler));
        LocalNotification planned = Assert.Single(NotificationHandler.Notifications!.Planned);
        Assert.Equal(DateTime.Parse(expected), planned.FireTime);
        Assert.Equal(("notify_daily_reminder", "notify_icon_small", "notify_icon_large"), (planned.ChannelId, planned.SmallIcon, planned.LargeIcon));
        // Comparing the whole list also shows that the scheduler was asked once, not again for the
        // same reminder.
        Assert.Equal([DateTime.Parse(expected)], scheduler.Plans);
        Assert.Equal("Daily Reminders", Assert.Single(NotificationHandler.Notifications.Channels).Name);
        Assert.Contains("Delivery Time: " + expected, t.Lines());
    }

    /// <summary>
    /// Walks through three starts and one timer run over two days: planned on 2 March at 18:00,
    /// shown and clicked on 3 March at 10:30:05, opened by that click at 10:31, then started
    /// normally at 12:00.
    /// </summary>
    [Fact]
    public void AStartOpenedByTheReminderPlansNoneAndTheNextStartPlansOneAgain()
    {
        string data = Path.Combine(Path.GetTempPath(), "zonkbox-reminder-" + Guid.NewGuid().ToString("N"));
        try
        {
            DateTime evening = Day + new TimeSpan(18, 0, 0);
            // The harness is disposed at the end of this block, so the next process in the story
            // works on the folder after the app has closed.
            using (var t = new HeadlessHarness(dataDir: data))
            {
                StartAt(t, Config(evening));
                Assert.Single(NotificationHandler.Notifications!.Planned);
            }
            // The timer's process shows it the next morning and the user clicks it.
            var bus = new RecordingPresenter(click: true);
            var started = new List<IReadOnlyList<string>>();
            // The clock stands five seconds past the due time. The start callback only collects
            // the command line, so no process is launched, and 0 is the expected exit code.
            Assert.Equal(0, NotifyDueCommand.Run(data, bus, TimeSpan.FromSeconds(1), started.Add, () => Day.AddDays(1) + new TimeSpan(10, 30, 5)));
            IReadOnlyList<string> command = Assert.Single(started);
            // The id is the argument right after the flag; it is passed on below just as a real
            // second process would receive it.
            string id = command[command.ToList().IndexOf("--opened-by-notification") + 1];
            Assert.Equal("Zonkbox misses you!", Assert.Single(bus.Shown).Title);

            using (var t = new HeadlessHarness(dataDir: data))
            {
                StartAt(t, Config(Day.AddDays(1) + new TimeSpan(10, 31, 0), openedBy: id));
                Assert.Empty(NotificationHandler.Notifications!.Planned);
                Assert.Contains("notification_intent_data.Id: " + id, t.Lines());
                Assert.DoesNotContain("NotificationManager: Schedule_Daily_Reminder", t.Lines());
            }
            using (var t = new HeadlessHarness(dataDir: data))
            {
                // A start at noon without the opening id plans again: 10:30 on 3 March is over, so
                // the next one is 10:30 on 4 March.
                StartAt(t, Config(Day.AddDays(1) + new TimeSpan(12, 0, 0)));
                Assert.Equal(Day.AddDays(2) + new TimeSpan(10, 30, 0), Assert.Single(NotificationHandler.Notifications!.Planned).FireTime);
            }
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// A click that reaches an app already running differs from a start opened by one: the id is
    /// recorded as handled, but the reminder planned at 9:00 stays in place.
    /// </summary>
    [Fact]
    public void AClickHandedToTheRunningAppIsHandledAndKeepsItsReminder()
    {
        using var t = new HeadlessHarness();
        StartAt(t, Config(Day + new TimeSpan(9, 0, 0)));
        AppActivation.Raise("1");
        Assert.Contains("1", NotificationHandler.Handled_Ids);
        Assert.Contains("notification_intent_data.Id: 1 (the app was already running)", t.Lines());
        Assert.Single(NotificationHandler.Notifications!.Planned);
    }

    /// <summary>
    /// Each case removes the source ranked above it. With "file" both the file and the asset are
    /// there and the file wins; with "asset" the file is missing; with "none" the asset is null as
    /// well, leaving the defaults of the record.
    /// </summary>
    [Theory]
    [InlineData("file", "From the file", "Its text")]
    [InlineData("asset", "Zonkbox misses you!", "Your prank sounds are waiting. Come back for a laugh!")]
    [InlineData("none", "We miss you, hero", "Come back and fight!!")]
    public void TheTextsComeFromTheSettingsFileElseTheAssetElseTheRecordsDefaults(string source, string title, string text)
    {
        bool asset = source != "none";
        using var t = new HeadlessHarness(prepareFolder: d =>
        {
            if (source == "file")
            {
                // The settings are written in the record encoding used for the settings file, so
                // the start has to decode them as it would a stored one.
                byte[] file = Zonkbox.Core.Persistence.Nrbf.RecordEncoder.Encode(new MirvGameConfig { notificationTitle = "From the file", notificationDesc = "Its text" });
                File.WriteAllBytes(Path.Combine(d, "settings.quorrel"), file);
            }
        });
        // Registered after the harness is created and before the app starts, so the startup
        // already loads null for this asset.
        if (!asset) Assets.Register<MirvGameConfigSO>(MirvGameConfigSO.RESOURCE_PATH, () => null!);
        StartAt(t, Config(Day + new TimeSpan(9, 0, 0)));
        LocalNotification planned = Assert.Single(NotificationHandler.Notifications!.Planned);
        Assert.Equal((title, text), (planned.Title, planned.Text));
        Assert.NotEqual("We Miss You!", planned.Title);
    }

    /// <summary>
    /// The cases fail at different depths: text that is not JSON, JSON of the wrong shape, a null
    /// list, and a planned entry with only an id.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"Planned\": null, \"Channels\": [], \"Shown\": []}")]
    [InlineData("{\"Planned\": [{\"Id\": 1}], \"Channels\": [], \"Shown\": []}")]
    public void AGarbageNotificationsFileIsSetAsideAndTheReminderPlannedAfresh(string garbage)
    {
        using var t = new HeadlessHarness(prepareFolder: d => File.WriteAllText(Path.Combine(d, NotificationFile.FileName), garbage));
        StartAt(t, Config(Day + new TimeSpan(9, 0, 0)));
        Assert.Single(NotificationHandler.Notifications!.Planned);
        // The unusable content must survive unchanged under the new name, so nothing is lost by
        // planning afresh.
        Assert.Equal(garbage, File.ReadAllText(Path.Combine(t.DataDir, NotificationFile.FileName + ".unreadable")));
        Assert.Contains(t.Lines(), l => l.Contains("set aside as", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first start at 9:00 plans 10:30 the same day. The second, at 11:00, finds that time half
    /// an hour past, logs it, and plans 10:30 the next day; Assert.Single shows that the old entry
    /// is gone.
    /// </summary>
    [Fact]
    public void OneMissedWhileTheAppWasClosedIsLoggedAndDroppedAtTheNextStart()
    {
        string data = Path.Combine(Path.GetTempPath(), "zonkbox-missed-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var t = new HeadlessHarness(dataDir: data))
            {
                StartAt(t, Config(Day + new TimeSpan(9, 0, 0), new NoScheduler()));
            }
            using (var t = new HeadlessHarness(dataDir: data))
            {
                StartAt(t, Config(Day + new TimeSpan(11, 0, 0), new NoScheduler()));
                Assert.Contains(t.Lines(), l => l.Contains("fell due at 2026-03-02 10:30:00 while the app was closed; dropped", StringComparison.Ordinal));
                Assert.Equal(Day.AddDays(1) + new TimeSpan(10, 30, 0), Assert.Single(NotificationHandler.Notifications!.Planned).FireTime);
            }
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void TheRunningAppShowsANotificationThatFallsDueOnce()
    {
        string data = Directory.CreateTempSubdirectory("zonkbox-due-").FullName;
        try
        {
            // The clock lambda below captures this variable, so assigning to it later moves the
            // time that LocalNotifications sees.
            DateTime now = Day + new TimeSpan(10, 0, 0);
            var presenter = new RecordingPresenter(click: false);
            var notifications = new LocalNotifications(data, new NoScheduler(), presenter, () => now);
            notifications.Schedule(new LocalNotification(0, "c", "Title", "Text", "s", "l", Day + new TimeSpan(10, 30, 0)));
            // At 10:00 nothing is due yet. At exactly 10:30 the notification is due, so that bound
            // is inclusive, and the repeated call must find it already removed from the plan.
            notifications.ShowDue(TimeSpan.Zero, _ => { });
            Assert.Empty(presenter.Shown);
            now = Day + new TimeSpan(10, 30, 0);
            notifications.ShowDue(TimeSpan.Zero, _ => { });
            notifications.ShowDue(TimeSpan.Zero, _ => { });
            Assert.Equal("Title", Assert.Single(presenter.Shown).Title);
            Assert.Empty(notifications.Planned);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// Only the command line is compared; nothing is run. The "--" ends systemd-run's own options,
    /// so --notify-due reaches the app, and the data folder with a space stays one argument because
    /// no shell splits it. AccuracySec=1s narrows systemd's default window of one minute.
    /// </summary>
    [Fact]
    public void TheUserTimerRunsTheAppWithNotifyDueAtTheLocalTimeUnderOneUnitName()
    {
        var timer = new SystemdUserTimer(["/opt/zonkbox/Zonkbox", "--notify-due", "--data-dir", "/home/u/data dir"]);
        Assert.Equal(
            ["systemd-run", "--user", "--unit=zonkbox-reminder", "--collect", "--quiet", "--on-calendar=2026-03-02 10:30:00",
             "--timer-property=AccuracySec=1s", "--", "/opt/zonkbox/Zonkbox", "--notify-due", "--data-dir", "/home/u/data dir"],
            timer.PlanCommand(Day + new TimeSpan(10, 30, 0)));
    }

    [SkippableFact]
    public void TheDueReminderShowsOnTheDesktopsNotificationServiceAndAClickStartsTheApp()
    {
        using PrivateNotificationBus? bus = PrivateNotificationBus.TryStart();
        // The bus is null when no daemon could be started; the test then counts as skipped, not
        // failed.
        Skip.If(bus == null, "no dbus-daemon on this machine");
        string data = Directory.CreateTempSubdirectory("zonkbox-bus-").FullName;
        try
        {
            // This instance only plans, so it needs no real presenter; the one under test is given
            // to NotifyDueCommand below.
            var plan = new LocalNotifications(data, new NoScheduler(), new LoggedNotifications(), () => Day);
            int id = plan.Schedule(new LocalNotification(0, "notify_daily_reminder", "Zonkbox misses you!", "Come back", "s", "l", Day + new TimeSpan(10, 30, 0)));
            var presenter = new FreedesktopNotifications(bus!.Address, "Zonkbox");

            // Must be set before the run, because the fake service reads it while handling Notify.
            bus.ClickEach = true;
            var started = new List<IReadOnlyList<string>>();
            // Ten seconds is only the upper limit for the wait: the service sends its click
            // straight after its reply.
            Assert.Equal(0, NotifyDueCommand.Run(data, presenter, TimeSpan.FromSeconds(10), started.Add, () => Day + new TimeSpan(10, 30, 1)));
            // 1 is the number the fresh fake service gave out, which is separate from the id that
            // Schedule returned.
            Assert.Equal((1u, "Zonkbox misses you!", "Come back"), Assert.Single(bus.Shown));
            IReadOnlyList<string> command = Assert.Single(started);
            // Only the last four arguments are compared, as what precedes them is how the app
            // itself is started on this machine.
            Assert.Equal(["--opened-by-notification", id.ToString(), "--data-dir", data], command.TakeLast(4));

            // Not clicked within the wait: nothing starts.
            bus.ClickEach = false;
            plan = new LocalNotifications(data, new NoScheduler(), new LoggedNotifications(), () => Day);
            plan.Schedule(new LocalNotification(0, "notify_daily_reminder", "Again", "x", "s", "l", Day + new TimeSpan(10, 30, 0)));
            // Emptied so that the final check speaks of the second run alone; bus.Shown is not
            // cleared and therefore reaches 2.
            started.Clear();
            // No click will come, so the whole wait is used up; 300 milliseconds keeps the test
            // short.
            Assert.Equal(0, NotifyDueCommand.Run(data, presenter, TimeSpan.FromMilliseconds(300), started.Add, () => Day + new TimeSpan(10, 31, 0)));
            Assert.Equal(2, bus.Shown.Count);
            Assert.Empty(started);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void NoNotificationServiceFailsNothing()
    {
        string data = Directory.CreateTempSubdirectory("zonkbox-nobus-").FullName;
        try
        {
            var plan = new LocalNotifications(data, new NoScheduler(), new LoggedNotifications(), () => Day);
            // Due at midnight and run one minute later, so the command does have something to show
            // and has to try the bus.
            plan.Schedule(new LocalNotification(0, "c", "T", "x", "s", "l", Day));
            // No socket exists at this address, so connecting fails. The command must still return
            // 0 and must not treat the failure as a click.
            var presenter = new FreedesktopNotifications("unix:path=/nonexistent/zonkbox-bus", "Zonkbox");
            var started = new List<IReadOnlyList<string>>();
            Assert.Equal(0, NotifyDueCommand.Run(data, presenter, TimeSpan.FromSeconds(1), started.Add, () => Day.AddMinutes(1)));
            Assert.Empty(started);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
