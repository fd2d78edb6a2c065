namespace Zonkbox.Ads;

/// <summary>A mediation controller: one ad network behind the ad manager. A plain object owned by
/// the manager; implementations set <see cref="_isInit"/> and raise <see cref="onMediationInitComplete"/>
/// once their network is ready.</summary>
public abstract class AdController
{
    protected bool _isShowingNormalAd;
    protected bool _isInit;
    protected Action? _rewardedSuccessCallback;
    protected Action? _rewardFailedCallback;
    protected string _currentAdRewardPlacement;

    protected AdController()
    {
        _currentAdRewardPlacement = string.Empty;
    }

    /// <summary>True while a full-screen ad of this controller is on screen.</summary>
    public bool IsShowingNormalAd => _isShowingNormalAd;

    public bool IsInit => _isInit;

    public event Action<bool>? onRewardAdLoadedStateChange;

    public event Action? onMediationInitComplete;

    public abstract void Init();

    public abstract void ShowInterstitial(string placement);

    public abstract void ShowRewardedAd(Action? successCallback, Action? failCallback, string adPlacement);

    public abstract bool IsRewardAdsReady();

    public abstract bool IsInterAdsReady();

    public abstract void ShowBanner();

    public abstract void HideBanner();

    public abstract void ShowMaxMrec();

    public abstract void HideMaxMrec();

    /// <summary>
    /// True when this run shows ads. With the switch off the networks still start (the start-up
    /// waits for them), but no ad is loaded, shown or counted.
    /// </summary>
    protected static bool AdsWanted => Zonkbox.Core.GameManager.Instance is { _isShowAds: true };

    protected void RaiseMediationInitComplete() => onMediationInitComplete?.Invoke();

    protected void RaiseRewardAdLoadedStateChange(bool ready) => onRewardAdLoadedStateChange?.Invoke(ready);
}
