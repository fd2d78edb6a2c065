using Engine.Imaging;
using Zonkbox.Catalog;
using Zonkbox.Core;
using Zonkbox.Playback;

namespace Zonkbox.UI;

/// <summary>
/// Moves the user between the category, sound and play panels: the panel on screen plays its hide
/// animation, and the next one is shown once it has been deactivated.
/// </summary>
public class MainController : Singleton<MainController>
{
    public PanelChosePrankController? panelChosePrank;
    public PanelChoseSoundController? panelChoseSound;
    public PanelPlayController panelPlayController = null!;
    public SoundHolderController? soundHolderController;

    /// <summary>Held for the scene; the navigation does not use it.</summary>
    public PrankHolderController? prankHolderController;

    /// <summary>True when the play panel was opened from the hot or favourites list.</summary>
    public bool backToHome;

    protected override void Start() => panelChosePrank?.ShowPrankPanel();

    /// <summary>Sound panel → home screen.</summary>
    public void ShowPanelPrank() => HideSound(() => panelChosePrank?.ShowPrankPanel());

    /// <summary>Home screen → the sound panel of a category; the category is set at once.</summary>
    public void ShowPanelPrankSound(PrankType prankType)
    {
        HidePrank(() => panelChoseSound?.ShowPanelSound());
        SoundHolderController.Prank = prankType;
    }

    /// <summary>Sound panel → play panel for a sound.</summary>
    public void ShowPanelGamePlaySound(string nameSound, Sprite? icon, string sound, SoundRecord? scriptable)
    {
        PanelPlayController? play = Play;
        play?.SetUpPanelPlay(nameSound, icon, sound, scriptable);
        HideSound(() => play?.ShowPanelPlay());
    }

    /// <summary>Home screen (hot or favourites list) → play panel for a sound.</summary>
    public void ShowPanelHotLoveGamePlay(string nameSound, Sprite? icon, string sound, SoundRecord? scriptable)
    {
        PanelPlayController? play = Play;
        play?.SetUpPanelPlay(nameSound, icon, sound, scriptable);
        HidePrank(() => play?.ShowPanelPlay());
    }

    /// <summary>Play panel → home screen (true) or the sound panel (false).</summary>
    public void ShowPanelPlaySound(bool backToHome)
    {
        Action next = backToHome
            ? () => panelChosePrank?.ShowPrankPanel()
            : () => panelChoseSound?.ShowPanelSound();
        if (Play is { } play)
        {
            play.HidePanelPlay(next);
        }
        else
        {
            next();
        }
    }

    private PanelPlayController? Play => IsAlive(panelPlayController) ? panelPlayController : null;

    private void HidePrank(Action next)
    {
        if (panelChosePrank != null)
        {
            panelChosePrank.HidePrankPanel(next);
        }
        else
        {
            next();
        }
    }

    private void HideSound(Action next)
    {
        if (panelChoseSound != null)
        {
            panelChoseSound.HidePanelSound(next);
        }
        else
        {
            next();
        }
    }
}
