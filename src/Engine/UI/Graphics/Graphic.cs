using System.Numerics;
using Engine.Core;
using SkiaSharp;

namespace Engine.UI;

/// <summary>
/// Base of everything drawn on a canvas. A graphic fills its element's rectangle; it is drawn before
/// the element's children, so children appear on top. With <see cref="raycastTarget"/> it catches
/// pointer presses (whatever its colour, a transparent image included).
/// </summary>
public abstract class Graphic : Component
{
    private Color _color = Color.white;
    private Color _stateTint = Color.white;

    /// <summary>The graphic's colour (a tint for pictures); its alpha multiplies the graphic's opacity.</summary>
    public Color color
    {
        get => _color;
        set
        {
            if (_color != value)
            {
                _color = value;
                Redraw.Request(AttachedObject);
            }
        }
    }

    /// <summary>When true, pointer presses on the graphic reach its element (and bubble up from there).</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>The widget state colour (pressed, disabled) that multiplies <see cref="color"/> when drawn.</summary>
    internal Color StateTint
    {
        get => _stateTint;
        set
        {
            if (_stateTint != value)
            {
                _stateTint = value;
                Redraw.Request(AttachedObject);
            }
        }
    }

    /// <summary>The widget press dip (drawn only) that scales this graphic's element and its subtree about the pivot.</summary>
    internal float PressScale
    {
        get => _pressScale;
        set
        {
            if (_pressScale != value)
            {
                _pressScale = value;
                Redraw.Request(AttachedObject);
            }
        }
    }

    private float _pressScale = 1f;

    /// <summary>The colour as drawn: <see cref="color"/> times the widget state tint.</summary>
    protected Color DrawColor => _color * _stateTint;

    /// <summary>The root canvas the graphic belongs to, or null outside any canvas.</summary>
    public Canvas? canvas => Canvas.RootOf(gameObject);

    protected override void OnEnable() => Redraw.Request(AttachedObject);

    protected override void OnDisable() => Redraw.Request(AttachedObject);

    /// <summary>
    /// Draws into the context's box: origin at the element's top-left corner, y down, in canvas units.
    /// The canvas matrix already holds every scale and rotation; multiply colour alphas by
    /// <see cref="UiDrawContext.Opacity"/>.
    /// </summary>
    protected internal abstract void OnDraw(UiDrawContext context);

    /// <summary>Whether a point of the box (origin top-left, y down) hits the graphic; the whole box by default.</summary>
    protected internal virtual bool HitTest(Vector2 point, Vector2 size) =>
        point.X >= 0 && point.Y >= 0 && point.X <= size.X && point.Y <= size.Y;

    /// <summary>Whether the graphic draws anything at all (skipped cheaply when false).</summary>
    protected internal virtual bool IsVisible => DrawColor.a > 0;

    /// <summary>Raised by subclasses when their look changed.</summary>
    protected void SetDirty() => Redraw.Request(AttachedObject);

    protected void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Redraw.Request(AttachedObject);
        }
    }
}

/// <summary>What a graphic draws with: the canvas (already transformed), its box, and helpers.</summary>
public sealed class UiDrawContext
{
    internal UiDrawContext()
    {
    }

    public SKCanvas Canvas { get; internal set; } = null!;

    /// <summary>The box in canvas units; (0, 0) is the top-left corner.</summary>
    public float Width { get; internal set; }

    public float Height { get; internal set; }

    public SKRect Box => new(0, 0, Width, Height);

    /// <summary>Opacity to multiply colours by (a fade group drawn without its own layer); usually 1.</summary>
    public float Opacity { get; internal set; } = 1f;

    /// <summary>Device pixels per canvas unit at this element (after its scales), for pixel-sized detail.</summary>
    public float PixelsPerUnit { get; internal set; } = 1f;

    /// <summary>
    /// The pixels the canvas draws into, when they are known and no layer stands between (null
    /// otherwise): a graphic may blend a shape straight into them, within the canvas's clip.
    /// </summary>
    internal SKBitmap? Pixels { get; set; }

    /// <summary>A paint reset for this draw (antialiased fill); do not keep it.</summary>
    public SKPaint Paint
    {
        get
        {
            _paint.Reset();
            _paint.IsAntialias = true;
            return _paint;
        }
    }

    private readonly SKPaint _paint = new();
}
