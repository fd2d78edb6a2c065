using Engine.Core;

namespace Zonkbox;

/// <summary>A mediation controller: one ad network behind the ad manager.</summary>
public abstract class AdController : Component
{
    public abstract void Init();

    public abstract void ShowInterstitial(string placement);

    public abstract void ShowRewardedAd(string placement);

    public abstract bool IsRewardAdsReady();

    public abstract bool IsInterAdsReady();

    public abstract void ShowBanner();

    public abstract void HideBanner();

    public abstract void ShowMaxMrec();

    public abstract void HideMaxMrec();
}
