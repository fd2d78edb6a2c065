namespace Zonkbox.Platform;

/// <summary>The ad formats the simulated networks serve.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
    Mrec,
    AppOpen,
    Native,
}

/// <summary>What the mediation network delivers with an ad event.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, double Revenue, string WaterfallDescription);

/// <summary>What the networks deliver with a failed load or display.</summary>
public sealed record AdError(int Code, string Message, string MediatedNetworkErrorMessage = "", int MediatedNetworkErrorCode = 0,
    string WaterfallName = "", string WaterfallDescription = "", string NetworkResponses = "")
{
    public string CodeName => Code switch
    {
        204 => "NoFill",
        -5001 => "AdDisplayFailed",
        -1009 => "NoNetwork",
        _ => "Unspecified",
    };
}

/// <summary>A paid event of the ad network: an amount in micro-units of a currency.</summary>
public sealed record AdValue(long Value, string CurrencyCode);

/// <summary>One house ad of our own: what an ad of any format shows.</summary>
public sealed record HouseCreative(string Headline, string Body, string CallToAction, string Advertiser, string Emoji, string ColorHex);

/// <summary>How a full-screen ad ended on screen.</summary>
public readonly record struct FullScreenOutcome(bool RewardEarned, bool Clicked);

/// <summary>
/// Draws what the simulated networks "show". All calls come on the main thread; a full-screen ad
/// reports its end through the callback, on the main thread too.
/// </summary>
public interface IAdPresenter
{
    void ShowFullScreen(AdFormat format, HouseCreative creative, float countdownSeconds, Action<FullScreenOutcome> closed);

    /// <summary>Shows or replaces the banner or MREC view; <paramref name="clicked"/> runs (main thread) when the user taps it.</summary>
    void ShowPlacement(AdFormat format, HouseCreative creative, Action clicked);

    void HidePlacement(AdFormat format);
}

/// <summary>A presenter that draws nothing: a full-screen ad closes on the next frame without a reward.</summary>
public sealed class NoAdPresenter : IAdPresenter
{
    public void ShowFullScreen(AdFormat format, HouseCreative creative, float countdownSeconds, Action<FullScreenOutcome> closed) =>
        Engine.Routines.MainThread.Post(() => closed(default));

    public void ShowPlacement(AdFormat format, HouseCreative creative, Action clicked) { }

    public void HidePlacement(AdFormat format) { }
}
