using Engine.Logging;
using Zonkbox.Core;

namespace Zonkbox.Analytics;

/// <summary>
/// Analytics events and remote configuration. This build has no analytics service: initialisation
/// succeeds at once, the in-app remote defaults stay in force, and every event it would send is
/// written to the log instead. Events before initialisation are dropped, as the service would.
/// </summary>
public class FirebaseManager : Singleton<FirebaseManager>
{
    public const string INTER_ADS_CAPPING = "inter_ads_capping";
    public const string AFK_INTER = "afk_inter";
    public const string AFK_INTER_TIMER = "afk_inter_timer";

    public int m_revenueDayInterval = 1;

    /// <summary>In-app default of the interstitial capping time, seconds (a scene value).</summary>
    public float _interCappingDefault = 15f;

    /// <summary>True once initialisation has succeeded; it only ever goes from false to true.</summary>
    public static volatile bool isInitialized;

    private bool _isBeingInitialize;

    /// <summary>Current remote-configuration values: floats or texts by key.</summary>
    public readonly Dictionary<string, object> remoteDiction = new(StringComparer.Ordinal);

    public double minRevToSent = 1.0;

    public bool isRemoteDataReady;

    /// <summary>Raised with every event that passed the initialisation gate (name, parameters).</summary>
    public event Action<string, IReadOnlyList<AnalyticsParameter>>? EventSent;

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
        isInitialized = true;
        Log.Info("Firebase Initialized");
    }

    public float GetInterCappingTime() =>
        remoteDiction.TryGetValue(INTER_ADS_CAPPING, out object? value) && value is float seconds ? seconds : _interCappingDefault;

    public void SendNormalEvent(string eventKey, params AnalyticsParameter[] parameters)
    {
        if (!isInitialized)
        {
            return;
        }
        parameters ??= [];
        string line = "Analytics event: " + eventKey;
        if (parameters.Length > 0)
        {
            line += " " + string.Join(", ", parameters);
        }
        Log.Info(line);
        EventSent?.Invoke(eventKey, parameters);
    }

    public void OnAdsRewardShow(string placement) => SendNormalEvent("ads_reward_show", ("placement", placement));

    public void OnAdsRewardFail(string placement, string errorMsg) =>
        SendNormalEvent("ads_reward_fail", ("placement", placement), ("errormsg", LimitLength(errorMsg, 39)));

    public void OnAdsInterFail(string errorMsg) => SendNormalEvent("ad_inter_fail", ("errormsg", LimitLength(errorMsg, 39)));

    public void OnAdsInterShow() => SendNormalEvent("ad_inter_show", ("placement", ""));

    /// <summary>The text itself when short enough, else its first <paramref name="maxLength"/> UTF-16 units.</summary>
    public string LimitLength(string source, int maxLength)
    {
        source ??= string.Empty;
        return source.Length <= maxLength ? source : source[..Math.Max(0, maxLength)];
    }
}
