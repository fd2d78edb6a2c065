/*
 * Supplies the notification texts and connection flag that GameUtils.LoadSDKSettings lays over the
 * built-in defaults when no usable settings file exists.
 */
namespace Quorrel;

/// <summary>The designer-set settings asset (resource path "MirvGameConfig").</summary>
public class MirvGameConfigSO
{
    public const string RESOURCE_PATH = "MirvGameConfig";

    public string notificationTitle = "We miss you!";
    public string notificationDesc = "Come back! Come back! Come back!";
    public bool isInternetConnectionRequired;
    public string SDKVersion = "v0.1.6.7";
}
