using System.Globalization;
using Engine.Logging;
using Engine.Platform;
using Engine.Routines;
using Zonkbox.Core;
using Zonkbox.Platform;

namespace Zonkbox.Analytics;

/// <summary>
/// Analytics events, remote configuration and push messaging. <see cref="Initialize"/> checks the
/// service's dependencies (the answer comes on a worker thread), turns analytics and messaging on,
/// hands the in-app defaults to remote configuration and fetches the remote values once. Every event
/// raised before initialisation has succeeded is dropped, not queued.
/// </summary>
public class FirebaseManager : Singleton<FirebaseManager>
{
    public const string INTER_ADS_CAPPING = "inter_ads_capping";
    public const string AFK_INTER = "afk_inter";
    public const string AFK_INTER_TIMER = "afk_inter_timer";

    /// <summary>Longest remote text kept; a longer one is taken for a broken configuration.</summary>
    public const int MaxRemoteTextLength = 64;

    /// <summary>Largest remote number of seconds kept (a day).</summary>
    public const double MaxRemoteSeconds = 86_400;

    public int m_revenueDayInterval = 1;

    /// <summary>In-app default of the interstitial capping time, seconds (a scene value).</summary>
    public float _interCappingDefault = 15f;

    /// <summary>True once initialisation has succeeded; it only ever goes from false to true in a run.</summary>
    public static volatile bool isInitialized;

    private bool _isBeingInitialize;

    /// <summary>Current remote-configuration values: floats or texts by key.</summary>
    public readonly Dictionary<string, object> remoteDiction = new(StringComparer.Ordinal);

    public double minRevToSent = 1.0;

    public bool isRemoteDataReady;

    /// <summary>The analytics service (a scene value); unset: one without a backend, so no fetch.</summary>
    public AnalyticsService? service;

    /// <summary>The mediation network's country code, for the revenue events (set when it has started).</summary>
    public static volatile string mediationCountryCode = "";

    private AnalyticsService Service => service ??= new AnalyticsService(new RemoteConfigService(() => ""));

    /// <summary>Forgets the class-wide state of an earlier run (tests start many runs in one process).</summary>
    public static void ResetRunState()
    {
        isInitialized = false;
        mediationCountryCode = "";
    }

