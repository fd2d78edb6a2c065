using Engine.Logging;

namespace Zonkbox.Platform;

/// <summary>Result of the analytics service's dependency check.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

/// <summary>
/// The analytics service of this build: its dependency check (which a stored setting can make
/// fail), event logging into the event store and the log, remote configuration and messaging.
/// </summary>
public sealed class AnalyticsService
{
    /// <summary>Stored setting: the status name the dependency check reports ("Available" unless set).</summary>
    public const string DEPENDENCY_SETTING = "AnalyticsDependencies";

    public const string SOURCE = "analytics";

    private readonly Func<string> _statusSetting;
    private volatile bool _collection;

    public AnalyticsService(RemoteConfigService remoteConfig, Func<string>? statusSetting = null)
    {
        RemoteConfig = remoteConfig ?? throw new ArgumentNullException(nameof(remoteConfig));
        _statusSetting = statusSetting ?? (() => Engine.Storage.StoredSettings.GetString(DEPENDENCY_SETTING, nameof(DependencyStatus.Available)));
        Messaging = new MessagingService();
    }

    public RemoteConfigService RemoteConfig { get; }

    public MessagingService Messaging { get; }

    public bool CollectionEnabled => _collection;

    /// <summary>Checks the service's dependencies; the result arrives on a worker thread.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        // The setting is read here, on the caller's thread; only the answer comes from the worker.
        string wanted = _statusSetting() ?? "";
        return Task.Run(() => StatusOf(wanted));
    }

    private static DependencyStatus StatusOf(string wanted)
    {
        if (Enum.TryParse(wanted, ignoreCase: true, out DependencyStatus status) && Enum.IsDefined(status))
        {
            return status;
        }
        Log.Warning($"Analytics: the setting {DEPENDENCY_SETTING} = \"{wanted}\" names no status; reporting {DependencyStatus.UnavailableOther}");
        return DependencyStatus.UnavailableOther;
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => _collection = enabled;

    /// <summary>Records one event in the event store and the log (nothing while collection is off).</summary>
    public void LogEvent(string name, IReadOnlyList<EventValue> parameters)
    {
        if (!_collection)
        {
            return;
        }
        EventStore.Current?.Append(SOURCE, name, parameters);
        Log.Info("Analytics event: " + name + (parameters.Count > 0 ? " " + string.Join(", ", parameters.Select(Describe)) : ""));
    }

    private static string Describe(EventValue p) =>
        p.Text != null ? $"{p.Name}=\"{p.Text}\"" : $"{p.Name}={p.Number.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}";
}

/// <summary>
/// Push messaging of this build: registration makes a token for this install and announces it on a
/// worker thread. Nothing here writes the token anywhere.
/// </summary>
public sealed class MessagingService
{
    private int _registered;

    public bool TokenRegistrationOnInitEnabled { get; set; }

    public event Action<string>? TokenReceived;

    /// <summary>A message with its sender (no message arrives in this build).</summary>
    public event Action<string>? MessageReceived;

    public void Register()
    {
        if (!TokenRegistrationOnInitEnabled || Interlocked.Exchange(ref _registered, 1) == 1)
        {
            return;
        }
        // A random (version 4) id comes from the system's secure random source without loading the
        // TLS library into every start for one token: about 4 MB resident for the whole run.
        Task.Run(() => TokenReceived?.Invoke(Guid.NewGuid().ToString("N").ToUpperInvariant()));
    }

    internal void Deliver(string sender) => MessageReceived?.Invoke(sender);
}

/// <summary>Attribution of this build: in-app events go to the event store under their own source.</summary>
public static class AttributionService
{
    public const string SOURCE = "attribution";

    public static void SendEvent(string name, IReadOnlyDictionary<string, string>? values)
    {
        var ps = values?.Select(kv => EventValue.Of(kv.Key, kv.Value)).ToList() ?? [];
        EventStore.Current?.Append(SOURCE, name, ps);
        Log.Info("Attribution event: " + name);
    }
}
