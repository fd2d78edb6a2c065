using SkiaSharp;

namespace Engine.UI;

/// <summary>
/// One element's soft shadow, blurred once into a coverage mask of its device size and then copied
/// while the element keeps its size and its place within a pixel: blurring again on every frame that
/// redraws it (a neighbour animating) costs more than all the rest of the element. A shadow whose
/// size or sub-pixel place changes from frame to frame is blurred in place as before.
/// </summary>
internal sealed class ShadowCache : IDisposable
{
    private readonly record struct Key(float ScaleX, float ScaleY, float FractionX, float FractionY, SKRect Box, float Radius, ShadowStyle Shadow);

    private SKImage? _mask;
    private SKPointI _maskAt;
    private Key _maskKey;
    private Key _lastKey;
    private int _keySinceFrame = int.MaxValue;

    /// <summary>Draws the shadow from its mask; false when it must be drawn in place this time.</summary>
    public bool TryDraw(SKCanvas canvas, SKRect box, float radius, ShadowStyle shadow, float opacity, SKPaint paint)
    {
        SKMatrix m = canvas.TotalMatrix;
        if (m.SkewX != 0 || m.SkewY != 0 || m.ScaleX <= 0 || m.ScaleY <= 0 || m.Persp0 != 0 || m.Persp1 != 0 || m.Persp2 != 1)
        {
            return false;
        }
        float alpha = shadow.color.a * opacity;
        if (alpha <= 0)
        {
            return true;
        }
        var key = new Key(m.ScaleX, m.ScaleY, m.TransX - MathF.Floor(m.TransX), m.TransY - MathF.Floor(m.TransY), box, radius, shadow);
        int frame = Timing.Time.frameCount;
        if (key != _lastKey)
        {
            _lastKey = key;
            _keySinceFrame = frame;
        }
        if (_mask == null || key != _maskKey)
        {
            _mask?.Dispose();
            _mask = null;
            // Steady since an earlier frame: a shadow that changes every frame is not worth a mask.
            if (_keySinceFrame >= frame || !Capture(m, box, radius, shadow))
            {
                return false;
            }
            _maskKey = key;
        }
        var whole = new SKPointI((int)MathF.Floor(m.TransX), (int)MathF.Floor(m.TransY));
        int save = canvas.Save();
        canvas.ResetMatrix();
        paint.Color = shadow.color.WithAlpha(alpha).ToSKColor();
        canvas.DrawImage(_mask, whole.X + _maskAt.X, whole.Y + _maskAt.Y, new SKSamplingOptions(SKFilterMode.Nearest), paint);
        canvas.RestoreToCount(save);
        return true;
    }

    // The mask is drawn with the matrix's fractional translation, so it holds the pixels a blur in place would give.
    private bool Capture(SKMatrix m, SKRect box, float radius, ShadowStyle shadow)
    {
        var local = SKMatrix.CreateScaleTranslation(m.ScaleX, m.ScaleY, m.TransX - MathF.Floor(m.TransX), m.TransY - MathF.Floor(m.TransY));
        SKRect r = box;
        r.Offset(shadow.offset.X, shadow.offset.Y);
        SKRect device = local.MapRect(r);
        float sigma = Math.Max(0.01f, shadow.blur / 2f) * MathF.Max(m.ScaleX, m.ScaleY);
        int margin = (int)MathF.Ceiling(3 * sigma) + 2;
        var area = new SKRectI((int)MathF.Floor(device.Left) - margin, (int)MathF.Floor(device.Top) - margin,
            (int)MathF.Ceiling(device.Right) + margin, (int)MathF.Ceiling(device.Bottom) + margin);
        if (area.Width <= 0 || area.Height <= 0 || (long)area.Width * area.Height > 2048L * 2048L)
        {
            return false;
        }
        var info = new SKImageInfo(area.Width, area.Height, SKColorType.Alpha8, SKAlphaType.Premul);
        using var pixels = new SKBitmap(info);
        using (var canvas = new SKCanvas(pixels))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.SetMatrix(SKMatrix.Concat(SKMatrix.CreateTranslation(-area.Left, -area.Top), local));
            using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
            ShapePainter.Shadow(canvas, box, radius, shadow with { color = shadow.color.WithAlpha(1f) }, 1f, paint);
        }
        _mask = SKImage.FromPixelCopy(info, pixels.GetPixels(), pixels.RowBytes);
        _maskAt = new SKPointI(area.Left, area.Top);
        return _mask != null;
    }

    public void Dispose()
    {
        _mask?.Dispose();
        _mask = null;
    }
}
