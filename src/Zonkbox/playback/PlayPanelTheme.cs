using Engine.Core;
using Engine.UI;
using Zonkbox.Catalog;

namespace Zonkbox.Playback;

/// <summary>
/// Gives the play panel the colours of the sound on it: the light body colour of its tile for the
/// backdrop, the deeper colour of the same pair for the touch zone, its rings and the controls.
/// </summary>
public class PlayPanelTheme : Component
{
    public static readonly Color DefaultBody = Color.Parse("#FFB3BA");
    public static readonly Color DefaultDeep = Color.Parse("#FF6F7D");
    public static readonly Color Backdrop = Color.Parse("#FFF8F2");

    public Image? background;
    public Image? zoneDisc;
    public Image? zoneHalo;
    public Image[] rings = [];
    public Image[] accents = [];
    public Label[] accentTexts = [];

    /// <summary>The deep colour in use.</summary>
    public Color deep { get; private set; } = DefaultDeep;

    public void Apply(SoundRecord? record)
    {
        Color body = record?._colorSound ?? DefaultBody;
        if (body == Color.white)
        {
            body = DefaultBody;
        }
        Apply(body, DeepFor(body));
    }

    public void Apply(Color body, Color deepColour)
    {
        deep = deepColour;
        // Flat colours: the panel redraws every frame while it plays, and software gradients are slow.
        if (background != null)
        {
            background.color = Color.Lerp(Backdrop, body, 0.45f);
        }
        if (zoneDisc != null)
        {
            zoneDisc.color = Color.Lerp(deepColour, Color.white, 0.12f);
        }
        if (zoneHalo != null)
        {
            zoneHalo.color = Color.Lerp(body, Color.white, 0.35f);
        }
        foreach (var ring in rings)
        {
            ring.color = deepColour.WithAlpha(0.45f);
            ring.outlineColor = deepColour;
        }
        foreach (var accent in accents)
        {
            accent.color = deepColour;
        }
        foreach (var text in accentTexts)
        {
            text.color = Color.Lerp(deepColour, Color.black, 0.25f);
        }
    }

    /// <summary>The deeper colour paired with a tile colour, or a darker shade of it when it is not a palette colour.</summary>
    public static Color DeepFor(Color body)
    {
        var bodies = CatalogPalette.Bodies();
        int i = bodies.IndexOf(body);
        return i >= 0 ? CatalogPalette.Banners()[i] : Color.Lerp(body, Color.black, 0.3f);
    }
}
