using Engine.Core;

namespace Engine.UI;

/// <summary>Overrides the size an element asks of layout groups, or takes it out of layout altogether.</summary>
public sealed class LayoutElement : Component
{
    private bool _ignoreLayout;
    private float _preferredWidth = -1;
    private float _preferredHeight = -1;

    /// <summary>When true, layout groups neither place nor count this element.</summary>
    public bool ignoreLayout { get => _ignoreLayout; set => Set(ref _ignoreLayout, value); }

    /// <summary>Negative: no override.</summary>
    public float preferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }

    /// <summary>Negative: no override.</summary>
    public float preferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }

    protected override void OnEnable() => Redraw.Request();

    protected override void OnDisable() => Redraw.Request();

    private static void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (!field.Equals(value))
        {
            field = value;
            Redraw.Request();
        }
    }
}

/// <summary>Sizes and placement helpers shared by the layout groups and fitters.</summary>
public static class LayoutUtility
{
    /// <summary>True when a child takes part in its parent's layout: active, and not marked to ignore it.</summary>
    public static bool TakesPart(GameObject child)
    {
        if (!child.activeSelf || child.isDestroyed)
        {
            return false;
        }
        LayoutElement? le = child.GetComponent<LayoutElement>();
        return le == null || !le.isActiveAndEnabled || !le.ignoreLayout;
    }

    public static float GetPreferredWidth(RectTransform rt, float fallback)
    {
        LayoutElement? le = rt.gameObject.GetComponent<LayoutElement>();
        if (le != null && le.isActiveAndEnabled && le.preferredWidth >= 0)
        {
            return le.preferredWidth;
        }
        float best = -1;
        foreach (Component c in rt.gameObject.components)
        {
            if (c is ILayoutElement e && c.isActiveAndEnabled)
            {
                best = MathF.Max(best, e.GetPreferredWidth());
            }
        }
        return best >= 0 ? best : fallback;
    }

    public static float GetPreferredHeight(RectTransform rt, float width, float fallback)
    {
        LayoutElement? le = rt.gameObject.GetComponent<LayoutElement>();
        if (le != null && le.isActiveAndEnabled && le.preferredHeight >= 0)
        {
            return le.preferredHeight;
        }
        float best = -1;
        foreach (Component c in rt.gameObject.components)
        {
            if (c is ILayoutElement e && c.isActiveAndEnabled)
            {
                best = MathF.Max(best, e.GetPreferredHeight(width));
            }
        }
        return best >= 0 ? best : fallback;
    }

    /// <summary>The element's current rectangle size, given its parent's size.</summary>
    internal static System.Numerics.Vector2 SizeIn(RectTransform rt, System.Numerics.Vector2 parentSize) =>
        rt.GetRect(new Rect(0, 0, parentSize.X, parentSize.Y)).size;

    /// <summary>
    /// Places a child at (x, y) from the parent's top-left corner (y down) with the given size,
    /// anchoring it to that corner so later size changes of the parent keep it in place.
    /// </summary>
    internal static void PlaceChild(RectTransform child, float x, float y, float width, float height)
    {
        var topLeft = new System.Numerics.Vector2(0, 1);
        child.anchorMin = topLeft;
        child.anchorMax = topLeft;
        child.sizeDelta = new System.Numerics.Vector2(width, height);
        System.Numerics.Vector2 pivot = child.pivot;
        child.anchoredPosition = new System.Numerics.Vector2(x + width * pivot.X, -(y + height * (1 - pivot.Y)));
    }
}
