using Engine.Core;
using Engine.Tweening;

namespace Zonkbox.UI;

/// <summary>
/// The look shared by every screen: the ink colour of text and glyphs on light surfaces, and the
/// show and hide motion of the panels' frame elements. The screens' own palettes build on these.
/// </summary>
public static class DesignValues
{
    public const string INK_HEX = "#2B2B2B";

    public static readonly Color Ink = Color.Parse(INK_HEX);

    /// <summary>A panel's elements grow in with a little overshoot.</summary>
    public const float SHOW_SECONDS = 0.25f;

    public const Ease SHOW_EASE = Ease.OutBack;

    /// <summary>They leave quicker than they came, with a small wind-up.</summary>
    public const float HIDE_SECONDS = 0.15f;

    public const Ease HIDE_EASE = Ease.InBack;
}
