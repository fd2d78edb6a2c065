/*
 * Runs interstitial, rewarded, banner, MREC and app-open ads over one SDK object. Init subscribes
 * to the start event and starts the SDK; OnSdkInitialized then attaches the ad handlers, requests
 * the first ads and announces completion. After that events drive a loop: hiding an interstitial
 * or rewarded ad, or failing to load or show one, requests the next. A rewarded show passes its
 * state from ShowRewardedAd to the handlers through fields: the placement, the two callbacks and
 * the watched flag.
 */
using Engine.Logging;
using Engine.Platform;
using Engine.Routines;
using Zonkbox.Analytics;
using Zonkbox.Core;
using Zonkbox.Platform;

namespace Zonkbox.Ads;

/// <summary>
/// The mediation controller: starts the mediation SDK, keeps one interstitial and one rewarded ad
/// loaded (reloading after failures with back-off), shows the banner and the MREC on request, and
/// reports every ad event to analytics and attribution. SDK events arrive on the SDK's worker thread;
/// only the delayed clearing of the showing flag moves to the main thread.
/// </summary>
public sealed class QZ_MaxController : AdController
{
    /// <summary>Seconds the showing flag stays on after a full-screen ad closed or failed to show.</summary>
    public const double SHOWING_FLAG_HOLD_SECONDS = 3;

    private readonly MaxConfigData _configData;
    private readonly SimulatedMediationSdk _sdk;
    /// <summary>
    /// Failed interstitial loads in a row: OnAdLoadFailed raises it, a successful load sets it back
    /// to 0. The rewarded counter below works the same way, so one format's failures do not
    /// lengthen the other's wait.
    /// </summary>
    private int _retryAttemptInter;
    private int _retryAttemptReward;
    /// <summary>
    /// Volatile because ShowRewardedAd clears it on the caller's thread while the SDK's worker
    /// thread sets and reads it.
    /// </summary>
    private volatile bool _isFinishedWatchingAds;
    /// <summary>
    /// Owned by the caller: this class only reads its token for the delayed work and neither
    /// cancels nor disposes it.
    /// </summary>
    private readonly CancellationTokenSource _disposeCancelationSource;
    private readonly bool _isDebug;

    /// <summary>
    /// A null configuration is replaced by a default one; a null source or SDK throws, since
    /// neither has a substitute.
    /// </summary>
    public QZ_MaxController(MaxConfigData configData, CancellationTokenSource disposeSource, bool isDebug, SimulatedMediationSdk sdk)
    {
        _configData = configData ?? new MaxConfigData();
        _disposeCancelationSource = disposeSource ?? throw new ArgumentNullException(nameof(disposeSource));
        _isDebug = isDebug;
        _sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
    }

    public override void Init()
    {
        // Subscribed before InitializeSdk, so a start event raised during that call is not missed.
        _sdk.OnSdkInitialized += OnSdkInitialized;
        _sdk.SetSdkKey(_configData.sdkKey);
        _sdk.InitializeSdk();
    }

    private void OnSdkInitialized(SdkConfiguration configuration)
    {
        // Makes the handler one-shot. A second start event would otherwise attach the ad handlers
        // twice, doubling each report and reload.
        _sdk.OnSdkInitialized -= OnSdkInitialized;
        // Stored before the revenue handler is attached, because the ad_impression event reads it.
        FirebaseManager.mediationCountryCode = configuration.CountryCode ?? "";
        _sdk.OnAdLoaded += OnAdLoaded;
        _sdk.OnAdLoadFailed += OnAdLoadFailed;
        _sdk.OnAdDisplayed += OnAdDisplayed;
        _sdk.OnAdDisplayFailed += OnAdDisplayFailed;
        _sdk.OnAdHidden += OnAdHidden;
        _sdk.OnAdRevenuePaid += OnAdRevenuePaid;
        _sdk.OnRewardReceived += OnRewardReceived;
        // With ads unwanted nothing is requested, yet the steps below still run, so whoever waits
        // for the mediation to start is not left waiting.
        if (AdsWanted)
        {
            InitializeInterstitialAds();
            InitializeRewardedAds();
            InitializeBannerAds();
            InitializeMRecAds();
        }
        // Set before the event is raised, so its listeners already see the controller as started.
        _isInit = true;
        RaiseMediationInitComplete();
        if (_isDebug)
        {
            Log.Info("Mediation debugger: nothing to show for the simulated networks");
        }
    }

    public void InitializeInterstitialAds() => LoadInterstitial();

    public void InitializeRewardedAds() => LoadRewardedAd();

