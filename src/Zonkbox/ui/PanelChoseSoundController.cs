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

    public void ShowPanelSound()
    {
        ResetPanelSound();
        panelSound?.SetActive(true);
        backButton?.TweenScale(1f, showDuration).SetEase(showEase);
        if (textSound == null)
        {
            AfterTitleShown();
            return;
        }
        textSound.TweenScale(1f, showDuration).SetEase(showEase).OnComplete(AfterTitleShown);
    }

    private void AfterTitleShown()
    {
        EventManager.Instance?.ShowSound();
        string title = textSound?.gameObject.GetComponent<Label>()?.text ?? "";
        FirebaseManager.Instance?.SendNormalEvent(title + CLICK_SUFFIX);
    }

    /// <summary>Hides the panel; <paramref name="callback"/> runs once, after the panel has been deactivated.</summary>
    public void HidePanelSound(Action? callback = null)
    {
        EventManager.Instance?.HideSound();
        backButton?.TweenScale(0f, hideDuration).SetEase(hideEase);
        if (textSound == null)
        {
            Finish();
            return;
        }
        textSound.TweenScale(0f, hideDuration).SetEase(hideEase).OnComplete(Finish);

        void Finish()
        {
            panelSound?.SetActive(false);
            callback?.Invoke();
        }
    }

    /// <summary>The back button: counts the tap and returns to the home screen.</summary>
    public void ClickBackPanelSound()
    {
        AutoGenerateController.CountClick++;
        MainController.Instance?.ShowPanelPrank();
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
