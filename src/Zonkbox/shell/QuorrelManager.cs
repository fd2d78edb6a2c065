using Engine.Input;
using Engine.Logging;

namespace Quorrel;

/// <summary>
/// Host of the app's dialogs. The dialog template and the backend client come later; until then
/// every ask is written to the log and announced through <see cref="DialogRequested"/>.
/// </summary>
public class QuorrelManager : Zonkbox.Core.Singleton<QuorrelManager>
{
    /// <summary>When true, A asks for the rate dialog and S for the update dialog (a scene value).</summary>
    public bool m_TestMode;

    /// <summary>Raised with the operation's name for every ask.</summary>
    public event Action<string>? DialogRequested;

    protected override void Start() => Log.Info("QuorrelManager started (no backend client in this build)");

    // Reacts to keys only, and a key always runs a frame.
    protected override bool HasPendingWork => false;

    protected override void Update()
    {
        if (!m_TestMode)
        {
            return;
        }
        if (Keyboard.GetKeyDown(KeyCode.A))
        {
            ShowRatePopup();
        }
        if (Keyboard.GetKeyDown(KeyCode.S))
        {
            ShowUpdatePopup();
        }
    }

    public void ShowPrivacyDialog() => Ask(nameof(ShowPrivacyDialog));

    public void ShowConnectionDialog() => Ask(nameof(ShowConnectionDialog));

    public void ShowRatePopup() => Ask(nameof(ShowRatePopup));

    public void ShowUpdatePopup() => Ask(nameof(ShowUpdatePopup));

    public void ShowMessageDialog() => Ask(nameof(ShowMessageDialog));

    private void Ask(string dialog)
    {
        Log.Info(dialog);
        DialogRequested?.Invoke(dialog);
    }
}
