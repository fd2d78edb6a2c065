/*
 * Builds the object trees of the two house-ad strips, banner and MREC, from a creative, with sizes
 * and colours taken from HouseAdLook. Banner and Mrec both start with Strip, which lays a bar
 * along the bottom of the canvas; they then centre a card on it, make the card the click target
 * and fill it with the icon, texts, ad mark and call-to-action pill. No state is kept: the caller
 * gets the strip, and the click action is the link back.
 */
using System.Numerics;
using Engine.Core;
using Engine.Text;
using Engine.UI;
using Zonkbox.Platform;

namespace Zonkbox.Ads;

/// <summary>The banner and MREC house ads, each a full-width strip anchored to the bottom of the window.</summary>
internal static class PlacementViews
{
    /// <summary>
    /// The MREC strip adds its margin above and below the card. The banner strip adds none, because
    /// Banner makes its card lower than the strip instead.
    /// </summary>
    public static float StripHeight(AdFormat format) =>
        format == AdFormat.Mrec ? HouseAdLook.MrecSize.Y + 2 * HouseAdLook.MrecMargin : HouseAdLook.BannerSize.Y;

    /// <summary>The most of the window's height the view's strip may take.</summary>
    public static float MaxShareOfWindow(AdFormat format) => format == AdFormat.Mrec ? 0.4f : 0.12f;

    /// <summary>
    /// These must match the object names that Banner and Mrec give their cards, so a rename has to
    /// be made in both places.
    /// </summary>
    public static string CardName(AdFormat format) => format == AdFormat.Mrec ? "mrecCard" : "bannerCard";

    private static GameObject Strip(GameObject canvas, string name, float height)
    {
        Image strip = UiFactory.CreateImage(canvas, name, HouseAdLook.StripBackground);
        // Anchors at both lower corners with a width delta of 0 keep the strip as wide as the
        // canvas, and the bottom pivot makes its height grow upwards from the lower edge.
        strip.transform.anchorMin = new Vector2(0, 0);
        strip.transform.anchorMax = new Vector2(1, 0);
        strip.transform.pivot = new Vector2(0.5f, 0);
        strip.transform.sizeDelta = new Vector2(0, height);
        strip.transform.anchoredPosition = Vector2.Zero;
        Image line = UiFactory.CreateImage(strip.gameObject, "stripLine", HouseAdLook.StripLine);
        line.raycastTarget = false;
        line.transform.StretchTop(0, 2);
        return strip.gameObject;
    }

    private static void Clickable(GameObject go, Action clicked) =>
        go.AddComponent<Button>().onClick.AddListener(() => clicked());

