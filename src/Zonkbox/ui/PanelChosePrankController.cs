using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Zonkbox.Core;

namespace Zonkbox.UI;

/// <summary>
/// The category panel (the home screen): its title, tab bar and tab icons pop in on show and out
/// on hide; the tiles of all three lists are told to follow through the event bus.
/// </summary>
public class PanelChosePrankController : Component
{
    /// <summary>Delay between the home, hot and love icons popping in.</summary>
    public const float ICON_STAGGER = 0.1f;

    public float showDuration = DesignValues.SHOW_SECONDS;
    public float hideDuration = DesignValues.HIDE_SECONDS;
    public Ease showEase = DesignValues.SHOW_EASE;
    public Ease hideEase = DesignValues.HIDE_EASE;
    public GameObject? panelPrank;
    public RectTransform? textPrank;
    public RectTransform? menuBanner;
    public RectTransform? iconHome;
    public RectTransform? iconHot;
    public RectTransform? iconLove;

    public void ShowPrankPanel()
    {
        ResetPrankPanel();
        panelPrank?.SetActive(true);
        textPrank?.TweenScale(1f, showDuration).SetEase(showEase);
        if (menuBanner == null)
        {
            AfterMenuShown();
            return;
        }
        menuBanner.TweenScale(1f, showDuration).SetEase(showEase).OnComplete(AfterMenuShown);
    }

    private void AfterMenuShown()
    {
        EventManager? events = EventManager.Instance;
        events?.ShowPrank();
        events?.ShowHot();
        events?.ShowLove();
        iconHome?.TweenScale(1f, showDuration).SetEase(showEase);
        iconHot?.TweenScale(1f, showDuration).SetEase(showEase).SetDelay(ICON_STAGGER);
        iconLove?.TweenScale(1f, showDuration).SetEase(showEase).SetDelay(2 * ICON_STAGGER);
    }

    /// <summary>Hides the panel; <paramref name="callback"/> runs once, after the panel has been deactivated.</summary>
    public void HidePrankPanel(Action? callback = null)
    {
        textPrank?.TweenScale(0f, hideDuration).SetEase(hideEase);
        EventManager? events = EventManager.Instance;
        events?.HidePrank();
        events?.HideHot();
        events?.HideLove();
        if (menuBanner == null)
        {
            Finish();
            return;
        }
        menuBanner.TweenScale(0f, hideDuration).SetEase(hideEase).OnComplete(Finish);

        void Finish()
        {
            panelPrank?.SetActive(false);
            callback?.Invoke();
        }
    }

    private void ResetPrankPanel()
    {
        foreach (RectTransform? rt in new[] { textPrank, menuBanner, iconHome, iconHot, iconLove })
        {
            if (rt != null)
            {
                rt.localScale = Vector3.Zero;
            }
        }
    }
}
