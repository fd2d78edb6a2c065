using Engine.Core;
using Engine.Input;

namespace Zonkbox.UI;

/// <summary>
/// Escape works as the back button of the screen the user is on or on the way to: the play panel's,
/// else the sound panel's; on the home screen it does nothing. An open timer list is closed first,
/// and that is all the key does.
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
        // A full-screen ad has the keys: back closes it once it may be closed, and reaches nothing beneath.
        if (Zonkbox.Ads.FullScreenHouseAd.Active is { } ad)
        {
            ad.Close();
            return;
        }
        bool play = IsAlive(main.panelPlayController);
        if (play && main.panelPlayController.touchZone?.timerDropdown is { IsExpanded: true } timer)
        {
            timer.Hide();
            return;
        }
        // Mid-move the key belongs to the screen that is coming, as a tap on its back button would.
        switch (main.Target)
        {
            case AppScreen.Play when play:
                main.panelPlayController.ClickBackPanlePlay();
                break;
            case AppScreen.Sounds when main.panelChoseSound != null:
                main.panelChoseSound.ClickBackPanelSound();
                break;
        }
    }
}
