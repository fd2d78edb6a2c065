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

    private readonly PanelMotion _motion = new();

    /// <summary>Shows the panel; <paramref name="whenShown"/> runs once the tab bar is in (the icons still pop).</summary>
    public void ShowPrankPanel(Action? whenShown = null)
    {
        ResetPrankPanel();
        _motion.Show(panelPrank, [], () =>
        {
            // A love tab chosen while the panel was away still owes its empty-list notice.
            menuBanner?.gameObject.GetComponent<BannerHomeController>()?.ShowOwedNotice();
            whenShown?.Invoke();
        },
        () =>
        {
            _motion.Pop(textPrank, 1f, showDuration, showEase);
            return _motion.Pop(menuBanner, 1f, showDuration, showEase);
        },
        () =>
        {
            EventManager? events = EventManager.Instance;
            events?.ShowPrank();
            events?.ShowHot();
            events?.ShowLove();
            _motion.Pop(iconHome, 1f, showDuration, showEase);
            _motion.Pop(iconHot, 1f, showDuration, showEase, ICON_STAGGER);
            _motion.Pop(iconLove, 1f, showDuration, showEase, 2 * ICON_STAGGER);
            return null;
        });
    }

    /// <summary>Hides the panel; <paramref name="callback"/> runs once, after the panel has been deactivated.</summary>
    public void HidePrankPanel(Action? callback = null)
    {
        _motion.Hide(panelPrank, callback, callbackFirst: false, () =>
        {
            _motion.Pop(textPrank, 0f, hideDuration, hideEase);
            EventManager? events = EventManager.Instance;
            events?.HidePrank();
            events?.HideHot();
            events?.HideLove();
            return _motion.Pop(menuBanner, 0f, hideDuration, hideEase);
        });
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
