using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Zonkbox.Scenes.Home;

/// <summary>
/// The scroll areas of the browsing screens. Each runs from the top edge of the screen down to the
/// height where the tiles' edge scaling has shrunk them to nothing, so tiles shrink as they scroll
/// out under the header or towards the bottom, and are gone at the area's edges.
/// </summary>
internal static class ScrollAreas
{
    /// <summary>A vertical scroll area with a grid content of fixed columns.</summary>
    public static ScrollRect CreateGrid(GameObject page, string name, string contentName, int columns, Vector2 cell, Vector2 spacing,
        int sidePadding, bool fitContent, out GameObject content)
    {
        ScrollRect scroll = UiFactory.CreateScrollList(page, name, out content);
        RectTransform area = scroll.transform;
        area.anchorMin = new Vector2(0, HomeLook.ScrollBottomAnchor);
        area.anchorMax = Vector2.One;
        area.offsetMin = Vector2.Zero;
        area.offsetMax = Vector2.Zero;
        scroll.decelerationRate = 0.2f;
        content.name = contentName;
        content.GetComponent<ContentSizeFitter>()!.verticalFit = fitContent
            ? ContentSizeFitter.FitMode.PreferredSize
            : ContentSizeFitter.FitMode.Unconstrained;
        content.AddComponent<GridLayoutGroup>(g =>
        {
            g.cellSize = cell;
            g.spacing = spacing;
            // The top and bottom follow the window height (EdgeBandPadding).
            g.padding = new RectOffset(sidePadding, sidePadding, HomeLook.ListTopPadding, HomeLook.ListTopPadding);
            g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            g.constraintCount = columns;
            g.childAlignment = TextAnchor.UpperCenter;
        });
        content.AddComponent<FitGridCells>(f => f.designedWidth = cell.X);
        content.AddComponent<EdgeBandPadding>();
        return scroll;
    }

    /// <summary>
    /// The header band tiles slide under: the background colour, solid behind the title and fading out
    /// below it, so a tile shrinking towards the top is seen going under the header and the title
    /// never sits on a tile.
    /// </summary>
    public static Image CreateHeaderFade(GameObject parent)
    {
        // Fully clear where the first row starts, so a list at rest is not washed over.
        const float height = HomeLook.ListTopPadding;
        Image fade = UiFactory.CreateImage(parent, "headerFade", Color.white,
            sprite: GradientSprites.Vertical(HomeLook.Background, HomeLook.Background.WithAlpha(0f), 190f / height, 128));
        fade.raycastTarget = false;
        fade.transform.StretchTop(0, height);
        return fade;
    }

    /// <summary>The screen title at the top, centred in the header band.</summary>
    public static Label CreateTitle(GameObject parent, string name, string text)
    {
        Label title = UiFactory.CreateLabel(parent, name, text, HomeLook.TitleSize, HomeLook.Ink, TextAnchor.MiddleCenter, bold: true);
        title.wrap = false;
        title.overflow = Engine.Text.TextOverflow.Ellipsis;
        // Centred pivot: the title pops in from its middle.
        RectTransform rt = title.transform;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(-380, 140);
        rt.anchoredPosition = new Vector2(0, -(50 + 70));
        return title;
    }
}
