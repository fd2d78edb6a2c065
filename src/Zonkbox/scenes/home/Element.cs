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

    /// <summary>A bold name that ends in "…" when it does not fit.</summary>
    public static Label Name(GameObject parent, string name, float size, Color color, TextAnchor alignment)
    {
        Label label = UiFactory.CreateLabel(parent, name, "", size, color, alignment, bold: true);
        label.overflow = TextOverflow.Ellipsis;
        return label;
    }
}
