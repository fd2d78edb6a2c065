namespace Quorrel;

/// <summary>File names and fixed values shared by the utility layer.</summary>
public static class PlayerPrefsConfig
{
    /// <summary>Appended to the private data folder.</summary>
    public const string PLAYER_DATA = "/player.quorrel";
    /// <summary>Appended to the private data folder.</summary>
    public const string MIRV_SETTINGS = "/settings.quorrel";
    public const string PLATFORM_ANDROID = "Android";
    public const string PLATFORM_IOS = "iOS";
    public const string PLATFORM_WEB = "Web";
    /// <summary>Lowest star rating that leads to the store page.</summary>
    public const int MINIMUM_RATE_SUBMIT = 4;
}
