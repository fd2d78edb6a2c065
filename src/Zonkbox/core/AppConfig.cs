using Zonkbox.Platform;
namespace Zonkbox.Core;

/// <summary>What one run of the app is started with, beyond the engine's own options.</summary>
public sealed class AppConfig
{
    /// <summary>Ads for this run from the command line; null: the stored setting decides.</summary>
    public bool? ShowAds { get; init; }

    /// <summary>The ad SDKs of the run (tests build their own); null: the simulated networks as "ad-simulation.json" says.</summary>
    public AdNetworks? AdNetworks { get; init; }

    /// <summary>The analytics service of the run (tests point it at their own backend); null: one on the run's backend.</summary>
    public AnalyticsService? Analytics { get; init; }

    /// <summary>The backend's base address for this run (--backend); null: the stored setting.</summary>
    public string? BackendUrl { get; init; }

    /// <summary>The id of the notification that opened the app (--opened-by-notification); null: none.</summary>
    public string? OpenedByNotification { get; init; }

    /// <summary>The local clock of the notifications (tests); null: the system's.</summary>
    public Func<DateTime>? LocalClock { get; init; }

    /// <summary>The wake-up planner and the desktop's notification service (tests); null: the system's, or none on the headless host.</summary>
    public INotificationScheduler? NotificationScheduler { get; init; }

    public INotificationPresenter? NotificationPresenter { get; init; }
}
