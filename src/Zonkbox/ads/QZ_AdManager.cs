using Engine.Core;
using Engine.Logging;
using Engine.Platform;
using Zonkbox.Analytics;
using Zonkbox.Catalog;
using Zonkbox.Core;
using Zonkbox.Platform;

namespace Zonkbox.Ads;

/// <summary>
/// One façade for every ad request, with its timing rules: at least 4 s on the ad clock between
/// full-screen ads, and the capping time between interstitials. The ad clock only runs once the
/// mediation has initialised. It owns the mediation controller and the ad-network controller.
/// </summary>
public class QZ_AdManager : Component
{
    /// <summary>Seconds on the ad clock between the starts of two full-screen ads.</summary>
    public const float MIN_SECONDS_BETWEEN_FULL_SCREEN_ADS = 4f;

    private static QZ_AdManager? s_instance;

    public MaxConfigData _maxConfig = new();
    public IronsourceConfigData _ironsourceConfig = new();
    public AdmobConfigData _admobConfig = new();

    /// <summary>The analytics manager of the same scene (a scene value).</summary>
    public FirebaseManager? _firebaseManager;

    public Mediation _mediation = Mediation.MaxSDK;

    public InterCappingType _interCappingType = InterCappingType.Custom;

    public float _interCappingTime = 30f;

    public bool isDontDestroyOnLoad = true;

    /// <summary>The ad SDKs (a scene value); unset: the simulated networks as the data folder's settings say.</summary>
    public AdNetworks? networks;

    public AdController? _mediationController;

    private CancellationTokenSource? _disposeCancelSource;
    private QZ_AdmobController? _admobController;
    private float _timer = 5f;
    private float _lastShowNormalAd;
    private float _lastShowInterAd;
    private bool _isInit;
    private bool _isShowBanner;

    /// <summary>The registered manager; one whose object has been destroyed counts as absent.</summary>
    public static QZ_AdManager? Instance => s_instance != null && !s_instance.isDestroyed && GameObject.IsAlive(s_instance.gameObject) ? s_instance : null;

    public bool IsInit => _isInit;

    public QZ_AdmobController? AdmobController => _admobController;

    /// <summary>Seconds on the ad clock.</summary>
    public float AdClock
    {
        get
        {
            AdvanceClock();
            return _timer;
        }
    }

    protected override void Awake()
    {
        if (Instance == null)
        {
            s_instance = this;
        }
        else
        {
            // A second manager would start a second pair of networks for the same ads: it only leaves.
            Log.Warning("Ad manager: one is running already; this one is removed");
            Destroy(gameObject);
            return;
        }
        if (isDontDestroyOnLoad)
        {
            DontDestroyOnLoad(gameObject);
        }
        Init();
    }

    private void Init()
    {
        _lastShowNormalAd = 0f;
        FirebaseManager? analytics = IsAlive(_firebaseManager) ? _firebaseManager : FirebaseManager.Instance;
        analytics?.Initialize();
        _disposeCancelSource = new CancellationTokenSource();
        networks ??= AdNetworks.FromDataFolder(App.DataPath);
        networks.AttachTo(Engine.Hosting.EngineRuntime.Current ?? throw new InvalidOperationException("the ad manager needs a running engine"));
        if (networks.Presenter is NoAdPresenter)
        {
            networks.Presenter = new HouseAdPresenter();
        }
        if (_mediation == Mediation.MaxSDK)
        {
            _mediationController = new QZ_MaxController(_maxConfig, _disposeCancelSource, false, networks.Mediation);
            _mediationController.onMediationInitComplete += OnMediationInitComplete;
            _mediationController.Init();
        }
        else
        {
            Log.Warning($"Ad manager: mediation {_mediation} has no controller in this build; no interstitial, rewarded, banner or MREC ads");
        }
        _admobController = new QZ_AdmobController(_admobConfig, _disposeCancelSource, networks.Network);
        _admobController.Init();
    }

    // Raised on the mediation SDK's worker thread; the clock is the main thread's.
    private void OnMediationInitComplete() => Engine.Routines.MainThread.Post(() =>
    {
        AdvanceClock();
        _isInit = true;
    });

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
        if (s_instance != this)
        {
            return;
        }
        if (_mediationController != null)
        {
            _mediationController.onMediationInitComplete -= OnMediationInitComplete;
        }
        _disposeCancelSource?.Cancel();
        _disposeCancelSource?.Dispose();
        _disposeCancelSource = null;
        // The networks belong to the run: their worker threads end with it.
        networks?.Dispose();
        s_instance = null;
    }

    private bool AdsNotCollide() =>
        AdClock - _lastShowNormalAd >= MIN_SECONDS_BETWEEN_FULL_SCREEN_ADS &&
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

    public void ShowInterstitial(string placement)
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
        _lastShowNormalAd = _timer;
        _lastShowInterAd = _timer;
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
        _lastShowNormalAd = _timer;
        _mediationController.ShowRewardedAd(successCallback, failCallback, adPlacement ?? string.Empty);
    }

    public void ShowOAA()
    {
        Log.Info("ShowOAA");
        if (!AdsNotCollide() || !IsOAAReady())
        {
            return;
        }
        _lastShowNormalAd = _timer;
        _admobController!.ShowOAA();
    }

    public bool IsOAAReady() => _admobController is { IsOAAvailable: true };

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

    /// <summary>The ad network's MREC view, when it was ever requested (no flow of the app does).</summary>
    public void ShowMrec()
    {
        if (GameManager.Instance is { _isShowAds: true })
        {
            _admobController?.ShowMrec();
        }
    }

    public void HideMrec() => _admobController?.HideMrec();
}
