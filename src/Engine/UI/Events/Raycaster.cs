using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>What a pointer press hit: the element whose graphic caught it, and its canvas.</summary>
public readonly record struct UiHit(GameObject gameObject, Graphic graphic, Canvas canvas);

/// <summary>
/// Finds the topmost graphic with <see cref="Graphic.raycastTarget"/> under a screen point: canvases
/// from the top, later children before earlier ones and before their parent. Masks cut what they
/// clip, a fade group that does not block lets the point through its subtree, an element scaled to
/// nothing is never hit, and a modal canvas stops the search whatever it hit.
/// </summary>
internal static class Raycaster
{
    public static UiHit? Raycast(UiSystem ui, Vector2 screen)
    {
        IReadOnlyList<Canvas> canvases = ui.PrepareFrame();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            Canvas c = canvases[i];
            if (!Component.IsAlive(c) || !c.isActiveAndEnabled)
            {
                continue;
            }
            float s = c.scaleFactor;
            Rect rect = c.canvasRect;
            var point = new Vector2(screen.X / s, rect.height - screen.Y / s);
            GameObject? hit = Walk(c.gameObject, rect, Matrix3x2.Identity, point, isRoot: true, out Graphic? graphic);
            if (hit != null)
            {
                return new UiHit(hit, graphic!, c);
            }
            if (c.isModal)
            {
                return null;
            }
        }
        return null;
    }

    private static GameObject? Walk(GameObject go, Rect rect, in Matrix3x2 parentToCanvas, Vector2 point, bool isRoot, out Graphic? graphic)
    {
        graphic = null;
        NodeParts parts = NodeParts.Of(go);
        if (parts.Fade is { blocksRaycasts: false })
        {
            return null;
        }
        Matrix3x2 toCanvas = parentToCanvas;
        if (!isRoot)
        {
            Matrix3x2? local = NodeMath.Local(go.transform, rect);
            if (local == null)
            {
                return null;
            }
            toCanvas = local.Value * parentToCanvas;
        }
        bool haveLocal = Matrix3x2.Invert(toCanvas, out Matrix3x2 inverse);
        if (!haveLocal)
        {
            return null;
        }
        Vector2 box = NodeMath.LayoutToBox(rect, Vector2.Transform(point, inverse));
        if (parts.Mask is { } mask && !mask.Contains(box.X, box.Y, rect.width, rect.height))
        {
            return null;
        }
        IReadOnlyList<GameObject> children = go.children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            GameObject child = children[i];
            if (!child.activeSelf || child.isDestroyed)
            {
                continue;
            }
            GameObject? hit = Walk(child, child.transform.GetRect(rect), toCanvas, point, isRoot: false, out graphic);
            if (hit != null)
            {
                return hit;
            }
        }
        for (int i = parts.GraphicCount - 1; i >= 0; i--)
        {
            Graphic g = parts.GraphicAt(i);
            if (g.raycastTarget && g.HitTest(box, rect.size))
            {
                graphic = g;
                return go;
            }
        }
        return null;
    }
}
