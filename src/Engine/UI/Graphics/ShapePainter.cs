/*
 * Fills, clips and hit-tests boxes with one corner radius, where zero or less means square
 * corners. ClampRadius fits a radius to its box, which Contains relies on. Shadow shifts the box,
 * tries ShadowPictures first and otherwise calls Fill with a blur on the caller's paint.
 */
using SkiaSharp;

namespace Engine.UI;

/// <summary>Shared drawing of the rounded shapes graphics fill, clip and shadow with.</summary>
internal static class ShapePainter
{
    /// <summary>
    /// Half the shorter side is the ceiling: 30 on a 100 by 40 box gives 20.
    /// </summary>
    public static float ClampRadius(float radius, float width, float height) =>
        Math.Max(0, Math.Min(radius, Math.Min(width, height) / 2f));

    public static void Fill(SKCanvas canvas, SKRect box, float radius, SKPaint paint)
    {
        if (radius > 0)
        {
            canvas.DrawRoundRect(box, radius, radius, paint);
        }
        else
        {
            canvas.DrawRect(box, paint);
        }
    }

    public static void Clip(SKCanvas canvas, SKRect box, float radius)
    {
        if (radius > 0)
        {
            using var rr = new SKRoundRect(box, radius, radius);
            canvas.ClipRoundRect(rr, SKClipOperation.Intersect, antialias: true);
        }
        else
        {
            canvas.ClipRect(box, SKClipOperation.Intersect, antialias: true);
        }
    }

    /// <summary>Whether a box point falls inside the rounded rectangle.</summary>
    public static bool Contains(float x, float y, float width, float height, float radius)
    {
        if (x < 0 || y < 0 || x > width || y > height)
        {
            return false;
        }
        if (radius <= 0)
        {
            return true;
        }
        // Finds the nearest point of the box inset by the radius, so only corners measure
        // diagonally. With radius 10, (2, 2) clamps to (10, 10), and 64 + 64 exceeds 100: outside.
        // Math.Clamp throws when the radius exceeds half a side.
        float cx = Math.Clamp(x, radius, width - radius);
        float cy = Math.Clamp(y, radius, height - radius);
        float dx = x - cx, dy = y - cy;
        return dx * dx + dy * dy <= radius * radius;
    }

    public static void Shadow(SKCanvas canvas, SKRect box, float radius, ShadowStyle shadow, float opacity, SKPaint paint)
    {
        float alpha = shadow.color.a * opacity;
        if (alpha <= 0)
        {
            return;
        }
        paint.Color = shadow.color.WithAlpha(alpha).ToSKColor();
        // A blur of 16 gives sigma 8; the floor keeps it positive at zero blur.
        float sigma = Math.Max(0.01f, shadow.blur / 2f);
        SKRect r = box;
        r.Offset(shadow.offset.X, shadow.offset.Y);
        if (ShadowPictures.TryDraw(canvas, r, radius, sigma, paint))
        {
            return;
        }
        using SKMaskFilter blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        paint.MaskFilter = blur;
        Fill(canvas, r, radius, paint);
        // Detached before the filter is disposed, since the paint outlives this call.
        paint.MaskFilter = null;
    }
}
