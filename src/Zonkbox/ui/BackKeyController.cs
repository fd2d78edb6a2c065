using Engine.Core;
using Engine.Input;

namespace Zonkbox.UI;

/// <summary>
/// Escape works as the back button of the panel on screen: the play panel first, then the sound
/// panel. An open timer list is closed first, and that is all the key does.
/// </summary>
public class BackKeyController : Component
{
    public MainController? main;

    // Reacts to a key only, and a key always runs a frame.
    protected override bool HasPendingWork => false;

    protected override void Update()
    {
        if (!Keyboard.GetKeyDown(KeyCode.Escape) || main == null)
        {
            return;
        }
        if (IsAlive(main.panelPlayController) && main.panelPlayController.touchZone?.timerDropdown is { IsExpanded: true } timer)
        {
            timer.Hide();
            return;
        }
        if (IsAlive(main.panelPlayController) && main.panelPlayController.panelPlay is { activeInHierarchy: true })
        {
            main.panelPlayController.ClickBackPanlePlay();
        }
        else if (main.panelChoseSound is { panelSound.activeInHierarchy: true } sound)
        {
            sound.ClickBackPanelSound();
        }
    }
}
