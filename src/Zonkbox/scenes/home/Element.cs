using Engine.Core;
using Engine.Imaging;
using Engine.Text;
using Engine.UI;

namespace Zonkbox.Scenes.Home;

/// <summary>Small pieces the browsing screens are built from, with their look.</summary>
internal static class Element
{
    /// <summary>A round plain-colour disc that lets presses through.</summary>
    public static Image Disc(GameObject parent, string name, Color color)
    {
        Image disc = UiFactory.CreateImage(parent, name, color, 1000);
        disc.raycastTarget = false;
        return disc;
    }

    /// <summary>A picture kept in proportion that lets presses through.</summary>
    public static Image Picture(GameObject parent, string name, Sprite? sprite = null)
    {
        Image image = UiFactory.CreateImage(parent, name, Color.white, 0, sprite);
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>Smallest share of its size a name is set at to keep a long word whole.</summary>
    public const float NAME_FLOOR = 0.75f;

    /// <summary>
    /// A bold name that wraps between words and ends in "…" when it does not fit. A word too wide
    /// for the line sets the name smaller (down to <see cref="NAME_FLOOR"/> of its size) before it
    /// is ever cut, and a cut word ends its line with a hyphen.
    /// </summary>
    public static Label Name(GameObject parent, string name, float size, Color color, TextAnchor alignment)
    {
        Label label = UiFactory.CreateLabel(parent, name, "", size, color, alignment, bold: true);
        label.overflow = TextOverflow.Ellipsis;
        label.hyphenate = true;
        label.minFontSize = MathF.Round(size * NAME_FLOOR);
        return label;
    }
}
