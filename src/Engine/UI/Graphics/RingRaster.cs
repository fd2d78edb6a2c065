using SkiaSharp;

namespace Engine.UI;

/// <summary>
/// Round outlines blended straight into the pixels a frame is drawn into. The raster back end traces
/// each antialiased edge of a large circle row by row at a cost that dwarfs its pixels' (two edges
/// of a 300-pixel ring take about 0.15 ms), and the play panel's rings draw three of them on every
/// frame; here a pixel's coverage comes from its distance to the two edges, one square root a pixel.
/// </summary>
internal static class RingRaster
{
    /// <summary>Past this radius in pixels the raster back end draws (nothing in the app comes near).</summary>
    private const float LargestRadius = 8192;

    /// <summary>
    /// Blends the band between <paramref name="outer"/> and <paramref name="outer"/> − <paramref name="width"/>
    /// (box units) around the box's centre in <paramref name="color"/>; false, having drawn nothing,
    /// when the pixels are not at hand, the canvas is turned, squashed or clipped to other than a
    /// rectangle, or the band is under a pixel wide.
    /// </summary>
    public static unsafe bool TryStroke(UiDrawContext ctx, SKRect box, float width, SKColor color)
    {
        SKBitmap? target = ctx.Pixels;
        SKCanvas canvas = ctx.Canvas;
        if (target == null || !canvas.IsClipRect)
        {
            return false;
        }
        SKMatrix m = canvas.TotalMatrix;
        float scale = m.ScaleX;
        if (m.SkewX != 0 || m.SkewY != 0 || m.Persp0 != 0 || m.Persp1 != 0 || m.Persp2 != 1 || scale <= 0
            || MathF.Abs(m.ScaleY - scale) > scale * 1e-4f)
        {
            return false;
        }
        float outer = box.Width / 2 * scale;
        float inner = outer - width * scale;
        if (width * scale < 1f || outer > LargestRadius || MathF.Abs(box.Width - box.Height) > 1e-3f * box.Width)
        {
            return false;
        }
        SKPoint centre = m.MapPoint(box.MidX, box.MidY);
        SKRectI clip = SKRectI.Intersect(canvas.DeviceClipBounds, new SKRectI(0, 0, target.Width, target.Height));
        if (clip.IsEmpty || color.Alpha == 0)
        {
            return true;
        }
        uint source = Premultiplied(color, target.ColorType);
        byte* pixels = (byte*)target.GetPixels();
        int rowBytes = target.RowBytes;
        // A pixel's corner reaches 0.71 of a pixel from its centre.
        float reach = outer + 0.75f;
        float gone = MathF.Max(0, inner - 0.75f);
        int top = Math.Max(clip.Top, (int)MathF.Floor(centre.Y - reach));
        int bottom = Math.Min(clip.Bottom, (int)MathF.Ceiling(centre.Y + reach));
        for (int y = top; y < bottom; y++)
        {
            float dy = y + 0.5f - centre.Y;
            float dy2 = dy * dy;
            if (dy2 >= reach * reach)
            {
                continue;
            }
            float half = MathF.Sqrt(reach * reach - dy2);
            int left = Math.Max(clip.Left, (int)MathF.Floor(centre.X - half));
            int right = Math.Min(clip.Right, (int)MathF.Ceiling(centre.X + half));
            // Pixels wholly inside the inner edge are not touched.
            int holeLeft = right, holeRight = right;
            if (dy2 < gone * gone)
            {
                float hole = MathF.Sqrt(gone * gone - dy2);
                holeLeft = Math.Max(left, (int)MathF.Ceiling(centre.X - hole));
                holeRight = Math.Min(right, (int)MathF.Floor(centre.X + hole));
                if (holeRight < holeLeft)
                {
                    holeLeft = holeRight = right;
                }
            }
            uint* row = (uint*)(pixels + (long)y * rowBytes);
            Band(row, left, holeLeft, centre.X, dy, outer, inner, source);
            Band(row, holeRight, right, centre.X, dy, outer, inner, source);
        }
        return true;
    }

    private static unsafe void Band(uint* row, int from, int to, float cx, float dy, float outer, float inner, uint source)
    {
        float ady = MathF.Abs(dy);
        float dy2 = dy * dy;
        // Wholly inside the band: no corner of the pixel reaches an edge.
        float solidOut = MathF.Max(0, outer - 0.75f), solidIn = inner + 0.75f;
        float solidOut2 = solidOut * solidOut, solidIn2 = solidIn * solidIn;
        for (int x = from; x < to; x++)
        {
            float dx = x + 0.5f - cx;
            float d2 = dx * dx + dy2;
            if (d2 <= solidOut2 && d2 >= solidIn2)
            {
                row[x] = Blend(source, row[x], 256);
                continue;
            }
            float d = MathF.Sqrt(d2);
            if (d <= 0f)
            {
                continue;
            }
            // The edges are circles hundreds of pixels wide: across one pixel each is a straight line
            // square to the radius, so what the band covers of the pixel is what the outer edge covers
            // less what the inner one does.
            float adx = MathF.Abs(dx);
            float a = MathF.Max(adx, ady) / d, b = MathF.Min(adx, ady) / d;
            float coverage = Covered(outer - d, a, b) - Covered(inner - d, a, b);
            if (coverage <= 0f)
            {
                continue;
            }
            row[x] = Blend(source, row[x], (uint)(coverage * 256f + 0.5f));
        }
    }

    /// <summary>
    /// The share of a pixel on the inside of a straight edge <paramref name="s"/> pixels beyond its
    /// centre, for an edge whose normal has the components <paramref name="a"/> ≥ <paramref name="b"/> ≥ 0.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static float Covered(float s, float a, float b)
    {
        float t = s + (a + b) / 2;
        if (t <= 0f)
        {
            return 0f;
        }
        if (t >= a + b)
        {
            return 1f;
        }
        if (b < 1e-4f)
        {
            return t / a;
        }
        if (t < b)
        {
            return t * t / (2 * a * b);
        }
        if (t <= a)
        {
            return (t - b / 2) / a;
        }
        float u = a + b - t;
        return 1f - u * u / (2 * a * b);
    }

    /// <summary>Source over, the source scaled by coverage (0..256); both premultiplied, alpha in the top byte.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static uint Blend(uint source, uint dest, uint coverage)
    {
        const uint Mask = 0x00FF00FFu;
        uint sRb = ((source & Mask) * coverage >> 8) & Mask;
        uint sAg = (((source >> 8) & Mask) * coverage) & ~Mask;
        uint s = sRb | sAg;
        uint keep = 256 - (s >> 24);
        uint dRb = ((dest & Mask) * keep >> 8) & Mask;
        uint dAg = (((dest >> 8) & Mask) * keep) & ~Mask;
        return s + (dRb | dAg);
    }

    private static uint Premultiplied(SKColor c, SKColorType type)
    {
        uint a = c.Alpha;
        uint r = (c.Red * a + 127) / 255, g = (c.Green * a + 127) / 255, b = (c.Blue * a + 127) / 255;
        return type == SKColorType.Rgba8888 ? (a << 24) | (b << 16) | (g << 8) | r : (a << 24) | (r << 16) | (g << 8) | b;
    }
}
