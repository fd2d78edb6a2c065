/*
 * Resizes an element to the largest size preferred by the enabled layout elements on it,
 * separately for each axis. Enabling it registers it with the layout pass, which calls ApplyLayout
 * after the groups at the same depth have run. Changing a fit mode only requests a redraw; the
 * size follows in the next pass.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Sizes its element to what the element's own layout group or label prefers, on either axis: a
/// list's content that grows with its children, a label that grows with its text.
/// </summary>
public sealed class ContentSizeFitter : Component, ILayoutController
{
    public enum FitMode
    {
        Unconstrained,
        PreferredSize,
    }

    private FitMode _horizontal;
    private FitMode _vertical;

    public FitMode horizontalFit { get => _horizontal; set => Set(ref _horizontal, value); }

    public FitMode verticalFit { get => _vertical; set => Set(ref _vertical, value); }

    int ILayoutController.LayoutPhase => 1;

    protected override void OnEnable() => UiSystem.Current.Layout.Add(this);

    protected override void OnDisable() => UiSystem.Current.Layout.Remove(this);

    void ILayoutController.ApplyLayout()
    {
        if (_horizontal == FitMode.Unconstrained && _vertical == FitMode.Unconstrained)
        {
            return;
        }
        // An element without a parent is measured against the canvas instead.
        Vector2 parentSize = transform.parent == null
            ? ElementGeometry.Of(transform).CanvasRect.size
            : ElementGeometry.Of(transform.parent).Rect.size;
        Vector2 own = LayoutUtility.SizeIn(transform, parentSize);
        float width = own.X;
        if (_horizontal == FitMode.PreferredSize)
        {
            width = Preferred(e => e.GetPreferredWidth(), own.X);
            transform.SetSizeWithCurrentAnchors(Axis.Horizontal, width, parentSize.X);
        }
        // Width is settled first because the preferred height may depend on it; if width is not
        // fitted, the current width is used.
        if (_vertical == FitMode.PreferredSize)
        {
            float w = width;
            float height = Preferred(e => e.GetPreferredHeight(w), own.Y);
            transform.SetSizeWithCurrentAnchors(Axis.Vertical, height, parentSize.Y);
        }
    }

    private float Preferred(Func<ILayoutElement, float> ask, float fallback)
    {
        // Starting at -1 lets a real preference of 0 count, while all-negative answers give the
        // fallback. LayoutElement does not implement ILayoutElement, so its overrides play no part
        // here.
        float best = -1;
        foreach (Component c in gameObject.components)
        {
            if (c is ILayoutElement e && c.isActiveAndEnabled)
            {
                best = MathF.Max(best, ask(e));
            }
        }
        return best >= 0 ? best : fallback;
    }

    private static void Set(ref FitMode field, FitMode value)
    {
        if (field != value)
        {
            field = value;
            Redraw.Request();
        }
    }
}
