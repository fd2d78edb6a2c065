namespace Zonkbox.Ads;

/// <summary>Which controller serves interstitial, rewarded, banner and MREC ads.</summary>
public enum Mediation
{
    MaxSDK = 0,
    Ironsource = 1,
}

/// <summary>Where the minimum time between two interstitials comes from.</summary>
public enum InterCappingType
{
    Custom = 0,
    Firebase = 1,
}
