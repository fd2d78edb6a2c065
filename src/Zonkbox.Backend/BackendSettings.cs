namespace Zonkbox.Backend;

/// <summary>
/// What the service answers, from the "Backend" section of "backend-settings.json" beside it or the
/// command line ("--Backend:VersionCode 10001").
/// </summary>
public sealed class BackendSettings
{
    /// <summary>The published version code; 0: none published.</summary>
    public int VersionCode { get; set; }

    public string AdType { get; set; } = "max";
    public string AdGameId { get; set; } = "";
    public string AdFullscreenId { get; set; } = "";
    public string AdRewardId { get; set; } = "";

    public double InterAdsCapping { get; set; } = 15.0;
    public string AfkInter { get; set; } = "on";
    public double AfkInterTimer { get; set; } = 12.0;

    /// <summary>When above 0, "/remote-config" answers 429 with this many seconds in Retry-After.</summary>
    public int ThrottleSeconds { get; set; }
}
