using Zonkbox.Platform;

namespace Zonkbox.Ads;

/// <summary>
/// The same native ad view for an ad placed directly in a scene (no flow of the app places one): it
/// shows its ad whatever the ads switch says, takes a new ad under a guard for a missing part, and a
/// re-activation or destruction also cancels its pending hide step.
/// </summary>
public class NativeAdObject : NativeAdView
{
    /// <summary>The ad the view holds.</summary>
    public SimulatedNativeAd? _ad
    {
        get => HeldAd;
        set => HeldAd = value;
    }

    protected override bool HonoursAdsSwitch => false;

    protected override bool GuardsLoadSteps => true;

    protected override bool HideFollowsQuitToken => true;
}
