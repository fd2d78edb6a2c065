namespace Zonkbox.Ads;

/// <summary>The mediation network's SDK key and ad unit ids (set by designers).</summary>
public sealed class MaxConfigData
{
    public string sdkKey = "";
    public string interAdUnitId = "";
    public string rewardAdUnitId = "";
    public string bannerAdUnitId = "";
    public string appOpenAdUnitId = "";
    public string mrecAdUnitId = "";
}

/// <summary>The ad network's unit ids of the MREC, the app-open ad and the native ads (set by designers).</summary>
public sealed class AdmobConfigData
{
    public string mrecID = "";
    public string openAppAdID = "";
    public string nativeAds = "";
}

/// <summary>Keys of a mediation this build has no controller for; nothing reads them.</summary>
public sealed class IronsourceConfigData
{
    public string sdkKeyAndroid = "";
    public string sdkKeyIOS = "";
}
