using System.Numerics;
using Engine.Core;
using Engine.Imaging;
using Engine.Tweening;
using SkiaSharp;

namespace Engine.UI;

/// <summary>
/// A picture (a <see cref="Sprite"/>, stretched by its 9-slice borders when it has them) or, without
/// one, a plain colour. Options: a tint (<see cref="Graphic.color"/>), rounded corners (hit-testing
/// follows them, so a fully rounded image is a round button), a horizontal or vertical fill amount
/// for bars, preserved aspect, an outline, a vertical gradient and a soft shadow.
/// </summary>
public sealed class Image : Graphic, ILayoutElement, IOpacityTarget
{
    public enum Type
    {
        Simple,
        Filled,
    }

    public enum FillMethod
    {
        Horizontal,
        Vertical,
    }

    // Skia builds a raster image's mipmaps again on every draw that asks for them (a 512-pixel sprite
    // costs ~11 ms), so none are asked for: a picture drawn at under half its size is drawn from a
    // halved copy of its own (Sprite.HalvedFor).
    private static readonly SKSamplingOptions PlainSampling = new(SKFilterMode.Linear, SKMipmapMode.None);

    private Sprite? _sprite;
    private Type _type;
    private float _fillAmount = 1f;
    private FillMethod _fillMethod;
    private int _fillOrigin;
    private bool _preserveAspect;
    private float _cornerRadius;
    private ShadowStyle? _shadow;
    private float _outlineWidth;
    private Color _outlineColor = Color.black;
    private bool _fillCenter = true;
    private float _hole;
    private SKPathBuilder? _holePath;
    private Color? _gradientColor;
    private SKColorFilter? _tintFilter;
    private Sprite? _ownedSprite;
    private readonly GradientStrip _gradient = new();
    private Color _tintFilterColor;

    public Sprite? sprite
    {
        get => _sprite;
        set
        {
            if (!ReferenceEquals(_sprite, value))
            {
                _sprite = value;
                ReleaseOwnedSprite();
                SetDirty();
            }
        }
    }

    /// <summary>
    /// Shows a PNG or JPEG file (decoded safely: size limits, at most <paramref name="maxSide"/> pixels
    /// on its longer side when above 0). A file that cannot be shown is logged with the reason and the
    /// current picture stays; returns whether the new picture is shown.
    /// </summary>
    public bool LoadFile(string path, int maxSide = 0)
    {
        ImageLoadResult result = ImageDecoder.Load(path, maxSide > 0 ? new ImageDecodeOptions { MaxSide = maxSide } : null);
        if (result.Sprite == null)
        {
            Logging.Log.Warning($"{result.Message} The picture shown stays as it was.");
            return false;
        }
        sprite = result.Sprite;
        _ownedSprite = result.Sprite;
        return true;
    }

    private void ReleaseOwnedSprite()
    {
        if (_ownedSprite != null && !ReferenceEquals(_ownedSprite, _sprite))
        {
            _ownedSprite.Dispose();
            _ownedSprite = null;
        }
    }

    /// <summary>Filled draws only <see cref="fillAmount"/> of the image, along <see cref="fillMethod"/>.</summary>
    public Type type { get => _type; set => Set(ref _type, value); }