    public void Initialize()
    {
        if (_isBeingInitialize)
        {
            return;
        }
        _isBeingInitialize = true;
        remoteDiction[INTER_ADS_CAPPING] = _interCappingDefault;
        remoteDiction[AFK_INTER] = "on";
        remoteDiction[AFK_INTER_TIMER] = 12f;
        var defaults = new Dictionary<string, object>(remoteDiction, StringComparer.Ordinal);
        AnalyticsService svc = Service;
        Task check = svc.CheckAndFixDependenciesAsync();
        Task startup = check.ContinueWith(done =>
        {
            // The service's worker thread: only switches on and hands over the defaults.
            DependencyStatus status = ((Task<DependencyStatus>)done).IsCompletedSuccessfully ? ((Task<DependencyStatus>)done).Result : DependencyStatus.UnavailableOther;
            if (status != DependencyStatus.Available)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", status));
                return;
            }
            InitializeFirebase(svc);
            svc.RemoteConfig.SetDefaultsAsync(defaults).Wait();
            MainThread.Post(() => FetchDataAsync(svc).Forget("remote config fetch"));
            Log.Info("Firebase Initialized");
        }, TaskScheduler.Default);
        startup.Forget("analytics start-up");
        WorkerWait.Attach(startup);
    }

    private void InitializeFirebase(AnalyticsService svc)
    {
        svc.SetAnalyticsCollectionEnabled(true);
        svc.Messaging.TokenRegistrationOnInitEnabled = true;
        svc.Messaging.TokenReceived += OnTokenReceived;
        svc.Messaging.MessageReceived += OnMessageReceived;
        svc.Messaging.Register();
        isInitialized = true;
    }

    // The token is a secret of this install: it is never written anywhere.
    private static void OnTokenReceived(string token) => Log.Info("Messaging: a registration token has arrived");

    private static void OnMessageReceived(string sender) => Log.Info("Received a new message from: " + sender);

    protected override void OnDestroy()
    {
        if (isInitialized && service != null)
        {
            service.Messaging.TokenReceived -= OnTokenReceived;
            service.Messaging.MessageReceived -= OnMessageReceived;
        }
        base.OnDestroy();
    }

    private async Task FetchDataAsync(AnalyticsService svc)
    {
        Log.Info("Fetching data...");
        Task fetch = svc.RemoteConfig.FetchAsync(TimeSpan.Zero);
        try
        {
            await fetch;
        }
        catch (Exception)
        {
            // the outcome is read from the task below
        }
        await MainThread.Switch();
        FetchComplete(svc, fetch);
    }

    private void FetchComplete(AnalyticsService svc, Task fetch)
    {
        Log.Info(fetch.IsCanceled ? "Fetch canceled." : fetch.IsFaulted ? "Fetch encountered an error." : "Fetch completed successfully!");
        RemoteConfigService config = svc.RemoteConfig;
        switch (config.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                config.ActivateAsync().ContinueWith(_ => MainThread.Post(() => ApplyValues(config)), TaskScheduler.Default);
                break;
            case LastFetchStatus.Failure when config.LastFetchFailureReason == FetchFailureReason.Throttled:
                Log.Info("Fetch throttled until " + config.ThrottledEndTime.ToString("u", CultureInfo.InvariantCulture));
                break;
            case LastFetchStatus.Failure when config.LastFetchFailureReason == FetchFailureReason.Error:
                Log.Info("Error");
                break;
            case LastFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                break;
        }
    }

    /// <summary>Main thread: takes the active values; one of the wrong kind or an absurd size is skipped with a log line.</summary>
    internal void ApplyValues(RemoteConfigService config)
    {
        ConfigValue afk = config.GetValue(AFK_INTER);
        string? afkText = afk.Text;
        if (afk.IsNumber || afkText == null)
        {
            Log.Warning($"Remote config: \"{AFK_INTER}\" is not a text; ignored");
        }
        else if (afkText.Length > MaxRemoteTextLength)
        {
            Log.Warning($"Remote config: \"{AFK_INTER}\" is {afkText.Length} characters long; ignored");
        }
        else if (afkText.Length > 0)
        {
            remoteDiction[AFK_INTER] = afkText;
        }
        StoreSeconds(config, AFK_INTER_TIMER);
        StoreSeconds(config, INTER_ADS_CAPPING);
        Log.Info("Success: inter capping" + Text(remoteDiction[INTER_ADS_CAPPING]));
        Log.Info("Success afk_inter: " + Text(remoteDiction[AFK_INTER]));
        Log.Info("Success afk_inter_timer: " + Text(remoteDiction[AFK_INTER_TIMER]));
        isRemoteDataReady = true;
    }

    private void StoreSeconds(RemoteConfigService config, string key)
    {
        ConfigValue v = config.GetValue(key);
        if (v.Number is not double d)
        {
            Log.Warning($"Remote config: \"{key}\" is not a number (\"{Shorten(v.StringValue)}\"); ignored");
            return;
        }
        if (!double.IsFinite(d) || d < 0 || d > MaxRemoteSeconds)
        {
            Log.Warning($"Remote config: \"{key}\" = {d.ToString(CultureInfo.InvariantCulture)} is not between 0 and {MaxRemoteSeconds}; ignored");
            return;
        }
        remoteDiction[key] = (float)d;
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";

    private static string Text(object value) => value is float f ? f.ToString(CultureInfo.InvariantCulture) : value?.ToString() ?? "";

    public float GetInterCappingTime() =>
        remoteDiction.TryGetValue(INTER_ADS_CAPPING, out object? value) && value is float seconds ? seconds : _interCappingDefault;

    /// <summary>Logs the event when analytics has started; otherwise drops it. The name is passed on unchanged.</summary>
    public void SendNormalEvent(string eventKey, params AnalyticsParameter[] parameters)
    {
        if (!isInitialized)
        {
            return;
        }
        parameters ??= [];
        var values = new EventValue[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            AnalyticsParameter p = parameters[i];
            values[i] = p.IsText ? EventValue.Of(p.Name, p.Text!) : EventValue.Of(p.Name, p.Number);
        }
        Service.LogEvent(eventKey ?? "", values);
        EventSent?.Invoke(eventKey ?? "", parameters);
    }

    /// <summary>Raised with every event that passed the initialisation gate (name, parameters).</summary>
    public event Action<string, IReadOnlyList<AnalyticsParameter>>? EventSent;

    public void OnLevelStartEvent(string currentMoneyVal) => SendNormalEvent("level_start", ("current_gold", currentMoneyVal));

    public void OnAdsRewardShow(string placement) => SendNormalEvent("ads_reward_show", ("placement", placement));

    public void OnAdsRewardFail(string placement, string errorMsg) =>
        SendNormalEvent("ads_reward_fail", ("placement", placement), ("errormsg", LimitLength(errorMsg, 39)));

    public void OnAdsRewardLoadedFail(string errorMsg) =>
        SendNormalEvent(IsReachable() ? "ads_reward_loaded_fail" : "ads_reward_loaded_fail_no_internet", ("errormsg", LimitLength(errorMsg, 39)));

    public void OnAdsInterFail(string errorMsg) => SendNormalEvent("ad_inter_fail", ("errormsg", LimitLength(errorMsg, 39)));

    public void OnAdsInterLoadedFail(string errorMsg) =>
        SendNormalEvent(IsReachable() ? "ads_inter_loaded_fail" : "ads_inter_loaded_fail_no_internet", ("errormsg", LimitLength(errorMsg, 39)));

    public void OnAdsInterShow() => SendNormalEvent("ad_inter_show", ("placement", ""));

    private static bool IsReachable() => App.internetReachability != NetworkReachability.NotReachable;

    /// <summary>The mediation network's revenue of one impression.</summary>
    public static void OnAdRevenuePaidEvent(AdInfo adData)
    {
        if (!isInitialized || adData == null)
        {
            return;
        }
        Instance?.SendNormalEvent("ad_impression",
            ("ad_platform", "AppLovin"),
            ("ad_source", adData.NetworkName ?? ""),
            ("ad_unit_name", adData.AdUnitIdentifier ?? ""),
            ("ad_format", adData.AdFormat ?? ""),
            ("value", adData.Revenue),
            ("country_code", mediationCountryCode ?? ""),
            ("currency", "USD"));
    }

    /// <summary>The app-open ad's paid event. The amount comes in micro-units and is sent in currency units.</summary>
    public static void OnAOAPaidEvent(AdValue adValue)
    {
        if (!isInitialized || adValue == null)
        {
            return;
        }
        Instance?.SendNormalEvent("ad_impression",
            ("ad_platform", "AdMob"),
            ("ad_source", "AdMob"),
            ("ad_unit_name", ""),
            ("ad_format", "AOA"),
            ("value", adValue.Value / 1_000_000.0),
            ("country_code", ""),
            ("currency", adValue.CurrencyCode ?? ""));
    }

    /// <summary>A native ad's paid event.</summary>
    public static void SendImpressionSuccessEvent(AdValue? adValue)
    {
        if (!isInitialized)
        {
            return;
        }
        Log.Info("Native paid event: " + (adValue == null ? "no value" : $"{adValue.Value} {adValue.CurrencyCode}"));
        if (adValue == null)
        {
            return;
        }
        Instance?.SendNormalEvent("ad_impression",
            ("ad_platform", "ironSource"),
            ("ad_source", "AdMob"),
            ("ad_unit_name", "NativeAd"),
            ("ad_format", "NativeAd"),
            ("currency", "USD"),
            ("value", adValue.Value / 1_000_000.0));
    }

    /// <summary>The text itself when short enough, else its first <paramref name="maxLength"/> UTF-16 units.</summary>
    public string LimitLength(string source, int maxLength)
    {
        source ??= string.Empty;
        return source.Length <= maxLength ? source : source[..Math.Max(0, maxLength)];
    }
}
