/*
 * Answers the controller's calls from the switches of a StandInAdNetwork. Init reaches
 * OnNetworkReady through the network's event or, when the network is already initialised,
 * directly. An ad counts as ready only once that has happened and its switch is on; showing it
 * turns the switch off, and nothing here turns it on again.
 */
using Zonkbox.Core;
using Zonkbox.Platform;
namespace Zonkbox.Ads;

/// <summary>The mediation controller of this build: no ad SDK, only the stand-in network's switches.
/// An interstitial or rewarded ad "shown" here closes at once.</summary>
public sealed class StandInMediationController : AdController
{
    private readonly StandInAdNetwork _network;

    public StandInMediationController(StandInAdNetwork network)
    {
        _network = network ?? throw new ArgumentNullException(nameof(network));
    }

    public override void Init()
    {
        // Subscribed first, so a completion raised inside CompleteInit is heard.
        _network.InitCompleted += OnNetworkReady;
        if (_network.InitializesAtOnce)
        {
            _network.CompleteInit();
        }
        else if (_network.IsInitialised)
        {
            OnNetworkReady();
        }
    }

    private void OnNetworkReady()
    {
        _network.InitCompleted -= OnNetworkReady;
        // Keeps completion to one announcement, even if Init is called again.
        if (_isInit)
        {
            return;
        }
        _isInit = true;
        RaiseMediationInitComplete();
    }

    public override void ShowInterstitial(string placement)
    {
        _network.Record("ShowInterstitial");
        _network.InterstitialReady = false;
    }

    /// <summary>
    /// The failure callback runs last and on the caller's own thread, before this method returns,
    /// when the switch is already off and listeners have been told.
    /// </summary>
    public override void ShowRewardedAd(Action? successCallback, Action? failCallback, string adPlacement)
    {
        _network.Record("ShowRewardedAd");
        _currentAdRewardPlacement = adPlacement ?? string.Empty;
        _network.RewardedReady = false;
        RaiseRewardAdLoadedStateChange(false);
        // Nobody watched anything, so no reward was earned.
        failCallback?.Invoke();
    }

    public override bool IsRewardAdsReady() => _isInit && _network.RewardedReady;

    public override bool IsInterAdsReady() => _isInit && _network.InterstitialReady;

    public override void ShowBanner() => _network.Record("ShowBanner");

    public override void HideBanner() => _network.Record("HideBanner");

    public override void ShowMaxMrec()
    {
        if (GameManager.Instance is { _isShowAds: true })
        {
            _network.Record("ShowMaxMrec");
        }
    }

    public override void HideMaxMrec() => _network.Record("HideMaxMrec");
}
