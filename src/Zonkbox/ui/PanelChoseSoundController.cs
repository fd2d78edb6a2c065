using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Zonkbox.Analytics;
using Zonkbox.Catalog;
using Zonkbox.Core;

namespace Zonkbox.UI;

/// <summary>
/// The sound panel: its title and back button pop in on show and out on hide. Activating the
/// panel rebuilds the sound list; the analytics event of the category is sent once it has appeared.
/// </summary>
public class PanelChoseSoundController : Component
{
    public const string CLICK_SUFFIX = "_Click";

    public float showDuration = DesignValues.SHOW_SECONDS;
    public float hideDuration = DesignValues.HIDE_SECONDS;
    public Ease showEase = DesignValues.SHOW_EASE;
    public Ease hideEase = DesignValues.HIDE_EASE;
    public GameObject? panelSound;

    /// <summary>The title; its label is the sound list's title label.</summary>
    public RectTransform? textSound;

    public RectTransform? backButton;

    private readonly PanelMotion _motion = new();

    /// <summary>Shows the panel; <paramref name="whenShown"/> runs once its title is in.</summary>
    public void ShowPanelSound(Action? whenShown = null)
    {
        ResetPanelSound();
        _motion.Show(panelSound, [], whenShown,
            () =>
            {
                _motion.Pop(backButton, 1f, showDuration, showEase);
                return _motion.Pop(textSound, 1f, showDuration, showEase);
            },
            () =>
            {
                EventManager.Instance?.ShowSound();
                string title = textSound?.gameObject.GetComponent<Label>()?.text ?? "";
                FirebaseManager.Instance?.SendNormalEvent(title + CLICK_SUFFIX);
                return null;
            });
    }

    /// <summary>Hides the panel; <paramref name="callback"/> runs once, after the panel has been deactivated.</summary>
    public void HidePanelSound(Action? callback = null)
    {
        _motion.Hide(panelSound, callback, callbackFirst: false, () =>
        {
            EventManager.Instance?.HideSound();
            _motion.Pop(backButton, 0f, hideDuration, hideEase);
            return _motion.Pop(textSound, 0f, hideDuration, hideEase);
        });
    }

    /// <summary>The back button: counts the tap and returns to the home screen.</summary>
    public void ClickBackPanelSound()
    {
        MainController? main = MainController.Instance;
        // Already on the way home: a second tap is no second move and no second click.
        if (main != null && !main.Accepts(AppScreen.Home))
        {
            return;
        }
        AutoGenerateController.CountClick++;
        main?.ShowPanelPrank();
    }

    private void ResetPanelSound()
    {
        if (textSound != null)
        {
            textSound.localScale = Vector3.Zero;
        }
        if (backButton != null)
        {
            backButton.localScale = Vector3.Zero;
        }
    }
}
