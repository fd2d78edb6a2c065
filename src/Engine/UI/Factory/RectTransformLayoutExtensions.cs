using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>Shorthands for placing elements in code, measured from the parent's top-left corner (y down).</summary>
public static class RectTransformLayoutExtensions
{
    /// <summary>Anchors to the parent's top-left and sets the rectangle (x, y from that corner, y down).</summary>
    public static RectTransform SetTopLeftRect(this RectTransform rt, float x, float y, float width, float height)
    {
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
        rt.sizeDelta = new Vector2(width, height);
        rt.anchoredPosition = new Vector2(x + width * rt.pivot.X, -(y + height * (1 - rt.pivot.Y)));
        return rt;
    }

    /// <summary>Fills the parent minus insets (left, top, right, bottom).</summary>
    public static RectTransform Stretch(this RectTransform rt, float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(left, bottom);
        rt.offsetMax = new Vector2(-right, -top);
        return rt;
    }

    /// <summary>Centres the element on an anchor point of the parent (0..1, y up) at an offset, with a size.</summary>
    public static RectTransform SetAnchored(this RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rt.anchorMin = rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>Spans the parent's width at the top, with a height (insets left and right).</summary>
    public static RectTransform StretchTop(this RectTransform rt, float top, float height, float left = 0, float right = 0)
    {
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(-(left + right), height);
        rt.anchoredPosition = new Vector2((left - right) / 2, -top);
        return rt;
    }
}
