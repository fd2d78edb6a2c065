namespace Quorrel;

/// <summary>Host of the app's dialogs.</summary>
public class QuorrelManager : Zonkbox.Singleton<QuorrelManager>
{
    public void ShowPrivacyDialog() { }

    public void ShowConnectionDialog() { }

    public void ShowRatePopup() { }
}
