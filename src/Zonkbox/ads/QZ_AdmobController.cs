/*
 * Runs the requests to the ad network and holds the ads they bring, apart from native ads, whose
 * results go straight to the handlers passed in. Init starts the SDK, whose callback loads the
 * first app-open ad; when a shown app-open ad closes or fails to present, it is released and the
 * next one is loaded. Failed app-open, interstitial, rewarded and MREC loads raise their own
 * attempt counter and go through After, which waits and then calls the same load method again.
 * Cancelling the shared token source ends the waiting reloads.
 */
using System.Globalization;
using Engine.Logging;
using Engine.Routines;
using Zonkbox.Analytics;
using Zonkbox.Platform;

namespace Zonkbox.Ads;

/// <summary>
/// The ad-network controller: starts the ad network, keeps one app-open ad loaded (retrying failed
/// loads on the same back-off as the other formats), issues the native ad requests of the native
/// views, and reports the app-open ad's display and revenue. Its own interstitial, rewarded, banner
/// and MREC requests exist, but the app serves those formats through the mediation controller.
/// </summary>
public sealed class QZ_AdmobController : AdController
{
    public const string TEST_BANNER_UNIT = "ca-app-pub-3940256099942544/6300978111";
    public const string TEST_REWARDED_UNIT = "ca-app-pub-3940256099942544/5224354917";
    private const string PaidFormat = "{0} (currency: {1}, value: {2}";

    private readonly AdmobConfigData _configData;
    private readonly SimulatedAdNetworkSdk _sdk;
    /// <summary>
    /// Null means there is no ad to show. A successful load sets it and ReleaseOpenAppAd clears it,
    /// so it stays set while the ad is on screen.
    /// </summary>
    private SimulatedFullScreenAd? _openAppAd;
    private SimulatedBannerView? _bannerView;
    private SimulatedBannerView? _bannerMrec;
    private SimulatedFullScreenAd? _interstitialAd;
    private SimulatedFullScreenAd? _rewardedAd;
    /// <summary>
    /// Each counter holds one format's failed loads in a row. It is raised before the delay is
    /// worked out, so the first failure passes 1 to AdRetry and the second 2; a successful load
    /// sets it back to 0.
    /// </summary>
    private int _retryAttemptInter;
    private int _retryAttemptReward;
    private int _retryAttemptMrec;
    private int _retryAttemptOpenApp;
    /// <summary>
    /// Shared with QZ_AdManager, which cancels and disposes it when it is destroyed; this class
    /// only reads its token.
    /// </summary>
    private readonly CancellationTokenSource _disposeCancelSource;

    public QZ_AdmobController(AdmobConfigData configData, CancellationTokenSource cancellation, SimulatedAdNetworkSdk sdk)
    {
        // A missing configuration is replaced by a default one, while the token source and the SDK
        // are required.
        _configData = configData ?? new AdmobConfigData();
        _disposeCancelSource = cancellation ?? throw new ArgumentNullException(nameof(cancellation));
        _sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
    }

    public bool IsOAAvailable => _openAppAd != null;

    public override void Init()
    {
        // Both settings are made before Initialize, and the first load waits for its callback, so
        // no app-open request goes out from here before the SDK has started.
        _sdk.SetAppPauseOnBackground(true);
        _sdk.SetRequestConfiguration(null, ["SIMULATOR"]);
        _sdk.Initialize(() =>
        {
            Log.Info("Initialization complete.");
            _sdk.ExecuteOnMainThread(() =>
            {
                LoadOpenAppAd();
                Log.Info("Google Mobile Ads Init Complete");
            });
        });
    }

    // ---- app-open ------------------------------------------------------------------------------

