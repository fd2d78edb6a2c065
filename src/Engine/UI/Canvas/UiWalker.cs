/*
 * Flattens the canvas trees into one list of what is on screen. VisibleElements gets the sorted
 * canvases from UiSystem.PrepareFrame, which runs layout first, and hands each live one to Walk.
 * Walk recurses depth first, parent before children, so list order is drawing order. Matrix,
 * opacity and clip travel down as arguments, so siblings do not affect each other; only the output
 * list is shared.
 */
using System.Numerics;
using Engine.Core;
using SkiaSharp;

namespace Engine.UI;

/// <summary>One drawn element as the walker meets it, in drawing order.</summary>
public readonly record struct VisibleElement(
    GameObject gameObject,
    Canvas canvas,
    int order,
    float opacity,
    Rect screenBounds,
    Vector2 screenCentre);

/// <summary>
/// Visits what would be drawn, bottom to top: objects that are active, not scaled to nothing and not
/// faded out, with their bounds on the screen (cut by the masks above them). Subtrees that are
/// invisible are not entered.
/// </summary>
public static class UiWalker
{
    public static List<VisibleElement> VisibleElements()
    {
        var list = new List<VisibleElement>();
        UiSystem ui = UiSystem.Current;
        IReadOnlyList<Canvas> canvases = ui.PrepareFrame();
        foreach (Canvas c in canvases)
        {
            if (!Component.IsAlive(c) || !c.isActiveAndEnabled || !c.gameObject.activeInHierarchy)
            {
                continue;
            }
            float s = c.scaleFactor;
            Rect rect = c.canvasRect;
            Vector2 screen = ui.SizeFor(c);
            var screenRect = new SKRect(0, 0, screen.X, screen.Y);
            // Scales canvas units to points and flips y: with scale 2 and height 600, canvas (10,
            // 50) becomes screen (20, 500).
            var toScreen = new Matrix3x2(s, 0, 0, -s, 0, screen.Y);
            Walk(c.gameObject, c, rect, Matrix3x2.Identity, toScreen, 1f, screenRect, isRoot: true, list);
        }
        return list;
    }

    private static void Walk(GameObject go, Canvas canvas, Rect rect, in Matrix3x2 parentToCanvas, in Matrix3x2 toScreen,
        float opacity, SKRect clip, bool isRoot, List<VisibleElement> into)
    {
        NodeParts parts = NodeParts.Of(go);
        Matrix3x2 toCanvas = parentToCanvas;
        if (!isRoot)
        {
            Matrix3x2? local = NodeMath.Local(go.transform, rect);
            if (local == null)
            {
                return;
            }
            // Vectors are rows here, so the element's own transform must stand left of its
            // parent's to apply first.
            toCanvas = local.Value * parentToCanvas;
        }
        opacity *= parts.Fade?.alpha ?? 1f;
        if (opacity <= 0)
        {
            return;
        }
        SKRect bounds = NodeMath.Bounds(rect, toCanvas * toScreen);
        if (parts.Mask != null)
        {
            // Narrowed before the element's own visibility is worked out, so a mask cuts itself as
            // well as its children.
            clip = SKRect.Intersect(clip, bounds);
            if (clip.IsEmpty)
            {
                return;
            }
        }
        SKRect visible = SKRect.Intersect(clip, bounds);
        Vector2 centre = Vector2.Transform(rect.center, toCanvas * toScreen);
        // A zero-width or zero-height element has no visible area, yet is listed when its centre
        // lies inside the clip.
        if (!visible.IsEmpty || ((bounds.Width == 0 || bounds.Height == 0) && clip.Contains(centre.X, centre.Y)))
        {
            into.Add(new VisibleElement(go, canvas, into.Count, opacity,
                Rect.MinMax(visible.Left, visible.Top, visible.Right, visible.Bottom), centre));
        }
        // Reached even when the element itself was not listed, since children may extend beyond
        // its rectangle.
        IReadOnlyList<GameObject> children = go.children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i];
            if (child.activeSelf && !child.isDestroyed)
            {
                Walk(child, canvas, child.transform.GetRect(rect), toCanvas, toScreen, opacity, clip, isRoot: false, into);
            }
        }
    }
}
