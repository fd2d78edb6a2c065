using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The root of a drawn UI tree. Canvases stack by <see cref="sortingOrder"/> (higher on top; equal
/// orders stack in the order they were enabled). The canvas object covers the screen: its size in
/// canvas units is the screen size divided by <see cref="scaleFactor"/>, which follows the reference
/// resolution and <see cref="matchWidthOrHeight"/>. A <see cref="isModal"/> canvas takes every pointer
/// press, so nothing beneath it can be touched. A canvas inside another canvas is drawn as part of it.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080, 1920);

    private int _sortingOrder;
    private bool _isModal;
    private bool _fillsWindow;
    private Vector2 _referenceResolution = DefaultReferenceResolution;
    private float _match = 0.5f;

    internal long EnableOrder;

    /// <summary>Higher orders are drawn above and receive input first.</summary>
    public int sortingOrder
    {
        get => _sortingOrder;
        set => Changed(ref _sortingOrder, value);
    }

    /// <summary>When true, pointer input never reaches canvases below this one, even where this canvas draws nothing.</summary>
    public bool isModal
    {
        get => _isModal;
        set => Changed(ref _isModal, value);
    }

    /// <summary>When true the canvas covers the whole window, the bottom inset included (views drawn in that strip).</summary>
    public bool fillsWindow
    {
        get => _fillsWindow;
        set => Changed(ref _fillsWindow, value);
    }

    public Vector2 referenceResolution
    {
        get => _referenceResolution;
        set => Changed(ref _referenceResolution, value);
    }

    /// <summary>0 scales by width, 1 by height, between blends the two (in log space).</summary>
    public float matchWidthOrHeight
    {
        get => _match;
        set => Changed(ref _match, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Screen points per canvas unit for the current screen.</summary>
    public float scaleFactor => CanvasScaling.ScaleFactor(UiSystem.Current.SizeFor(this), _referenceResolution, _match);

    /// <summary>The canvas's size in canvas units (reference pixels).</summary>
    public Vector2 size
    {
        get
        {
            Vector2 screen = UiSystem.Current.SizeFor(this);
            return screen / scaleFactor;
        }
    }

    /// <summary>The rectangle the canvas covers, in its own layout space (origin bottom-left, y up).</summary>
    public Rect canvasRect
    {
        get
        {
            Vector2 s = size;
            return new Rect(0, 0, s.X, s.Y);
        }
    }

    /// <summary>True when no canvas encloses this one: it is drawn and sorted on its own.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (GameObject? p = gameObject.parent; p != null; p = p.parent)
            {
                if (p.GetComponent<Canvas>() != null)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>The outermost canvas enclosing an object (itself included), or null.</summary>
    public static Canvas? RootOf(GameObject obj)
    {
        Canvas? found = null;
        for (GameObject? g = obj; g != null; g = g.parent)
        {
            Canvas? c = g.GetComponent<Canvas>();
            if (c != null)
            {
                found = c;
            }
        }
        return found;
    }

    protected override void Awake()
    {
        // The canvas object covers the screen; its own placement values are not used.
        transform.StretchToParent();
        transform.pivot = new Vector2(0.5f, 0.5f);
    }

    protected override void OnEnable() => UiSystem.Current.Register(this);

    protected override void OnDisable() => UiSystem.Current.Unregister(this);

    private static void Changed<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (!field.Equals(value))
        {
            field = value;
            Redraw.Request();
        }
    }
}
