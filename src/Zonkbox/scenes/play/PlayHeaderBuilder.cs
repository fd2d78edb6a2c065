/*
 * Builds the play panel's top row and hands its parts to the controller. Build makes the two
 * buttons with RoundButton, puts pictures on them with Glyph, and stretches the title between
 * them. Everything is anchored to the panel's top edge and sized from PlayPanelStyle, so the three
 * stay level. Clicks go straight to the controller's handlers, and the last step stores the
 * transforms and the burst in its fields.
 */
using System.Numerics;
using Engine.Core;
using Engine.Imaging;
using Engine.Text;
using Engine.UI;
using static Zonkbox.Scenes.Play.PlayPanelStyle;
using Zonkbox.Playback;
using Zonkbox.UI.Helpers;

namespace Zonkbox.Scenes.Play;

/// <summary>The play panel's top row: back button, title, love button with its heart burst.</summary>
internal static class PlayHeaderBuilder
{
    public static void Build(GameObject panel, PanelPlayController controller)
    {
        var back = RoundButton(panel, "backButton", new Vector2(0, 1), new Vector2(ButtonInset + RoundButtonSize / 2, -(HeaderTop + RoundButtonSize / 2)));
        Glyph(back.gameObject, "icon", UiIcon.BackArrow, Ink, 0.5f);
        back.onClick.AddListener(controller.ClickBackPanlePlay);

        Label title = UiFactory.CreateLabel(panel, "textPlay", "", TitleSize, Ink, TextAnchor.MiddleCenter, bold: true);
        title.wrap = false;
        title.overflow = TextOverflow.Ellipsis;
        // Between the two round buttons, whatever the column's width.
        RectTransform titleRect = title.transform;
        // Anchored to both top corners, so the title's width follows the panel and sizeDelta.x is
        // a difference from it.
        titleRect.anchorMin = new Vector2(0, 1);
        titleRect.anchorMax = new Vector2(1, 1);
        titleRect.pivot = new Vector2(0.5f, 0.5f);
        // Each side gives up inset, button and a gap of 24: 44 + 140 + 24 = 208, so a panel 1080
        // wide leaves a title of 664.
        titleRect.sizeDelta = new Vector2(-2 * (ButtonInset + RoundButtonSize + 24), RoundButtonSize);
        titleRect.anchoredPosition = new Vector2(0, -(HeaderTop + RoundButtonSize / 2));

        var love = RoundButton(panel, "loveButton", new Vector2(1, 1), new Vector2(-(ButtonInset + RoundButtonSize / 2), -(HeaderTop + RoundButtonSize / 2)));
        // The first child is the filled heart: shown means the sound is a favourite.
        Glyph(love.gameObject, "heartFilled", UiIcon.HeartFilled, Heart, 0.52f).gameObject.SetActive(false);
        // Must be created after the filled heart, which has to stay child 0. It starts active, so
        // a sound that is no favourite still shows a heart.
        Glyph(love.gameObject, "heartOutline", UiIcon.HeartOutline, Heart, 0.52f);
        love.onClick.AddListener(controller.ClickLovePanelPlay);
        // The love button counts no click of its own; its presses count towards the interstitial like the other taps.
        love.gameObject.AddComponent<PointerClickEvent>();

        var burstObject = new GameObject("heartTouch", panel);
        // Uses the love button's own anchor, because its anchoredPosition is copied and means the
        // same point only from there.
        burstObject.transform.SetAnchored(new Vector2(1, 1), love.transform.anchoredPosition, new Vector2(10, 10));
        var burst = burstObject.AddComponent<ParticleBurst>(p =>
        {
            p.sprite = UiIcons.Get(UiIcon.HeartFilled, 96, HeartBurst.ToSKColor());
            p.burstCount = 14;
            p.minSpeed = 420;
            p.maxSpeed = 900;
            p.gravity = 1100;
            p.minLifetime = 0.55f;
            p.maxLifetime = 0.85f;
            p.minSize = 36;
            p.maxSize = 64;
        });

        controller.backButton = back.transform;
        controller.textPlay = title.transform;
        controller.loveButton = love.transform;
        controller.heartTouch = burst;
    }

    /// <summary>
    /// The position is the button's centre measured from the anchor, with negative y going down:
    /// the back button gets (114, -126).
    /// </summary>
    private static Button RoundButton(GameObject parent, string name, Vector2 anchor, Vector2 position)
    {
        Image disc = UiFactory.CreateImage(parent, name, Card, 1000);
        disc.shadow = CardShadow;
        disc.transform.SetAnchored(anchor, position, new Vector2(RoundButtonSize, RoundButtonSize));
        return disc.gameObject.AddComponent<Button>();
    }

    /// <summary>
    /// The share is the part of the parent's width and height that the picture spans.
    /// </summary>
    internal static Image Glyph(GameObject parent, string name, UiIcon icon, Color color, float share)
    {
        Image image = UiFactory.CreateImage(parent, name, Color.white, 0, UiFactory.Icon(icon, color, 160));
        // Presses must land on the disc, which carries the Button.
        image.raycastTarget = false;
        image.preserveAspect = true;
        // A share of 0.5 gives anchors 0.25 to 0.75, so 70 of the 140 button; the zero sizeDelta
        // below adds nothing to that.
        image.transform.anchorMin = new Vector2(0.5f - share / 2);
        image.transform.anchorMax = new Vector2(0.5f + share / 2);
        image.transform.sizeDelta = Vector2.Zero;
        return image;
    }
}
