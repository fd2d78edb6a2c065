using Zonkbox.Platform;

namespace Zonkbox.Analytics;

/// <summary>
/// The ad funnel for the attribution service: one named in-app event per moment, without values.
/// Stateless, so any thread that delivers an ad event may call it.
/// </summary>
public static class AppsflyerManager
{
    public static void OnInterAdEligible() => FireCustomEvent("af_inters_ad_eligible");

    public static void OnInterAdCalled() => FireCustomEvent("af_inters_api_called");

    public static void OnInterAdDisplayed() => FireCustomEvent("af_inters_displayed");

    public static void OnRewardAdEligible() => FireCustomEvent("af_rewarded_ad_eligible");

    public static void OnRewardAdCalled() => FireCustomEvent("af_rewarded_api_called");

    public static void OnRewardAdDisplayed() => FireCustomEvent("af_rewarded_displayed");

    public static void OnRewardAdCompleted() => FireCustomEvent("af_rewarded_ad_completed");

    public static void OnAppOpenAdsDisplayed() => FireCustomEvent("af_aoa_ad_displayed");

    public static void FireCustomEvent(string e) => AttributionService.SendEvent(e ?? "", null);
}
