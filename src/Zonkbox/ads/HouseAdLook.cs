using System.Numerics;
using Engine.Core;
using Engine.Imaging;
using Engine.UI;
using Zonkbox.Platform;

namespace Zonkbox.Ads;

/// <summary>Sizes, colours and the small pieces every house ad is drawn with (reference units of a 1080 × 1920 window).</summary>
internal static class HouseAdLook
{
    public static readonly Vector2 BannerSize = new(960, 150);
    public static readonly Vector2 MrecSize = new(900, 750);

    /// <summary>Space around the MREC inside its strip.</summary>
    public const float MrecMargin = 12;

    public static readonly Color Ink = Color.Parse("#2B2B2B");
    public static readonly Color SoftInk = Color.Parse("#6F6470");
    public static readonly Color MarkYellow = Color.Parse("#F5D000");
    public static readonly Color StripBackground = Color.white;
    public static readonly Color StripLine = Color.Parse("#E7DDE0");

    public static Color Accent(HouseCreative c) => Color.TryParse(c.ColorHex, out Color col) ? col : Color.Parse("#FF6F7D");

    /// <summary>The "Ad" mark in a corner of the ad: required on every ad, so nobody takes it for the app.</summary>
    public static GameObject AdMark(GameObject parent, Vector2 anchor, Vector2 offset, float height = 40)
    {
        Image badge = UiFactory.CreateImage(parent, "adMark", MarkYellow, 10);
        badge.raycastTarget = false;
        badge.transform.SetAnchored(anchor, offset, new Vector2(height * 1.6f, height));
        Label text = UiFactory.CreateLabel(badge.gameObject, "adMarkText", "Ad", height * 0.62f, Ink, TextAnchor.MiddleCenter, bold: true);
        text.transform.Stretch();
        return badge.gameObject;
    }

    /// <summary>The creative's emoji on a rounded square of its colour.</summary>
    public static GameObject Icon(GameObject parent, HouseCreative c, Vector2 anchor, Vector2 offset, float size)
    {
        Image tile = UiFactory.CreateImage(parent, "adIconTile", Accent(c), size * 0.24f);
        tile.raycastTarget = false;
        tile.transform.SetAnchored(anchor, offset, new Vector2(size, size));
        Sprite? emoji = EmojiSprites.Get(c.Emoji, (int)MathF.Max(32, size));
        if (emoji != null)
        {
            Image glyph = UiFactory.CreateImage(tile.gameObject, "adIconEmoji", Color.white, 0, emoji);
            glyph.raycastTarget = false;
            glyph.preserveAspect = true;
            glyph.transform.Stretch(size * 0.16f, size * 0.16f, size * 0.16f, size * 0.16f);
        }
        else
        {
            Label initial = UiFactory.CreateLabel(tile.gameObject, "adIconInitial", c.Headline.Length > 0 ? c.Headline[..1] : "Z", size * 0.55f, Color.white, bold: true);
            initial.transform.Stretch();
        }
        return tile.gameObject;
    }
}
