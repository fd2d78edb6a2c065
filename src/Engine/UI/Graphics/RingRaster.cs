using System.Runtime.Intrinsics;
using SkiaSharp;

namespace Engine.UI;

/// <summary>
/// Round outlines, and fills with a hole under them, blended straight into the pixels a frame is drawn into. The raster back end traces
/// each antialiased edge of a large circle row by row at a cost that dwarfs its pixels' (two edges
/// of a 300-pixel ring take about 0.15 ms), and the play panel's rings draw three of them on every
/// frame; here a pixel's coverage comes from its distance to the two edges, one square root a pixel.
/// </summary>
internal static class RingRaster
{
    /// <summary>Past this radius in pixels the raster back end draws (nothing in the app comes near).</summary>
    private const float LargestRadius = 8192;

    /// <summary>
    /// Blends the band between the box's rim and <paramref name="width"/> (box units) inside it in
    /// <paramref name="stroke"/>, over <paramref name="fill"/> (when given) laid on the pixels whose
    /// centres fall inside the rim and outside a centred hole <paramref name="hole"/> wide; false,
    /// having drawn nothing, when the pixels are not at hand, the canvas is turned, squashed or
    /// clipped to other than a rectangle, or the band is under a pixel wide.
    /// </summary>
    public static unsafe bool TryDraw(UiDrawContext ctx, SKRect box, float width, SKColor stroke, SKColor? fill = null, float hole = 0)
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
        bool filled = fill is { Alpha: > 0 };
        if (clip.IsEmpty || (stroke.Alpha == 0 && !filled))
        {
            return true;
        }
        var paint = new Paint(Premultiplied(stroke, target.ColorType), filled ? Premultiplied(fill!.Value, target.ColorType) : 0,
            filled, outer, inner, MathF.Max(0, hole / 2 * scale));
        byte* pixels = (byte*)target.GetPixels();
        int rowBytes = target.RowBytes;
        // A pixel's corner reaches 0.71 of a pixel from its centre: past these the band covers all or nothing.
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
            uint* row = (uint*)(pixels + (long)y * rowBytes);
            (int left, int right) = Within(centre.X, MathF.Sqrt(reach * reach - dy2), clip);
            if (dy2 >= gone * gone)
            {
                Band(row, left, right, centre.X, dy, paint);
                continue;
            }
            // Inside the band's inner edge only the fill is laid, outside the hole.
            (int innerLeft, int innerRight) = Within(centre.X, MathF.Sqrt(gone * gone - dy2), clip);
            innerLeft = Math.Max(innerLeft, left);
            innerRight = Math.Max(Math.Min(innerRight, right), innerLeft);
            Band(row, left, innerLeft, centre.X, dy, paint);
            Band(row, innerRight, right, centre.X, dy, paint);
            if (filled)
            {
                float holeRadius = paint.Hole;
                if (dy2 < holeRadius * holeRadius)
                {
                    (int holeLeft, int holeRight) = Within(centre.X, MathF.Sqrt(holeRadius * holeRadius - dy2), clip);
                    holeLeft = Math.Clamp(holeLeft, innerLeft, innerRight);
                    holeRight = Math.Clamp(holeRight, holeLeft, innerRight);
                    Solid(row, innerLeft, holeLeft, paint.Fill);
                    Solid(row, holeRight, innerRight, paint.Fill);
                }
                else
                {
                    Solid(row, innerLeft, innerRight, paint.Fill);
                }
            }
        }
        return true;
    }

    /// <summary>The pixels of a row whose centres lie within <paramref name="half"/> of the centre, inside the clip.</summary>
    private static (int From, int To) Within(float cx, float half, SKRectI clip) =>
        (Math.Max(clip.Left, (int)MathF.Ceiling(cx - half - 0.5f)), Math.Min(clip.Right, (int)MathF.Floor(cx + half - 0.5f) + 1));

    private readonly record struct Paint(uint Stroke, uint Fill, bool Filled, float Outer, float Inner, float Hole);

    /// <summary>Lays a premultiplied colour over a run of pixels, eight at a time where the processor can.</summary>
    private static unsafe void Solid(uint* row, int from, int to, uint source)
    {
        int x = from;
        if (Vector256.IsHardwareAccelerated)
        {
            var src = Vector256.Create(source);
            var keep = Vector256.Create(256u - (source >> 24));
            var mask = Vector256.Create(0x00FF00FFu);
            for (; x + 8 <= to; x += 8)
            {
                var d = Vector256.Load(row + x);
                var rb = Vector256.ShiftRightLogical((d & mask) * keep, 8) & mask;
                var ag = (Vector256.ShiftRightLogical(d, 8) & mask) * keep & ~mask;
                (src + (rb | ag)).Store(row + x);
            }
        }
        for (; x < to; x++)
        {
            row[x] = Blend(source, row[x], 256);
        }
    }

    private static unsafe void Band(uint* row, int from, int to, float cx, float dy, in Paint paint)
    {
        float ady = MathF.Abs(dy);
        float dy2 = dy * dy;
        float outer = paint.Outer, inner = paint.Inner;
        // Wholly inside the band: no corner of the pixel reaches an edge.
        float solidOut = MathF.Max(0, outer - 0.75f), solidIn = inner + 0.75f;
        float solidOut2 = solidOut * solidOut, solidIn2 = solidIn * solidIn;
        float filledOut2 = outer * outer, hole2 = paint.Hole * paint.Hole;
        for (int x = from; x < to; x++)
        {
            float dx = x + 0.5f - cx;
            float d2 = dx * dx + dy2;
            uint pixel = row[x];
            if (paint.Filled && d2 <= filledOut2 && d2 >= hole2)
            {
                pixel = Blend(paint.Fill, pixel, 256);
            }
            if (d2 <= solidOut2 && d2 >= solidIn2)
            {
                row[x] = Blend(paint.Stroke, pixel, 256);
                continue;
            }
            float d = MathF.Sqrt(d2);
            float coverage = 0f;
            if (d > 0f)
            {
                // The edges are circles hundreds of pixels wide: across one pixel each is a straight
                // line square to the radius, so what the band covers of the pixel is what the outer
                // edge covers less what the inner one does.
                float adx = MathF.Abs(dx);
                float a = MathF.Max(adx, ady) / d, b = MathF.Min(adx, ady) / d;
                coverage = Covered(outer - d, a, b) - Covered(inner - d, a, b);
            }
            row[x] = coverage > 0f ? Blend(paint.Stroke, pixel, (uint)(coverage * 256f + 0.5f)) : pixel;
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
