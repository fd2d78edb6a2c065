using System.Numerics;

namespace Engine.Core;

/// <summary>
/// The placement of an object within its parent's rectangle, in a y-up layout space, with
/// anchors given as fractions of the parent's rectangle. Every object has one. Writing a value equal to the current one is no change; a real
/// change requests a redraw. Hierarchy members forward to the <see cref="GameObject"/>.
/// </summary>
public sealed class RectTransform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector3 _localScale = Vector3.One;
    private float _localRotation;

    internal RectTransform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }

    public string name => gameObject.name;

    public Vector2 anchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }

    public Vector2 anchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }

    public Vector2 pivot { get => _pivot; set => Set(ref _pivot, value); }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 anchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }

    /// <summary>Size minus the anchored span (equal to the size when both anchors coincide).</summary>
    public Vector2 sizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    public Vector3 localScale { get => _localScale; set => Set(ref _localScale, value); }

    /// <summary>Rotation in degrees about the pivot, counter-clockwise in the y-up space.</summary>
    public float localRotation
    {
        get => _localRotation;
        set
        {
            if (_localRotation != value)
            {
                _localRotation = value;
                Redraw.Request(gameObject);
            }
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            Vector2 delta = value - offsetMin;
            sizeDelta = _sizeDelta - delta;
            anchoredPosition = _anchoredPosition + delta * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            Vector2 delta = value - offsetMax;
            sizeDelta = _sizeDelta + delta;
            anchoredPosition = _anchoredPosition + delta * _pivot;
        }
    }

    /// <summary>Stretches to fill the parent exactly (anchors 0..1, no offsets).</summary>
    public void StretchToParent()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>Sets the size along one axis, keeping the anchors, given the parent's size on that axis.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size, float parentSize)
    {
        int i = (int)axis;
        Vector2 sd = _sizeDelta;
        float span = (Component(_anchorMax, i) - Component(_anchorMin, i)) * parentSize;
        sizeDelta = i == 0 ? new Vector2(size - span, sd.Y) : new Vector2(sd.X, size - span);
    }

    // ---- geometry -------------------------------------------------------------------------

    /// <summary>This element's rectangle in the same space as <paramref name="parentRect"/>, before its own scale and rotation.</summary>
    public Rect GetRect(Rect parentRect)
    {
        Vector2 pMin = parentRect.min;
        Vector2 pSize = parentRect.size;
        Vector2 aMin = pMin + _anchorMin * pSize;
        Vector2 aMax = pMin + _anchorMax * pSize;
        Vector2 size = aMax - aMin + _sizeDelta;
        Vector2 pivotPos = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
        Vector2 min = pivotPos - size * _pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The pivot point in the parent's space.</summary>
    public Vector2 GetPivotPoint(Rect parentRect)
    {
        Rect r = GetRect(parentRect);
        return r.min + r.size * _pivot;
    }

    /// <summary>
    /// The transform this element's scale and rotation apply to itself and its subtree: it maps
    /// points of the unscaled layout space (where <see cref="GetRect"/> lives) to the parent's space.
    /// </summary>
    public Matrix3x2 GetLocalMatrix(Rect parentRect)
    {
        if (_localScale.X == 1f && _localScale.Y == 1f && _localRotation == 0f)
        {
            return Matrix3x2.Identity;
        }
        Vector2 p = GetPivotPoint(parentRect);
        return Matrix3x2.CreateTranslation(-p)
            * Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
            * Matrix3x2.CreateRotation(_localRotation * MathF.PI / 180f)
            * Matrix3x2.CreateTranslation(p);
    }

    /// <summary>Rectangle of this element in the space of <paramref name="ancestor"/>'s parent, whose rectangle is given.</summary>
    public Rect GetRectUnder(RectTransform? ancestor, Rect ancestorRect)
    {
        if (this == ancestor)
        {
            return ancestorRect;
        }
        RectTransform? p = parent;
        if (p == null)
        {
            return GetRect(ancestorRect);
        }
        return GetRect(p.GetRectUnder(ancestor, ancestorRect));
    }

    /// <summary>
    /// The four corners (bottom-left, top-left, top-right, bottom-right) of this element with every
    /// scale and rotation from itself up to (not including) <paramref name="root"/> applied, in the
    /// space where the root's rectangle is <paramref name="rootRect"/>. A null root means the top.
    /// </summary>
    public void GetCornersUnder(RectTransform? root, Rect rootRect, Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("need room for 4 corners", nameof(corners));
        }
        Rect r = GetRectUnder(root, rootRect);
        corners[0] = new Vector2(r.xMin, r.yMin);
        corners[1] = new Vector2(r.xMin, r.yMax);
        corners[2] = new Vector2(r.xMax, r.yMax);
        corners[3] = new Vector2(r.xMax, r.yMin);
        Matrix3x2 m = GetMatrixUnder(root, rootRect);
        for (int i = 0; i < 4; i++)
        {
            corners[i] = Vector2.Transform(corners[i], m);
        }
    }

    /// <summary>Product of the local matrices from this element up to (not including) <paramref name="root"/>.</summary>
    public Matrix3x2 GetMatrixUnder(RectTransform? root, Rect rootRect)
    {
        Matrix3x2 m = Matrix3x2.Identity;
        for (RectTransform? t = this; t != null && t != root; t = t.parent)
        {
            RectTransform? p = t.parent;
            Rect parentRect = p == null || p == root ? rootRect : p.GetRectUnder(root, rootRect);
            m *= t.GetLocalMatrix(parentRect);
        }
        return m;
    }

    // ---- hierarchy (forwarded) ----------------------------------------------------------

    public RectTransform? parent => gameObject.parent?.transform;

    public int childCount => gameObject.childCount;

    public RectTransform GetChild(int index) => gameObject.GetChild(index).transform;

    public void SetParent(RectTransform? newParent) => gameObject.SetParent(newParent?.gameObject);

    public int GetSiblingIndex() => gameObject.GetSiblingIndex();

    public void SetSiblingIndex(int index) => gameObject.SetSiblingIndex(index);

    public void SetAsFirstSibling() => gameObject.SetSiblingIndex(0);

    public void SetAsLastSibling() => gameObject.SetSiblingIndex(int.MaxValue);

    public RectTransform? Find(string path) => gameObject.Find(path)?.transform;

    public IEnumerable<RectTransform> Children()
    {
        for (int i = 0; i < gameObject.childCount; i++)
        {
            yield return gameObject.GetChild(i).transform;
        }
    }

    private static float Component(Vector2 v, int i) => i == 0 ? v.X : v.Y;

    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (!field.Equals(value))
        {
            field = value;
            Redraw.Request(gameObject);
        }
    }

    public override string ToString() => $"RectTransform({gameObject.name})";
}

public enum Axis
{
    Horizontal = 0,
    Vertical = 1,
}