    public void InitializeBannerAds()
    {
        _sdk.CreateBanner(_configData.bannerAdUnitId);
        _sdk.SetBannerBackgroundColor(_configData.bannerAdUnitId, "#FFFFFF");
    }

    public void InitializeMRecAds() => _sdk.CreateMRec(_configData.mrecAdUnitId);

    /// <summary>The mediation's own app-open ad: loaded once here and after each dismissal (the app shows the ad network's).</summary>
    public void InitializeAppOpenAds() => _sdk.LoadAppOpenAd(_configData.appOpenAdUnitId);

    public void OnAppOpenDismissedEvent()
    {
        _sdk.LoadAppOpenAd(_configData.appOpenAdUnitId);
        ClearShowingFlagLater();
    }

    /// <summary>Shows the mediation's app-open ad when one is loaded, else asks for one.</summary>
    public void ShowOAAIfReady()
    {
        // A request made here does not lead to a show once it loads; the caller has to call again.
        if (IsOOAReady())
        {
            _sdk.ShowAppOpenAd(_configData.appOpenAdUnitId);
        }
        else
        {
            _sdk.LoadAppOpenAd(_configData.appOpenAdUnitId);
        }
    }

    public bool IsOOAReady() => _sdk.IsAppOpenAdReady(_configData.appOpenAdUnitId);

    public void LoadInterstitial() => _sdk.LoadInterstitial(_configData.interAdUnitId);

    public void LoadRewardedAd() => _sdk.LoadRewardedAd(_configData.rewardAdUnitId);

    /// <summary>
    /// Eligibility is reported before the readiness check, so the funnel also counts moments when
    /// no ad was loaded. Such a call requests nothing itself, because loading is left to the
    /// start-up request and the event handlers.
    /// </summary>
    public override void ShowInterstitial(string placement)
    {
        AppsflyerManager.OnInterAdEligible();
        if (!_sdk.IsInterstitialReady(_configData.interAdUnitId))
        {
            return;
        }
        _sdk.ShowInterstitial(_configData.interAdUnitId);
        // Sent once the show call has returned. The display itself is reported separately, by
        // OnAdDisplayed through OnAdsInterShow.
        FirebaseManager.Instance?.SendNormalEvent("Show_Inter_Success");
        Log.Info("---------SHOW INTER ADS ------------");
    }

    public override void ShowRewardedAd(Action? successCallback, Action? failCallback, string adPlacement)
    {
        AppsflyerManager.OnRewardAdEligible();
        // Kept in a field because the SDK's events do not carry the placement, and the handlers
        // need it for their reports.
        _currentAdRewardPlacement = adPlacement ?? string.Empty;
        if (_sdk.IsRewardedAdReady(_configData.rewardAdUnitId))
        {
            // The flag and callbacks must be in place before the show call, since the events that
            // use them come on another thread. Clearing the flag keeps a reward from an earlier
            // show from counting for this one.
            _isFinishedWatchingAds = false;
            _rewardedSuccessCallback = successCallback;
            _rewardFailedCallback = failCallback;
            _sdk.ShowRewardedAd(_configData.rewardAdUnitId);
            return;
        }
        Log.Info("Show Reward Ads Failed : ads no ready");
        // Asks again instead of passing false, so an ad that became ready after the check above is
        // reported as ready.
        RaiseRewardAdLoadedStateChange(IsRewardAdsReady());
    }

    public override bool IsRewardAdsReady() => _sdk.IsRewardedAdReady(_configData.rewardAdUnitId);

    public override bool IsInterAdsReady() => _sdk.IsInterstitialReady(_configData.interAdUnitId);

    public override void ShowBanner() => _sdk.ShowBanner(_configData.bannerAdUnitId);

    public override void HideBanner() => _sdk.HideBanner(_configData.bannerAdUnitId);

    public override void ShowMaxMrec()
    {
        // The pattern also fails when there is no GameManager instance, so nothing is shown then.
        // Hiding has no such condition and works with ads switched off.
        if (GameManager.Instance is { _isShowAds: true })
        {
            ShowMrec();
        }
    }

    public override void HideMaxMrec() => HideMrec();

    public void ShowMrec() => _sdk.ShowMRec(_configData.mrecAdUnitId);

    public void HideMrec() => _sdk.HideMRec(_configData.mrecAdUnitId);

    public void SetMrecPosition(float dpiX, float dpiY) => _sdk.UpdateMRecPosition(_configData.mrecAdUnitId, dpiX, dpiY);

