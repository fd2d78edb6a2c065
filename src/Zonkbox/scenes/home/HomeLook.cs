using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Zonkbox.UI;

namespace Zonkbox.Scenes.Home;

/// <summary>
/// The designer's values of the browsing screens, at the 1080 × 1920 reference canvas: colours,
/// type sizes, the panels' show and hide motion, and where the scroll areas sit so that the tiles'
/// edge-scaling band falls at their visible edges.
/// </summary>
internal static class HomeLook
{
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    // Motion of the panels' frame elements.
    public const float ShowDuration = DesignValues.SHOW_SECONDS;
    public const float HideDuration = DesignValues.HIDE_SECONDS;
    public const Ease ShowEase = DesignValues.SHOW_EASE;
    public const Ease HideEase = DesignValues.HIDE_EASE;

    // Colours.
    public static readonly Color Background = Color.Parse("#FFF8F2");
    public static readonly Color Ink = DesignValues.Ink;
    public static readonly Color SoftInk = Color.Parse("#8A7F7A");
    public static readonly Color Surface = Color.white;
    public static readonly Color TabHome = Color.Parse("#FF8A3D");
    public static readonly Color TabHot = Color.Parse("#FF5A5F");
    public static readonly Color TabLove = Color.Parse("#F25CD0");
    public static readonly Color TabCall = Color.Parse("#37C978");
    public static readonly Color Heart = Color.Parse("#FF4F6D");
    public static readonly ShadowStyle TileShadow = ShadowStyle.Soft;
    public static readonly ShadowStyle BarShadow = new(new Color(0, 0, 0, 0.10f), new Vector2(0, -6), 24);

    // Type.
    public const float TitleSize = 68;
    public const float TileNameSize = 40;
    public const float SmallSize = 30;

    // Shapes.
    public const float TileRadius = 36;

    /// <summary>Height of the header band at the top of the home screen and the sound panel.</summary>
    public const float HeaderHeight = 220;

    /// <summary>
    /// The tab bar's share of the window height along the bottom: its top is world y −3.2 (of the
    /// 10-unit screen, −5 at the bottom), where the tiles' lower edge band begins.
    /// </summary>
    public const float TabBarShare = (5f - 3.2f) / 10f;

    /// <summary>The tiles' upper edge band, world y 5 to 3.6, as a share of the window height.</summary>
    public const float HeaderShare = (5f - 3.6f) / 10f;

    /// <summary>The part of a scroll area under the tab bar (world y −4.6 to −3.2), as a share of the window height.</summary>
    public const float BottomBandShare = TabBarShare - ScrollBottomAnchor;

    /// <summary>Space between an edge band and the row next to it.</summary>
    public const int BandGap = 16;

    /// <summary>
    /// A scroll area's bottom edge as a fraction of the screen height: world y −4.6 of the 10-unit
    /// screen (+5 at the top), where a tile has shrunk to nothing. Its top edge is the screen's top
    /// (y = +5). In between, tiles are at full size from y = 3.6 down to y = −3.2.
    /// </summary>
    public const float ScrollBottomAnchor = (5f - 4.6f) / 10f;

    /// <summary>Space above the first row: the header band, so the first row starts fully in view.</summary>
    public const int ListTopPadding = 240;

    // The category grid.
    public const int GridColumns = 3;
    public static readonly Vector2 GridCell = new(306, 340);
    public static readonly Vector2 GridSpacing = new(36, 40);

    // The sound and favourites lists: two columns of wide tiles.
    public const int WideColumns = 2;
    public static readonly Vector2 WideCell = new(480, 200);
    public static readonly Vector2 WideSpacing = new(30, 34);

    // The hot list: one column of rows.
    public static readonly Vector2 RowCell = new(980, 180);
    public const float RowSpacing = 28;
}
