using Engine.Logging;
using Zonkbox.Analytics;
using Zonkbox.Catalog;
using Zonkbox.Core;
using Zonkbox.Platform;

namespace Zonkbox.Ads;

/// <summary>
/// One façade for every ad request, with its timing rules: at least 4 s on the ad clock between
/// full-screen ads, and the capping time between interstitials. The ad clock only runs once the
/// mediation has initialised. In this build the networks are the stand-in network's switches.
/// </summary>
public class QZ_AdManager : Singleton<QZ_AdManager>
{
    private const float MinSecondsBetweenFullScreenAds = 4f;

    /// <summary>The analytics manager of the same scene (a scene value).</summary>
    public FirebaseManager? _firebaseManager;

    public Mediation _mediation = Mediation.MaxSDK;

    public InterCappingType _interCappingType = InterCappingType.Custom;

    public float _interCappingTime = 30f;

    /// <summary>Stands in for the ad SDKs (a scene value; a fresh one that never has an ad when unset).</summary>
    public StandInAdNetwork? adNetwork;

    public AdController? _mediationController;

    private StandInAppOpenController? _appOpenController;
    private CancellationTokenSource? _disposeCancelSource;
    private float _timer = 5f;
    private float _lastShowNormalAd;
    private float _lastShowInterAd;
    protected bool _isInit;
    private bool _isShowBanner;

    public bool IsInit => _isInit;

    /// <summary>The stand-in network behind both controllers.</summary>
    public StandInAdNetwork Network => adNetwork ??= new StandInAdNetwork();

    /// <summary>Seconds on the ad clock.</summary>
    public float AdClock
    {
        get
        {
            AdvanceClock();
            return _timer;
        }
    }

    protected override void OnAwake() => Init();

    private void Init()
    {
        _lastShowNormalAd = 0f;
        FirebaseManager? analytics = IsAlive(_firebaseManager) ? _firebaseManager : FirebaseManager.Instance;
        if (analytics != null)
        {
            analytics.Initialize();
        }
        else
        {
            Log.Warning("Ad manager: no analytics manager in the scene; ad events are not reported");
        }
        _disposeCancelSource = new CancellationTokenSource();
        if (_mediation == Mediation.MaxSDK)
        {
            _mediationController = new StandInMediationController(Network);
            _mediationController.onMediationInitComplete += OnMediationInitComplete;
            _mediationController.Init();
        }
        else
        {
            Log.Warning($"Ad manager: mediation {_mediation} has no controller in this build; no interstitial, rewarded, banner or MREC ads");
        }
        _appOpenController = new StandInAppOpenController(Network);
        _appOpenController.Init();
    }

    private void OnMediationInitComplete()
    {
        AdvanceClock();
        _isInit = true;
    }

    // The clock counts running time including the host's idle sleeps and without the frame-time
    // clamp, so a capping interval never stretches while nothing is drawn.
    private double _clockReadAt = double.NaN;

    protected override bool HasPendingWork => false;

    protected override void Update() => AdvanceClock();

    private void AdvanceClock()
    {
        double now = Engine.Timing.Time.realtimeSinceStartupAsDouble;
        if (_isInit && !double.IsNaN(_clockReadAt) && now > _clockReadAt)
        {
            _timer += (float)(now - _clockReadAt);
        }
        _clockReadAt = now;
    }

    protected override void OnDestroy()
    {
        if (_mediationController != null)
        {
            _mediationController.onMediationInitComplete -= OnMediationInitComplete;
        }
        _disposeCancelSource?.Cancel();
        _disposeCancelSource?.Dispose();
        _disposeCancelSource = null;
    }

    private bool AdsNotCollide() =>
        AdClock - _lastShowNormalAd >= MinSecondsBetweenFullScreenAds &&
        !(_mediationController?.IsShowingNormalAd ?? false);

    private float InterCappingTime()
    {
        if (_interCappingType == InterCappingType.Firebase && FirebaseManager.isInitialized && FirebaseManager.Instance is { } analytics)
        {
            return analytics.GetInterCappingTime();
        }
        return _interCappingTime;
    }

    private bool InterCappingValid() => InterCappingTime() <= AdClock - _lastShowInterAd;

    public virtual void ShowInterstitial(string placement)
    {
        Log.Info("ShowInterstitial");
        if (!AdsNotCollide() || !InterCappingValid())
        {
            return;
        }
        FirebaseManager.Instance?.SendNormalEvent("Show_Inter");
        if (_mediationController == null || !_mediationController.IsInterAdsReady())
        {
            return;
        }
        _lastShowNormalAd = AdClock;
        _lastShowInterAd = AdClock;
        AutoGenerateController.CountClick = 0;
        _mediationController.ShowInterstitial(placement ?? string.Empty);
    }

    public void ShowRewardedAd(Action? successCallback, Action? failCallback, string adPlacement)
    {
        Log.Info("ShowRewardedAd");
        if (!AdsNotCollide() || _mediationController == null || !_mediationController.IsRewardAdsReady())
        {
            return;
        }
        _lastShowNormalAd = AdClock;
        _mediationController.ShowRewardedAd(successCallback, failCallback, adPlacement ?? string.Empty);
    }

    public void ShowOAA()
    {
        Log.Info("ShowOAA");
        if (!AdsNotCollide() || !IsOAAReady())
        {
            return;
        }
        _lastShowNormalAd = AdClock;
        _appOpenController!.ShowOAA();
    }

    public bool IsOAAReady() => _appOpenController is { IsAppOpenAdLoaded: true };

    public void ShowBanner()
    {
        Log.Info("ShowBanner");
        if (GameManager.Instance is not { _isShowAds: true } || _isShowBanner)
        {
            return;
        }
        _isShowBanner = true;
        _mediationController?.ShowBanner();
    }

    public void HideBanner()
    {
        Log.Info("HideBanner");
        _isShowBanner = false;
        _mediationController?.HideBanner();
    }

    /// <summary>This build has no separate MREC view, so there is nothing to show or hide here;
    /// the play panel uses the mediation controller's MREC.</summary>
    public void ShowMrec() => Log.Info("ShowMrec");

    public void HideMrec() => Log.Info("HideMrec");
}
