using Engine.Core;
using Engine.Tweening;
using SkiaSharp;

namespace Engine.UI;

/// <summary>A raw picture (any SKImage, such as a decoded avatar), with a tint and a part to show.</summary>
public sealed class RawImage : Graphic, IOpacityTarget
{
    // Trilinear sampling is several times slower in software for no visible gain at UI sizes.
    private static readonly SKSamplingOptions Sampling = new(SKFilterMode.Linear, SKMipmapMode.Nearest);

    private SKImage? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    public SKImage? texture { get => _texture; set { if (!ReferenceEquals(_texture, value)) { _texture = value; SetDirty(); } } }

    /// <summary>The part of the texture shown, in 0..1 of its size (y down, like the picture).</summary>
    public Rect uvRect { get => _uvRect; set => Set(ref _uvRect, value); }

    public float Opacity
    {
        get => color.a;
        set => color = color.WithAlpha(float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f));
    }

    protected internal override bool IsVisible => _texture != null && DrawColor.a > 0;

    protected internal override void OnDraw(UiDrawContext ctx)
    {
        if (_texture == null)
        {
            return;
        }
        Color tint = DrawColor;
        SKPaint paint = ctx.Paint;
        paint.Color = SKColors.White.WithAlpha((byte)Math.Clamp(MathF.Round(tint.a * ctx.Opacity * 255), 0, 255));
        Color rgb = tint.WithAlpha(1f);
        SKColorFilter? filter = rgb == Color.white ? null : SKColorFilter.CreateBlendMode(rgb.ToSKColor(), SKBlendMode.Modulate);
        paint.ColorFilter = filter;
        var src = SKRect.Create(_uvRect.x * _texture.Width, _uvRect.y * _texture.Height, _uvRect.width * _texture.Width, _uvRect.height * _texture.Height);
        ctx.Canvas.DrawImage(_texture, src, ctx.Box, Sampling, paint);
        paint.ColorFilter = null;
        filter?.Dispose();
    }
}