    /// <summary>
    /// The result is put in front of error texts that FirebaseManager cuts to 39 characters.
    /// "ReachableInternet" and a space take 18 of them, leaving 21 for the rest; "NoInternet" and a
    /// space take 11, leaving 28.
    /// </summary>
    public static string GetInternetStatus() =>
        App.internetReachability != NetworkReachability.NotReachable ? "ReachableInternet" : "NoInternet";

    /// <summary>Moves to the main thread, waits <paramref name="delay"/> s of frame time, then runs <paramref name="action"/>.</summary>
    public async Task StartAction(Action? action, double delay)
    {
        CancellationToken token = _disposeCancelationSource.Token;
        await MainThread.Switch(token);
        await EngineTasks.Delay((float)delay, token);
        action?.Invoke();
    }

    /// <summary>
    /// Waits in real time, unlike StartAction, which counts frame time. The load request itself is
    /// then made from the main thread.
    /// </summary>
    public async Task ReloadInterAfterFail(double delaySecs)
    {
        CancellationToken token = _disposeCancelationSource.Token;
        await MainThread.Switch(token);
        await EngineTasks.DelayRealtime((float)delaySecs, token);
        LoadInterstitial();
    }

    public async Task ReloadRewardAfterFail(double delay)
    {
        CancellationToken token = _disposeCancelationSource.Token;
        await MainThread.Switch(token);
        await EngineTasks.DelayRealtime((float)delay, token);
        LoadRewardedAd();
    }

    /// <summary>
    /// Called from SDK handlers, so it does not wait: the task is started and left to run, and the
    /// flag falls on the main thread.
    /// </summary>
    private void ClearShowingFlagLater() =>
        StartAction(() => _isShowingNormalAd = false, SHOWING_FLAG_HOLD_SECONDS).Forget("showing flag clear");

    // ---- SDK events (the SDK's worker thread) ----------------------------------------------------

    private bool IsInter(AdFormat f, string unit) => f == AdFormat.Interstitial && unit == _configData.interAdUnitId;

    /// <summary>
    /// Format and unit must both match, so an event for another rewarded unit is not taken for
    /// ours.
    /// </summary>
    private bool IsReward(AdFormat f, string unit) => f == AdFormat.Rewarded && unit == _configData.rewardAdUnitId;

    private void OnAdLoaded(AdFormat format, string unit, AdInfo info)
    {
        if (IsInter(format, unit))
        {
            // A success ends the back-off, so the next failure counts as attempt 1 again.
            _retryAttemptInter = 0;
            Log.Info("INTER ADS IS ALREADY: " + (IsInterAdsReady() ? "True" : "False") + " " + info.WaterfallDescription);
            AppsflyerManager.OnInterAdCalled();
        }
        else if (IsReward(format, unit))
        {
            _retryAttemptReward = 0;
            AppsflyerManager.OnRewardAdCalled();
        }
        else if (format == AdFormat.Banner)
        {
            Log.Info("Bannerer IS loaded");
        }
        else if (format == AdFormat.Mrec)
        {
            Log.Info("MREC Success");
        }
    }

    private void OnAdLoadFailed(AdFormat format, string unit, AdError error)
    {
        if (IsInter(format, unit))
        {
            Log.Info("LogEventAdsInterFail : " + error.Message + " " + error.WaterfallDescription);
            // Raised before the delay is computed: the first failure asks AdRetry for attempt 1, a
            // third in a row for attempt 3.
            _retryAttemptInter++;
            double delay = AdRetry.DelaySeconds(_retryAttemptInter);
            FirebaseManager.Instance?.OnAdsInterLoadedFail(GetInternetStatus() + " " + error.Message);
            Log.Info($"Interstitial reload in {delay} s");
            ReloadInterAfterFail(delay).Forget("interstitial reload");
        }
        else if (IsReward(format, unit))
        {
            FirebaseManager.Instance?.OnAdsRewardLoadedFail(GetInternetStatus() + " " + error.Message);
            Log.Info("LogEventAdsRewardFail : " + _currentAdRewardPlacement + "---" + error.Message + " " + error.WaterfallDescription);
            _retryAttemptReward++;
            double delay = AdRetry.DelaySeconds(_retryAttemptReward);
            Log.Info($"Rewarded reload in {delay} s");
            ReloadRewardAfterFail(delay).Forget("rewarded reload");
            // Listeners are told false directly, without asking the SDK, as the reload has only
            // been scheduled.
            RaiseRewardAdLoadedStateChange(false);
        }
        else if (format == AdFormat.Banner)
        {
            Log.Info("Bannerer IS loaded Faild");
        }
        else if (format == AdFormat.Mrec)
        {
            Log.Info("MREC Fail");
        }
    }

