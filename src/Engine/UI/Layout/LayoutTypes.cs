namespace Engine.UI;

/// <summary>Padding inside a layout group, in canvas units.</summary>
public sealed class RectOffset : IEquatable<RectOffset>
{
    public RectOffset()
    {
    }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    private int _left, _right, _top, _bottom;

    public int left { get => _left; set => Set(ref _left, value); }
    public int right { get => _right; set => Set(ref _right, value); }
    public int top { get => _top; set => Set(ref _top, value); }
    public int bottom { get => _bottom; set => Set(ref _bottom, value); }

    private static void Set(ref int field, int value)
    {
        if (field != value)
        {
            field = value;
            Core.Redraw.Request();
        }
    }

    public int horizontal => left + right;
    public int vertical => top + bottom;

    public bool Equals(RectOffset? other) =>
        other is not null && left == other.left && right == other.right && top == other.top && bottom == other.bottom;

    public override bool Equals(object? obj) => Equals(obj as RectOffset);

    public override int GetHashCode() => HashCode.Combine(left, right, top, bottom);

    public override string ToString() => $"(l {left}, r {right}, t {top}, b {bottom})";
}

/// <summary>Where content sits inside a box.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

internal static class TextAnchorExtensions
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this TextAnchor a) => (int)a % 3 * 0.5f;

    /// <summary>0 top, 0.5 middle, 1 bottom.</summary>
    public static float Vertical(this TextAnchor a) => (int)a / 3 * 0.5f;
}

/// <summary>Something that knows the size it would like (a label, an image, a layout group).</summary>
public interface ILayoutElement
{
    /// <summary>Preferred width in canvas units, or a negative value for "no preference".</summary>
    float GetPreferredWidth();

    /// <summary>Preferred height for a given width, or a negative value for "no preference".</summary>
    float GetPreferredHeight(float width);
}
