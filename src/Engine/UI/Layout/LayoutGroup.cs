using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Base of the components that place their children. Only active children take part (and not those
/// with <see cref="LayoutElement.ignoreLayout"/>); code that counts children still counts them all.
/// Layout runs before a frame is drawn and before positions are read, whenever something changed.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutController, ILayoutElement
{
    private RectOffset _padding = new();
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    public RectOffset padding
    {
        get => _padding;
        set
        {
            value ??= new RectOffset();
            if (!_padding.Equals(value))
            {
                Redraw.Request();
            }
            _padding = value;
        }
    }

    public TextAnchor childAlignment
    {
        get => _childAlignment;
        set => Set(ref _childAlignment, value);
    }

    int ILayoutController.LayoutPhase => 0;

    protected override void OnEnable() => UiSystem.Current.Layout.Add(this);

    protected override void OnDisable() => UiSystem.Current.Layout.Remove(this);

    /// <summary>Children that take part in the layout, in order.</summary>
    protected List<RectTransform> LayoutChildren()
    {
        var list = new List<RectTransform>(gameObject.childCount);
        foreach (GameObject child in gameObject.children)
        {
            if (LayoutUtility.TakesPart(child))
            {
                list.Add(child.transform);
            }
        }
        return list;
    }

    /// <summary>This element's current size in canvas units.</summary>
    protected Vector2 OwnSize() => ElementGeometry.Of(transform).Rect.size;

    void ILayoutController.ApplyLayout() => Arrange(OwnSize());

    /// <summary>Places the children inside a box of the given size.</summary>
    protected abstract void Arrange(Vector2 size);

    public abstract float GetPreferredWidth();

    public abstract float GetPreferredHeight(float width);

    protected static void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Redraw.Request();
        }
    }
}