    public void LoadOpenAppAd()
    {
        // When ads are not wanted, no load starts and no retry is planned, so the chain of loads
        // stops until this method is called again.
        if (!AdsWanted)
        {
            return;
        }
        Log.Info("Load AOA Ads");
        _sdk.LoadAppOpenAd(_configData.openAppAdID, (ad, error) =>
        {
            // A null ad is the sign of failure. The error can be null as well, hence the
            // substitute text in the log.
            if (ad == null)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Failed to load the ad. (reason: {0})", error?.Message ?? "no ad"));
                _retryAttemptOpenApp++;
                ReloadOpenAppAdAfterFail(AdRetry.DelaySeconds(_retryAttemptOpenApp)).Forget("app-open reload");
                return;
            }
            _retryAttemptOpenApp = 0;
            Log.Info("AppOpenAd loaded. Please background the app and return.");
            _openAppAd = ad;
        });
    }

    public void ShowOAA()
    {
        SimulatedFullScreenAd? ad = _openAppAd;
        if (ad == null)
        {
            return;
        }
        // The handlers go on before Show so that no event of the display is missed.
        // ReleaseOpenAppAd takes off the same five, so one added here must be removed there too.
        ad.OnAdFullScreenContentClosed += OnOpenAppClosed;
        ad.OnAdFullScreenContentFailed += OnOpenAppFailed;
        ad.OnAdFullScreenContentOpened += OnOpenAppOpened;
        ad.OnAdImpressionRecorded += OnOpenAppImpression;
        ad.OnAdPaid += OnOpenAppPaid;
        ad.Show();
    }

    /// <summary>
    /// Unhooks the ad and empties the slot, which makes IsOAAvailable false until another load
    /// succeeds. With an empty slot it does nothing.
    /// </summary>
    private void ReleaseOpenAppAd()
    {
        SimulatedFullScreenAd? ad = _openAppAd;
        if (ad == null)
        {
            return;
        }
        ad.OnAdFullScreenContentClosed -= OnOpenAppClosed;
        ad.OnAdFullScreenContentFailed -= OnOpenAppFailed;
        ad.OnAdFullScreenContentOpened -= OnOpenAppOpened;
        ad.OnAdImpressionRecorded -= OnOpenAppImpression;
        ad.OnAdPaid -= OnOpenAppPaid;
        _openAppAd = null;
    }

    private void OnOpenAppClosed()
    {
        Log.Info("Closed app open ad");
        // The release must come first: it acts on whatever ad the field holds, so after an
        // answered load it would drop the new ad instead of the closed one.
        ReleaseOpenAppAd();
        LoadOpenAppAd();
    }

    private void OnOpenAppFailed(AdError error)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Failed to present the ad (reason: {0})", error.Message));
        // An ad that could not be presented is not shown again but replaced, like a closed one.
        // The attempt counter is left alone, since it counts failed loads only.
        ReleaseOpenAppAd();
        LoadOpenAppAd();
    }

    private void OnOpenAppOpened()
    {
        Log.Info("Displayed app open ad");
        AppsflyerManager.OnAppOpenAdsDisplayed();
    }

    private static void OnOpenAppImpression() => Log.Info("Recorded ad impression");

    private static void OnOpenAppPaid(AdValue value)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Received paid event. (currency: {0}, value: {1}", value.CurrencyCode, value.Value));
        FirebaseManager.OnAOAPaidEvent(value);
    }

    // ---- native --------------------------------------------------------------------------------

    /// <summary>One new request; its result goes only to the two handlers passed with it.</summary>
    public void RequestNativeAd(Action<SimulatedNativeAd> loadHandler, Action<AdError> loadFail)
    {
        // A new loader for each request keeps the answers for different views apart, and the
        // handlers go on before LoadAd so that an early answer is not lost. Nothing is retried
        // here: NativeAdView asks again itself after a failure.
        NativeAdLoader loader = _sdk.CreateNativeAdLoader(_configData.nativeAds);
        loader.OnNativeAdLoaded += loadHandler;
        loader.OnAdFailedToLoad += loadFail;
        loader.LoadAd();
        Log.Info("Reqest Native Ads");
    }

    // ---- the formats the mediation serves in this app ------------------------------------------

    public override void ShowInterstitial(string placement)
    {
        if (IsInterAdsReady())
        {
            _interstitialAd!.Show();
        }
    }

    public override void ShowRewardedAd(Action? successCallback, Action? failCallback, string adPlacement)
    {
        if (IsRewardAdsReady())
        {
            // The success callback is posted to the main thread, whichever thread the SDK calls
            // from. A null callback is handed on as null, so null is never posted.
            _rewardedAd!.Show(successCallback == null ? null : () => MainThread.Post(successCallback));
            return;
        }
        // Runs at once on the caller's thread, and only when no rewarded ad is loaded.
        failCallback?.Invoke();
    }

    public override bool IsInterAdsReady() => _interstitialAd != null;

    public override bool IsRewardAdsReady() => _rewardedAd != null;

    /// <summary>
    /// This and the next three overrides do nothing: the banner of this class comes from
    /// RequestBannerAd, and its MREC is driven by ShowMrec and HideMrec.
    /// </summary>
    public override void ShowBanner() { }

    public override void HideBanner() { }

    public override void ShowMaxMrec() { }

    public override void HideMaxMrec() { }

    /// <summary>
    /// Has no effect until RequestMrec has created the view.
    /// </summary>
    public void ShowMrec() => _bannerMrec?.Show();

    public void HideMrec() => _bannerMrec?.Hide();

    public void RequestAndLoadInterstitialAd()
    {
        Log.Info("Requesting Interstitial ad.");
        // The old ad is destroyed and the slot emptied before the request, so IsInterAdsReady
        // stays false until the new ad arrives.
        _interstitialAd?.Destroy();
        _interstitialAd = null;
        _sdk.LoadInterstitialAd("", (ad, error) =>
        {
            if (ad == null)
            {
                Log.Info(error != null ? "Admob Interstitial ad failed to load with error: " + error.Message : "Admob Interstitial ad failed to load.");
                _retryAttemptInter++;
                ReloadInterAfterFail(AdRetry.DelaySeconds(_retryAttemptInter)).Forget("interstitial reload");
                return;
            }
            Log.Info("Admob Interstitial ad loaded.");
            _retryAttemptInter = 0;
            _interstitialAd = ad;
            Attach(ad, "Admob Interstitial ad");
        });
    }

    public void RequestAndLoadRewardAd()
    {
        Log.Info("Requesting Reward ad.");
        _rewardedAd?.Destroy();
        _rewardedAd = null;
        _sdk.LoadRewardedAd(TEST_REWARDED_UNIT, (ad, error) =>
        {
            if (ad == null)
            {
                Log.Info(error != null ? "Admob Reward ad failed to load with error: " + error.Message : "Admob Reward ad failed to load.");
                _retryAttemptReward++;
                ReloadRewardAfterFail(AdRetry.DelaySeconds(_retryAttemptReward)).Forget("rewarded reload");
                return;
            }
            Log.Info("Admob Reward ad loaded.");
            _retryAttemptReward = 0;
            _rewardedAd = ad;
            Attach(ad, "Admob Reward ad");
        });
    }

    /// <summary>
    /// Adds logging only, so closing one of these ads starts no new load. The lambdas are not kept
    /// and cannot be removed later, so this is called just once for each loaded ad.
    /// </summary>
    private static void Attach(SimulatedFullScreenAd ad, string name)
    {
        ad.OnAdFullScreenContentOpened += () => Log.Info(name + " opening.");
        ad.OnAdFullScreenContentClosed += () => Log.Info(name + " closed.");
        ad.OnAdImpressionRecorded += () => Log.Info(name + " recorded an impression.");
        ad.OnAdFullScreenContentFailed += e => Log.Info(name + " failed to show with error: " + e.Message);
        ad.OnAdPaid += v => Log.Info(string.Format(CultureInfo.InvariantCulture, PaidFormat, name + " received a paid event.", v.CurrencyCode, v.Value));
    }

    public void RequestMrec()
    {
        // Every request, a retry included, builds a new view; the previous one is destroyed first
        // so that only one is held.
        _bannerMrec?.Destroy();
        _bannerMrec = _sdk.CreateBannerView(_configData.mrecID, AdFormat.Mrec);
        _bannerMrec.OnBannerAdLoaded += () =>
        {
            Log.Info("Mrec complete");
            _retryAttemptMrec = 0;
        };
        _bannerMrec.OnBannerAdLoadFailed += e =>
        {
            _retryAttemptMrec++;
            ReloadMrecAfterFail(AdRetry.DelaySeconds(_retryAttemptMrec)).Forget("MREC reload");
            Log.Info("Mrec fail  " + e.Code + " " + e.Message);
        };
        _bannerMrec.LoadAd();
    }

    public void RequestBannerAd()
    {
        DestroyBannerAd();
        SimulatedBannerView view = _bannerView = _sdk.CreateBannerView(TEST_BANNER_UNIT, AdFormat.Banner);
        view.OnBannerAdLoaded += () => Log.Info("Banner ad loaded.");
        // A failed banner is only logged; unlike the MREC it is not requested again.
        view.OnBannerAdLoadFailed += e => Log.Info("Banner ad failed to load with error: " + e.Message);
        view.OnAdImpressionRecorded += () => Log.Info("Banner ad recorded an impression.");
        view.OnAdClicked += () => Log.Info("Banner ad recorded a click.");
        view.OnAdFullScreenContentOpened += () => Log.Info("Banner ad opening.");
        view.OnAdFullScreenContentClosed += () => Log.Info("Banner ad closed.");
        view.OnAdPaid += v => Log.Info(string.Format(CultureInfo.InvariantCulture, PaidFormat, "Banner ad received a paid event.", v.CurrencyCode, v.Value));
        view.LoadAd();
    }

    /// <summary>
    /// Does nothing when there is no banner, so RequestBannerAd can call it before the first one
    /// exists.
    /// </summary>
    public void DestroyBannerAd()
    {
        _bannerView?.Destroy();
        _bannerView = null;
    }

    // ---- reloads -------------------------------------------------------------------------------

    public Task ReloadInterAfterFail(double delaySecs) => After(delaySecs, RequestAndLoadInterstitialAd);

    public Task ReloadRewardAfterFail(double delaySecs) => After(delaySecs, RequestAndLoadRewardAd);

    public Task ReloadMrecAfterFail(double delaySecs) => After(delaySecs, RequestMrec);

    public Task ReloadOpenAppAdAfterFail(double delaySecs) => After(delaySecs, LoadOpenAppAd);

    /// <summary>
    /// The shared wait behind the four reload methods. It moves to the main thread first, because a
    /// load's answer may come on another thread, and then waits in real time. If the new load fails
    /// too, its callback comes back here with a higher attempt count, so this class sets no limit
    /// on the number of retries.
    /// </summary>
    private async Task After(double delaySecs, Action load)
    {
        // Cancellation during the switch or the wait ends the task before load is reached.
        CancellationToken token = _disposeCancelSource.Token;
        await MainThread.Switch(token);
        await EngineTasks.DelayRealtime((float)delaySecs, token);
        load();
    }
}