    public float fillAmount
    {
        get => _fillAmount;
        set => Set(ref _fillAmount, float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    public FillMethod fillMethod { get => _fillMethod; set => Set(ref _fillMethod, value); }

    /// <summary>0: fills from the left (or bottom); 1: from the right (or top).</summary>
    public int fillOrigin { get => _fillOrigin; set => Set(ref _fillOrigin, value); }

    /// <summary>Fits the sprite inside the rectangle keeping its aspect, centred.</summary>
    public bool preserveAspect { get => _preserveAspect; set => Set(ref _preserveAspect, value); }

    /// <summary>Corner radius in canvas units; anything at or above half the short side makes a pill or circle.</summary>
    public float cornerRadius { get => _cornerRadius; set => Set(ref _cornerRadius, Math.Max(0, value)); }

    public ShadowStyle? shadow { get => _shadow; set => Set(ref _shadow, value); }

    /// <summary>Outline thickness in canvas units (0: none), drawn inside the shape.</summary>
    public float outlineWidth { get => _outlineWidth; set => Set(ref _outlineWidth, Math.Max(0, value)); }

    public Color outlineColor { get => _outlineColor; set => Set(ref _outlineColor, value); }

    /// <summary>False draws only the outline (a ring or frame).</summary>
    public bool fillCenter { get => _fillCenter; set => Set(ref _fillCenter, value); }

    /// <summary>
    /// Diameter of a round hole left in the middle of a plain-colour fill, in canvas units (0: none):
    /// a shape standing behind an opaque disc need not blend the pixels the disc hides. An outline
    /// wholly inside the hole is not drawn either. Under an outline such a fill is traced without
    /// antialiasing: the outline's own edge is the shape's edge.
    /// </summary>
    public float hole { get => _hole; set => Set(ref _hole, float.IsNaN(value) ? 0f : Math.Max(0, value)); }

    /// <summary>When set, a plain-colour image runs from <see cref="Graphic.color"/> at the top to this at the bottom.</summary>
    public Color? gradientColor { get => _gradientColor; set => Set(ref _gradientColor, value); }

    /// <summary>The colour's alpha, for opacity tweens.</summary>
    public float Opacity
    {
        get => color.a;
        set => color = color.WithAlpha(float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Sizes the element to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (_sprite != null)
        {
            transform.sizeDelta = new Vector2(_sprite.Width, _sprite.Height);
        }
    }

    public float GetPreferredWidth() => _sprite?.Width ?? -1;

    public float GetPreferredHeight(float width) => _sprite?.Height ?? -1;

    protected internal override bool IsVisible =>
        (DrawColor.a > 0 && (_fillCenter || _outlineWidth > 0)) || (_outlineWidth > 0 && _outlineColor.a > 0) || _shadow is { color.a: > 0 };

    protected internal override bool HitTest(Vector2 point, Vector2 size) =>
        ShapePainter.Contains(point.X, point.Y, size.X, size.Y, ShapePainter.ClampRadius(_cornerRadius, size.X, size.Y));

    protected internal override void OnDraw(UiDrawContext ctx)
    {
        SKCanvas canvas = ctx.Canvas;
        SKRect box = ctx.Box;
        if (box.Width <= 0 || box.Height <= 0)
        {
            return;
        }
        float radius = ShapePainter.ClampRadius(_cornerRadius, box.Width, box.Height);
        Color tint = DrawColor;
        float opacity = ctx.Opacity;

        if (_shadow is { } shadow)
        {
            ShapePainter.Shadow(canvas, box, radius, shadow, opacity, ctx.Paint);
        }
        // Fill and outline wholly inside the hole: nothing of them shows (a shadow reaches past the box).
        if (_hole > 0 && _hole / 2 >= FarthestReach(box, radius))
        {
            return;
        }

        bool filled = _type == Type.Filled && _fillAmount < 1f;
        if (_type == Type.Filled && _fillAmount <= 0f)
        {
            return;
        }
        if (DrewRing(ctx, box, radius, tint, opacity))
        {
            return;
        }
        int save = canvas.Save();
        try
        {
            if (filled)
            {
                canvas.ClipRect(FillRect(box), SKClipOperation.Intersect, antialias: true);
            }
            if (_fillCenter && tint.a * opacity > 0)
            {
                if (_sprite != null)
                {
                    DrawSprite(ctx, box, radius, tint, opacity);
                }
                else
                {
                    SKPaint paint = ctx.Paint;
                    paint.Color = tint.WithAlpha(tint.a * opacity).ToSKColor();
                    if (_gradientColor is { } bottom)
                    {
                        paint.Color = SKColors.White.WithAlpha((byte)Math.Clamp(MathF.Round(opacity * 255), 0, 255));
                        paint.Shader = _gradient.Shader(tint, bottom * StateTint, box);
                        ShapePainter.Fill(canvas, box, radius, paint);
                        paint.Shader = null;
                    }
                    else if (_hole > 0)
                    {
                        // The hole's edge is hidden by definition; with an outline of a pixel or more
                        // on top, so is the outer edge, and tracing edges with antialiasing is most of
                        // what a large shape costs in software.
                        paint.IsAntialias = !(_outlineWidth * ctx.PixelsPerUnit >= 1f && (_outlineColor * StateTint).a * opacity > 0);
                        using SKPath path = HolePath(box, radius);
                        canvas.DrawPath(path, paint);
                    }
                    else
                    {
                        ShapePainter.Fill(canvas, box, radius, paint);
                    }
                }
            }
            if (_outlineWidth > 0)
            {
                Color oc = _outlineColor * StateTint;
                if (oc.a * opacity > 0 && !(IsRound(box, radius) && RingRaster.TryDraw(ctx, box, _outlineWidth, oc.WithAlpha(oc.a * opacity).ToSKColor())))
                {
                    SKPaint paint = ctx.Paint;
                    paint.Style = SKPaintStyle.Stroke;
                    paint.StrokeWidth = _outlineWidth;
                    paint.Color = oc.WithAlpha(oc.a * opacity).ToSKColor();
                    float half = _outlineWidth / 2f;
                    SKRect inner = SKRect.Inflate(box, -half, -half);
                    ShapePainter.Fill(canvas, inner, Math.Max(0, radius - half), paint);
                }
            }
        }
        finally
        {
            canvas.RestoreToCount(save);
        }
    }

    // An outlined circle with no fill, or a plain-colour fill with a hole (traced without
    // antialiasing under the outline either way), is laid into the pixels in one pass.
    private bool DrewRing(UiDrawContext ctx, SKRect box, float radius, Color tint, float opacity)
    {
        Color oc = _outlineColor * StateTint;
        bool fill = _fillCenter && tint.a * opacity > 0;
        if (_outlineWidth <= 0 || oc.a * opacity <= 0 || !IsRound(box, radius)
            || (fill && (_sprite != null || _gradientColor != null || _hole <= 0)))
        {
            return false;
        }
        return RingRaster.TryDraw(ctx, box, _outlineWidth, oc.WithAlpha(oc.a * opacity).ToSKColor(),
            fill ? tint.WithAlpha(tint.a * opacity).ToSKColor() : null, _hole);
    }

    // A plain circle (not cut by a fill amount), which the ring rasteriser can outline.
    private bool IsRound(SKRect box, float radius) =>
        _type == Type.Simple && MathF.Abs(box.Width - box.Height) <= 1e-3f * box.Width && radius >= box.Width / 2 - 1e-3f;

    /// <summary>How far from the box's centre the rounded box reaches (its corner arcs' far points).</summary>
    private static float FarthestReach(SKRect box, float radius)
    {
        float dx = box.Width / 2 - radius, dy = box.Height / 2 - radius;
        return MathF.Sqrt(dx * dx + dy * dy) + radius;
    }

    // The builder is kept between frames: the rings that use a hole change size on every frame.
    private SKPath HolePath(SKRect box, float radius)
    {
        SKPathBuilder path = _holePath ??= new SKPathBuilder();
        path.Reset();
        path.FillType = SKPathFillType.EvenOdd;
        if (radius > 0)
        {
            path.AddRoundRect(box, radius, radius);
        }
        else
        {
            path.AddRect(box);
        }
        // A hole wider than the box would be filled outside it, so it stops at the box's short side
        // (what is left filled is hidden anyway).
        path.AddCircle(box.MidX, box.MidY, Math.Min(_hole, Math.Min(box.Width, box.Height)) / 2);
        return path.Snapshot();
    }

    // A sprite drawn at the same device size frame after frame is resampled once into a copy of
    // that size, which is then drawn pixel for pixel: resampling a large picture on every frame of
    // an animation next to it costs more than all the rest of the frame.
    private SKImage? _steadyCopy;
    private Sprite? _steadyFor;

    /// <summary>The resampled copy the sprite is drawn from, if any.</summary>
    internal SKImage? SteadyCopy => _steadyCopy;
    private SKSizeI _lastDeviceSize;
    private int _sizeSeenSinceFrame;

    private bool DrawSteadyCopy(SKCanvas canvas, Sprite sprite, SKRect dest, SKPaint paint)
    {
        SKMatrix m = canvas.TotalMatrix;
        if (m.SkewX != 0 || m.SkewY != 0 || m.ScaleX <= 0 || m.ScaleY <= 0 || m.Persp0 != 0 || m.Persp1 != 0)
        {
            return false;
        }
        SKRect device = m.MapRect(dest);
        var size = new SKSizeI((int)MathF.Round(device.Width), (int)MathF.Round(device.Height));
        if (sprite.IsSmooth)
        {
            return DrawSmoothCopy(canvas, sprite, device, size, paint);
        }
        // Steady means drawn at this size in an earlier frame too; every draw of one frame (the
        // window's, a screenshot's) gets the same answer.
        int frame = Engine.Timing.Time.frameCount;
        if (size != _lastDeviceSize)
        {
            _lastDeviceSize = size;
            _sizeSeenSinceFrame = frame;
        }
        bool steady = _sizeSeenSinceFrame < frame;
        if (!steady || size.Width <= 0 || size.Height <= 0 || (size.Width == sprite.Width && size.Height == sprite.Height)
            || (long)size.Width * size.Height > 4096L * 4096L)
        {
            return false;
        }
        if (_steadyCopy == null || _steadyFor != sprite || _steadyCopy.Width != size.Width || _steadyCopy.Height != size.Height)
        {
            _steadyCopy?.Dispose();
            _steadyCopy = sprite.ResampledTo(size.Width, size.Height);
            if (_steadyCopy == null)
            {
                return false;
            }
            _steadyFor = sprite;
        }
        int save = canvas.Save();
        canvas.ResetMatrix();
        canvas.DrawImage(_steadyCopy, MathF.Round(device.Left), MathF.Round(device.Top), new SKSamplingOptions(SKFilterMode.Nearest), paint);
        canvas.RestoreToCount(save);
        return true;
    }

    /// <summary>How much larger than its drawn size a smooth picture's copy is made, so the sizes of a
    /// press's dip and spring-back, and the rest size, are all drawn from one copy.</summary>
    private const float SmoothHeadroom = 1.08f;

    /// <summary>The smallest share of its copy's size a smooth picture is drawn from the copy at.</summary>
    private const float SmoothShrink = 0.8f;

    // A smooth picture (a blur) is drawn from a copy resampled once, a little larger than needed,
    // without filtering: resampling a large blur with filtering costs over 10 ms a frame in software
    // while its size moves (the play button's dip on every press), and on a blur a skipped pixel
    // cannot be seen.
    private bool DrawSmoothCopy(SKCanvas canvas, Sprite sprite, SKRect device, SKSizeI size, SKPaint paint)
    {
        if (size.Width <= 0 || size.Height <= 0 || (long)size.Width * size.Height > 2048L * 2048L)
        {
            return false;
        }
        bool fits = _steadyCopy != null && _steadyFor == sprite
            && size.Width <= _steadyCopy.Width && size.Height <= _steadyCopy.Height
            && size.Width >= _steadyCopy.Width * SmoothShrink && size.Height >= _steadyCopy.Height * SmoothShrink;
        if (!fits)
        {
            if (sprite.ResampledTo((int)MathF.Ceiling(size.Width * SmoothHeadroom), (int)MathF.Ceiling(size.Height * SmoothHeadroom)) is not { } copy)
            {
                return false;
            }
            _steadyCopy?.Dispose();
            _steadyCopy = copy;
            _steadyFor = sprite;
        }
        int save = canvas.Save();
        canvas.ResetMatrix();
        canvas.DrawImage(_steadyCopy, device, new SKSamplingOptions(SKFilterMode.Nearest), paint);
        canvas.RestoreToCount(save);
        return true;
    }

    private SKRect FillRect(SKRect box)
    {
        if (_fillMethod == FillMethod.Horizontal)
        {
            float w = box.Width * _fillAmount;
            return _fillOrigin == 1 ? new SKRect(box.Right - w, box.Top, box.Right, box.Bottom) : new SKRect(box.Left, box.Top, box.Left + w, box.Bottom);
        }
        float h = box.Height * _fillAmount;
        // Origin 0 is the bottom, in a box whose y runs down.
        return _fillOrigin == 1 ? new SKRect(box.Left, box.Top, box.Right, box.Top + h) : new SKRect(box.Left, box.Bottom - h, box.Right, box.Bottom);
    }

    private void DrawSprite(UiDrawContext ctx, SKRect box, float radius, Color tint, float opacity)
    {
        Sprite sprite = _sprite!;
        SKCanvas canvas = ctx.Canvas;
        SKRect dest = box;
        if (_preserveAspect && sprite.Width > 0 && sprite.Height > 0)
        {
            float scale = Math.Min(box.Width / sprite.Width, box.Height / sprite.Height);
            float w = sprite.Width * scale, h = sprite.Height * scale;
            dest = SKRect.Create(box.MidX - w / 2, box.MidY - h / 2, w, h);
        }
        if (radius > 0)
        {
            ShapePainter.Clip(canvas, box, radius);
        }
        SKPaint paint = ctx.Paint;
        paint.Color = SKColors.White.WithAlpha((byte)Math.Clamp(MathF.Round(tint.a * opacity * 255), 0, 255));
        Color rgb = tint.WithAlpha(1f);
        if (rgb != Color.white)
        {
            if (_tintFilter == null || _tintFilterColor != rgb)
            {
                _tintFilter?.Dispose();
                _tintFilter = SKColorFilter.CreateBlendMode(rgb.ToSKColor(), SKBlendMode.Modulate);
                _tintFilterColor = rgb;
            }
            paint.ColorFilter = _tintFilter;
        }
        if (sprite.Border.IsEmpty)
        {
            if (!DrawSteadyCopy(canvas, sprite, dest, paint))
            {
                // Much smaller than the picture: drawn from a halved copy, never with mipmaps.
                SKRect device = canvas.TotalMatrix.MapRect(dest);
                canvas.DrawImage(sprite.HalvedFor(device.Width, device.Height), dest, PlainSampling, paint);
            }
        }
        else
        {
            SpriteBorder b = sprite.Border;
            var center = new SKRectI(b.Left, b.Top, sprite.Width - b.Right, sprite.Height - b.Bottom);
            canvas.DrawImageNinePatch(sprite.Image, center, dest, SKFilterMode.Linear, paint);
        }
        paint.ColorFilter = null;
    }

    protected override void OnDestroy()
    {
        _sprite = null;
        ReleaseOwnedSprite();
        _tintFilter?.Dispose();
        _tintFilter = null;
        _steadyCopy?.Dispose();
        _steadyCopy = null;
        _gradient.Dispose();
        _holePath?.Dispose();
    }
}
