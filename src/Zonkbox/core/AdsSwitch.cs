using Engine.Storage;

namespace Zonkbox.Core;

/// <summary>The master ads switch: a stored setting, off unless set, that the command line overrides for one run.</summary>
public static class AdsSwitch
{
    /// <summary>Stored-settings key: 1 shows ads, anything else shows none.</summary>
    public const string SETTING_KEY = "ShowAds";

    public static bool Resolve(bool? commandLine) => commandLine ?? StoredSettings.GetInt(SETTING_KEY, 0) == 1;
}
