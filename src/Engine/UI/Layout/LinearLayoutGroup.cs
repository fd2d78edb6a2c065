/*
 * Stacks the participating children along one axis, with IsVertical choosing the direction.
 * ChildSize decides each child's size for a given box, and both Arrange and the preferred-size
 * methods build on it, so measuring and placing follow the same rules. Arrange sizes all children
 * before placing any, because alignment needs the total length. The two sealed classes supply only
 * the axis and, for the horizontal one, different defaults.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Stacks children along one axis with spacing. Across the axis a child fills the padded box when
/// <see cref="childForceExpandWidth"/> (or height) is set and its size is controlled; along the axis
/// it takes its preferred size when <see cref="childControlHeight"/> (or width) is set, else keeps its own.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _controlWidth = true;
    private bool _controlHeight;
    /// <summary>
    /// Only the flag across the stacking axis is read: width in a vertical group, height in a
    /// horizontal one. It has no effect unless that size is also controlled.
    /// </summary>
    private bool _expandWidth = true;
    private bool _expandHeight;

    public float spacing { get => _spacing; set => Set(ref _spacing, value); }
    public bool childControlWidth { get => _controlWidth; set => Set(ref _controlWidth, value); }
    public bool childControlHeight { get => _controlHeight; set => Set(ref _controlHeight, value); }
    public bool childForceExpandWidth { get => _expandWidth; set => Set(ref _expandWidth, value); }
    public bool childForceExpandHeight { get => _expandHeight; set => Set(ref _expandHeight, value); }

    protected abstract bool IsVertical { get; }

    /// <summary>
    /// Returns the size a child gets in a box that still includes the padding. Negative results, as
    /// when the padding is wider than the box, become 0.
    /// </summary>
    private (float W, float H) ChildSize(RectTransform child, Vector2 box)
    {
        Vector2 own = LayoutUtility.SizeIn(child, box);
        float availW = box.X - padding.horizontal;
        float availH = box.Y - padding.vertical;
        float w, h;
        if (IsVertical)
        {
            w = _controlWidth ? (_expandWidth ? availW : MathF.Min(availW, LayoutUtility.GetPreferredWidth(child, own.X))) : own.X;
            // Height is asked for at the width just chosen, so content whose height depends on
            // width is measured at its final width.
            h = _controlHeight ? LayoutUtility.GetPreferredHeight(child, w, own.Y) : own.Y;
        }
        else
        {
            w = _controlWidth ? LayoutUtility.GetPreferredWidth(child, own.X) : own.X;
            h = _controlHeight ? (_expandHeight ? availH : MathF.Min(availH, LayoutUtility.GetPreferredHeight(child, w, own.Y))) : own.Y;
        }
        return (MathF.Max(0, w), MathF.Max(0, h));
    }

    protected override void Arrange(Vector2 size)
    {
        List<RectTransform> children = LayoutChildren();
        if (children.Count == 0)
        {
            return;
        }
        var sizes = new (float W, float H)[children.Count];
        float total = 0;
        for (int i = 0; i < children.Count; i++)
        {
            sizes[i] = ChildSize(children[i], size);
            total += IsVertical ? sizes[i].H : sizes[i].W;
        }
        total += _spacing * (children.Count - 1);
        float availW = size.X - padding.horizontal;
        float availH = size.Y - padding.vertical;
        // Free space goes before the first child according to the alignment: 300 available, a
        // total of 200 and middle alignment start 50 below the top padding. If the children
        // overflow, the free space is negative and the start moves back.
        float along = IsVertical
            ? padding.top + (availH - total) * childAlignment.Vertical()
            : padding.left + (availW - total) * childAlignment.Horizontal();
        for (int i = 0; i < children.Count; i++)
        {
            var (w, h) = sizes[i];
            if (IsVertical)
            {
                float x = padding.left + (availW - w) * childAlignment.Horizontal();
                LayoutUtility.PlaceChild(children[i], x, along, w, h);
                along += h + _spacing;
            }
            else
            {
                float y = padding.top + (availH - h) * childAlignment.Vertical();
                LayoutUtility.PlaceChild(children[i], along, y, w, h);
                along += w + _spacing;
            }
        }
    }

    public override float GetPreferredWidth()
    {
        List<RectTransform> children = LayoutChildren();
        // Children are measured in the group's current box. A vertical group that controls and
        // expands width therefore reports its own current width once it has children wide enough
        // to fill it.
        Vector2 own = OwnSize();
        float result = 0;
        foreach (RectTransform c in children)
        {
            float w = ChildSize(c, own).W;
            result = IsVertical ? MathF.Max(result, w) : result + w;
        }
        if (!IsVertical && children.Count > 1)
        {
            result += _spacing * (children.Count - 1);
        }
        return result + padding.horizontal;
    }

    public override float GetPreferredHeight(float width)
    {
        List<RectTransform> children = LayoutChildren();
        Vector2 own = OwnSize();
        // The proposed width replaces the current one, so children are measured as they would be
        // at that width, before the group is resized.
        var box = new Vector2(width, own.Y);
        float result = 0;
        foreach (RectTransform c in children)
        {
            float h = ChildSize(c, box).H;
            result = IsVertical ? result + h : MathF.Max(result, h);
        }
        if (IsVertical && children.Count > 1)
        {
            result += _spacing * (children.Count - 1);
        }
        return result + padding.vertical;
    }
}

/// <summary>Stacks children from the top down.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

/// <summary>Stacks children from left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// Turns off the width defaults that suit vertical stacking. Height control is already off, so
    /// children keep their own size on both axes until a caller changes this.
    /// </summary>
    public HorizontalLayoutGroup()
    {
        childControlWidth = false;
        childForceExpandWidth = false;
    }

    protected override bool IsVertical => false;
}
