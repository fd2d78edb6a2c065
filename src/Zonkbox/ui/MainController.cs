using Engine.Imaging;
using Zonkbox.Catalog;
using Zonkbox.Core;
using Zonkbox.Playback;

namespace Zonkbox.UI;

/// <summary>
/// Moves the user between the category, sound and play panels: the panel on screen plays its hide
/// animation, and the next one is shown once it has been deactivated. Every move and every change
/// of the home screen's page goes through one <see cref="ScreenSwitch"/>, so quick taps queue up
/// rather than leave two screens live.
/// </summary>
public class MainController : Singleton<MainController>, IScreenPanels
{
    public PanelChosePrankController? panelChosePrank;
    public PanelChoseSoundController? panelChoseSound;
    public PanelPlayController panelPlayController = null!;
    public SoundHolderController? soundHolderController;

    /// <summary>Held for the scene; the navigation does not use it.</summary>
    public PrankHolderController? prankHolderController;

    /// <summary>True when the play panel was opened from the hot or favourites list.</summary>
    public bool backToHome;

    private ScreenSwitch? _switch;

    private ScreenSwitch Switch => _switch ??= new ScreenSwitch(this);

    /// <summary>Where the last accepted request leads: the screen the user will see.</summary>
    public AppScreen Target => Switch.Target;

    /// <summary>False when <paramref name="screen"/> is already where the navigation is going: the tap is no move and counts no click.</summary>
    public bool Accepts(AppScreen screen) => Switch.Accepts(screen);

    /// <summary>Whether the play panel's back button would move now (to home or to the sound list, as <see cref="backToHome"/> says).</summary>
    public bool AcceptsBackFromPlay => Accepts(backToHome ? AppScreen.Home : AppScreen.Sounds);

    protected override void Start() => Switch.Start(AppScreen.Home);

    /// <summary>Sound panel → home screen.</summary>
    public void ShowPanelPrank() => Switch.Go(AppScreen.Home);

    /// <summary>Home screen → the sound panel of a category; the category is set as the move starts.</summary>
    public void ShowPanelPrankSound(PrankType prankType) =>
        Switch.Go(AppScreen.Sounds, () => SoundHolderController.Prank = prankType);

    /// <summary>Sound panel → play panel for a sound.</summary>
    public void ShowPanelGamePlaySound(string nameSound, Sprite? icon, string sound, SoundRecord? scriptable) =>
        Switch.Go(AppScreen.Play, () => Play?.SetUpPanelPlay(nameSound, icon, sound, scriptable));

    /// <summary>Home screen (hot or favourites list) → play panel for a sound.</summary>
    public void ShowPanelHotLoveGamePlay(string nameSound, Sprite? icon, string sound, SoundRecord? scriptable) =>
        Switch.Go(AppScreen.Play, () => Play?.SetUpPanelPlay(nameSound, icon, sound, scriptable));

    /// <summary>Play panel → home screen (true) or the sound panel (false).</summary>
    public void ShowPanelPlaySound(bool backToHome) => Switch.Go(backToHome ? AppScreen.Home : AppScreen.Sounds);

    /// <summary>
    /// A tab's page change, in turn with the moves: run at once when nothing moves, else when the
    /// running move ends; <paramref name="change"/> calls its argument when its page is in. False
    /// when the home screen is on its way out: it brings the selected page along when it is back.
    /// </summary>
    public bool ChangeHomePage(Action<Action> change) => Switch.ChangePage(change);

    private PanelPlayController? Play => IsAlive(panelPlayController) ? panelPlayController : null;

    bool IScreenPanels.IsActive(AppScreen screen) => screen switch
    {
        AppScreen.Home => panelChosePrank?.panelPrank is { activeSelf: true },
        AppScreen.Sounds => panelChoseSound?.panelSound is { activeSelf: true },
        _ => Play?.panelPlay is { activeSelf: true },
    };

    void IScreenPanels.Show(AppScreen screen, Action shown)
    {
        switch (screen)
        {
            case AppScreen.Home when panelChosePrank != null:
                panelChosePrank.ShowPrankPanel(shown);
                break;
            case AppScreen.Sounds when panelChoseSound != null:
                panelChoseSound.ShowPanelSound(shown);
                break;
            case AppScreen.Play when Play is { } play:
                play.ShowPanelPlay(shown);
                break;
            default:
                shown();
                break;
        }
    }

    void IScreenPanels.Hide(AppScreen screen, Action hidden)
    {
        switch (screen)
        {
            case AppScreen.Home when panelChosePrank != null:
                panelChosePrank.HidePrankPanel(hidden);
                break;
            case AppScreen.Sounds when panelChoseSound != null:
                panelChoseSound.HidePanelSound(hidden);
                break;
            case AppScreen.Play when Play is { } play:
                play.HidePanelPlay(hidden);
                break;
            default:
                hidden();
                break;
        }
    }
}