    /// <summary>960 × 150: icon, headline and one line of body, a call-to-action pill, the ad mark.</summary>
    public static GameObject Banner(GameObject canvas, HouseCreative c, Action clicked)
    {
        GameObject strip = Strip(canvas, "bannerAd", HouseAdLook.BannerSize.Y);
        Image card = UiFactory.CreateImage(strip, "bannerCard", HouseAdLook.Accent(c).WithAlpha(0.12f), 18);
        // In a strip 150 high the card is 130 high, which leaves 10 above and below it.
        card.transform.SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, HouseAdLook.BannerSize - new Vector2(0, 20));
        Clickable(card.gameObject, clicked);
        GameObject body = card.gameObject;
        HouseAdLook.Icon(body, c, new Vector2(0, 0.5f), new Vector2(70, 0), 100);
        Label headline = UiFactory.CreateLabel(body, "bannerHeadline", c.Headline, 36, HouseAdLook.Ink, TextAnchor.MiddleLeft, bold: true);
        // The offsets are left, top, right and bottom. The right 280 clears the pill, which covers
        // 15 to 265 from the card's right edge (centre 140, width 250); the left 192 leaves room
        // for the ad mark centred at 161.
        headline.transform.Stretch(192, 14, 280, 60);
        headline.wrap = false;
        headline.overflow = TextOverflow.Ellipsis;
        Label line = UiFactory.CreateLabel(body, "bannerBody", c.Body, 26, HouseAdLook.SoftInk, TextAnchor.MiddleLeft);
        line.transform.Stretch(140, 66, 280, 14);
        line.wrap = false;
        line.overflow = TextOverflow.Ellipsis;
        Cta(body, c, new Vector2(1, 0.5f), new Vector2(-140, 0), new Vector2(250, 80), 28);
        HouseAdLook.AdMark(body, new Vector2(0, 1), new Vector2(161, -40), 28);
        return strip;
    }

    /// <summary>900 × 750: a picture panel of the creative, headline, body, advertiser and the call to action.</summary>
    public static GameObject Mrec(GameObject canvas, HouseCreative c, Action clicked)
    {
        GameObject strip = Strip(canvas, "mrecAd", StripHeight(AdFormat.Mrec));
        Color accent = HouseAdLook.Accent(c);
        Image card = UiFactory.CreateImage(strip, "mrecCard", Color.white, 28);
        card.outlineWidth = 2;
        card.outlineColor = HouseAdLook.StripLine;
        card.transform.SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, HouseAdLook.MrecSize);
        Clickable(card.gameObject, clicked);
        GameObject body = card.gameObject;
        Image hero = UiFactory.CreateImage(body, "mrecHero", accent, 28);
        hero.gradientColor = accent.WithAlpha(0.55f);
        hero.raycastTarget = false;
        // Measured from the top of a card 750 high, the picture takes 0 to 380, the headline 400
        // to 470 and the body 474 to 564, and the pill starts at 750 - 75 - 48 = 627. Making one
        // part taller means moving those below it.
        hero.transform.StretchTop(0, 380);
        HouseAdLook.Icon(hero.gameObject, c, new Vector2(0.5f, 0.5f), Vector2.Zero, 240);
        Label headline = UiFactory.CreateLabel(body, "mrecHeadline", c.Headline, 46, HouseAdLook.Ink, TextAnchor.MiddleLeft, bold: true);
        headline.transform.StretchTop(400, 70, 40, 40);
        headline.wrap = false;
        headline.overflow = TextOverflow.Ellipsis;
        Label text = UiFactory.CreateLabel(body, "mrecBody", c.Body, 32, HouseAdLook.SoftInk, TextAnchor.UpperLeft);
        text.transform.StretchTop(474, 90, 40, 40);
        // A longer body is cut with an ellipsis, because the advertiser and the pill below have
        // fixed places.
        text.maxLines = 2;
        text.overflow = TextOverflow.Ellipsis;
        Label advertiser = UiFactory.CreateLabel(body, "mrecAdvertiser", c.Advertiser, 28, HouseAdLook.SoftInk, TextAnchor.MiddleLeft);
        advertiser.transform.SetAnchored(new Vector2(0, 0), new Vector2(220, 75), new Vector2(360, 60));
        Cta(body, c, new Vector2(1, 0), new Vector2(-190, 75), new Vector2(300, 96), 36);
        HouseAdLook.AdMark(body, new Vector2(0, 1), new Vector2(50, -30), 40);
        return strip;
    }

    private static void Cta(GameObject parent, HouseCreative c, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize)
    {
        Image pill = UiFactory.CreateImage(parent, "callToAction", HouseAdLook.Accent(c), 1000);
        // The pill takes no clicks itself; the button that Clickable puts on the card runs the
        // action.
        pill.raycastTarget = false;
        pill.transform.SetAnchored(anchor, offset, size);
        Label text = UiFactory.CreateLabel(pill.gameObject, "callToActionText", c.CallToAction, fontSize, Color.white, TextAnchor.MiddleCenter, bold: true);
        text.transform.Stretch(14, 0, 14, 0);
        text.wrap = false;
        text.overflow = TextOverflow.Ellipsis;
    }
}