    private void OnAdDisplayed(AdFormat format, string unit, AdInfo info)
    {
        if (IsInter(format, unit))
        {
            // Raised when the SDK confirms the display, not when the show is requested, so a show
            // that never appears does not set it.
            _isShowingNormalAd = true;
            AppsflyerManager.OnInterAdDisplayed();
            FirebaseManager.Instance?.OnAdsInterShow();
            Log.Info("Interstitial opened");
        }
        else if (IsReward(format, unit))
        {
            AppsflyerManager.OnRewardAdDisplayed();
            FirebaseManager.Instance?.OnAdsRewardShow(_currentAdRewardPlacement);
            _isShowingNormalAd = true;
        }
    }

    private void OnAdDisplayFailed(AdFormat format, string unit, AdError error, AdInfo info)
    {
        if (IsInter(format, unit))
        {
            ClearShowingFlagLater();
            Log.Info("LogEventAdsInterFail : " + info.NetworkName + error.MediatedNetworkErrorMessage + " " + error.MediatedNetworkErrorCode + " " + error.WaterfallDescription);
            Log.Info("LogEventAdsInterFail WaterFall : " + error.WaterfallName + " " + error.NetworkResponses);
            // Requested at once, without back-off. If this load fails too, OnAdLoadFailed takes
            // over with its growing attempt count.
            LoadInterstitial();
            FirebaseManager.Instance?.OnAdsInterFail(GetInternetStatus() + " " + info.NetworkName + " " + error.MediatedNetworkErrorMessage);
        }
        else if (IsReward(format, unit))
        {
            ClearShowingFlagLater();
            string status = GetInternetStatus();
            // The first argument becomes the placement parameter and is sent whole; only the
            // second, the error text, is cut to 39 characters.
            FirebaseManager.Instance?.OnAdsRewardFail(status + " " + info.NetworkName + " " + _currentAdRewardPlacement,
                status + " " + error.MediatedNetworkErrorMessage + " " + error.MediatedNetworkErrorCode);
            Log.Info("LogEventAdsRewardFail : " + _currentAdRewardPlacement + "---" + error.Message + " " + error.WaterfallDescription);
            Log.Info($"Rewarded ad failed to show: {error.CodeName} {error.Message}");
            LoadRewardedAd();
            RaiseRewardAdLoadedStateChange(IsRewardAdsReady());
        }
    }

    private void OnAdHidden(AdFormat format, string unit, AdInfo info)
    {
        if (format == AdFormat.AppOpen && unit == _configData.appOpenAdUnitId)
        {
            OnAppOpenDismissedEvent();
        }
        else if (IsInter(format, unit))
        {
            ClearShowingFlagLater();
            LoadInterstitial();
        }
        else if (IsReward(format, unit))
        {
            ClearShowingFlagLater();
            // Exactly one of the two, once per show, and on the main thread: the caller's code touches the app.
            Action? callback = _isFinishedWatchingAds ? _rewardedSuccessCallback : _rewardFailedCallback;
            // The choice is already in a local, so both fields can be emptied. A repeated hidden
            // event then finds no callback to run.
            _rewardedSuccessCallback = null;
            _rewardFailedCallback = null;
            if (callback != null)
            {
                MainThread.Post(callback);
            }
            LoadRewardedAd();
            RaiseRewardAdLoadedStateChange(IsRewardAdsReady());
        }
    }

    /// <summary>
    /// This event has no format, so the unit alone identifies the ad. It only records the reward;
    /// the success callback waits until OnAdHidden reads the flag, after the ad has closed.
    /// </summary>
    private void OnRewardReceived(string unit, AdInfo info)
    {
        if (unit != _configData.rewardAdUnitId)
        {
            return;
        }
        _isFinishedWatchingAds = true;
        AppsflyerManager.OnRewardAdCompleted();
        Log.Info("Rewarded ad: reward granted");
    }

    private void OnAdRevenuePaid(AdFormat format, string unit, AdInfo info)
    {
        if (IsInter(format, unit))
        {
            Log.Info("Interstitial revenue paid");
        }
        else if (IsReward(format, unit))
        {
            Log.Info("Rewarded ad revenue paid");
        }
        // Outside the branches, so banner, MREC and app-open revenue is reported as well; the
        // branches only choose a log line.
        FirebaseManager.OnAdRevenuePaidEvent(info);
    }
}
