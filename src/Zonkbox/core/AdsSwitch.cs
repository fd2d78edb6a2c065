using Engine.Storage;

namespace Zonkbox.Core;

/// <summary>The master ads switch: a stored setting, on unless set to 0, that the command line overrides for one run.</summary>
public static class AdsSwitch
{
    /// <summary>Stored-settings key: 0 shows no ads; absent or 1 shows them.</summary>
    public const string SETTING_KEY = "ShowAds";

    public static bool Resolve(bool? commandLine) => commandLine ?? StoredSettings.GetInt(SETTING_KEY, 1) != 0;
}
