namespace Quorrel;

/// <summary>The settings record; its field names and order are those of the settings file.</summary>
public class MirvGameConfig
{
    public string notificationTitle;
    public string notificationDesc;
    public bool isInternetConnectionRequired;

    public MirvGameConfig()
    {
        notificationTitle = "We miss you, hero";
        notificationDesc = "Come back and fight!!";
        isInternetConnectionRequired = false;
    }

    public MirvGameConfig(MirvGameConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        notificationTitle = config.notificationTitle;
        notificationDesc = config.notificationDesc;
        isInternetConnectionRequired = config.isInternetConnectionRequired;
    }
}
