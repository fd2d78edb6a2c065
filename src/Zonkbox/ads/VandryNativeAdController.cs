using Zonkbox.Platform;

namespace Zonkbox.Ads;

/// <summary>
/// The native ad view inside the list tiles. With the ads switch off it never shows and never asks.
/// </summary>
public class VandryNativeAdController : NativeAdView
{
    /// <summary>The ad the view holds.</summary>
    public SimulatedNativeAd? ad
    {
        get => HeldAd;
        set => HeldAd = value;
    }

    protected override bool HonoursAdsSwitch => true;

    protected override bool GuardsLoadSteps => false;

    protected override bool HideFollowsQuitToken => false;
}
