using Engine.Input;
using Engine.Logging;

namespace Quorrel;

/// <summary>
/// Host of the app's dialogs. When it starts it runs the backend client once (the connectivity
/// check, the configuration request, the reminder). Each ask is logged, announced through
/// <see cref="DialogRequested"/> and shown as a new copy of the dialog template.
/// </summary>
public class QuorrelManager : Zonkbox.Core.Singleton<QuorrelManager>
{
    /// <summary>When true, A asks for the rate dialog and S for the update dialog (a scene value).</summary>
    public bool m_TestMode;

    /// <summary>Raised with the operation's name for every ask.</summary>
    public event Action<string>? DialogRequested;

    /// <summary>The backend client's start-up sequence of this run (ends when its last step has run).</summary>
    public Task? ClientStartup { get; private set; }

    protected override void Start() => ClientStartup = QuorrelClient.Initialize();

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

    public void ShowPrivacyDialog() => Ask(nameof(ShowPrivacyDialog), PopupController.PopupType.PRIVACY);

    public void ShowConnectionDialog() => Ask(nameof(ShowConnectionDialog), PopupController.PopupType.CONNECTION_REQUIRED);

    public void ShowRatePopup() => Ask(nameof(ShowRatePopup), PopupController.PopupType.RATE);

    public void ShowUpdatePopup() => Ask(nameof(ShowUpdatePopup), PopupController.PopupType.UPDATE);

    public void ShowMessageDialog() => Ask(nameof(ShowMessageDialog), PopupController.PopupType.SIMPLE);

    private void Ask(string dialog, PopupController.PopupType type)
    {
        Log.Info(dialog);
        DialogRequested?.Invoke(dialog);
        GameUtils.ShowDialog(type);
    }
}
