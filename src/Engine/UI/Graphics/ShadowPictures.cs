using SkiaSharp;

namespace Engine.UI;

/// <summary>
/// Blurred rounded boxes kept as pictures in device pixels, in their colour. A shadow next to an
/// animation is drawn again on every frame, and blurring it in software each time (round ones are
/// never reused by the raster back end) costs far more than blending a kept picture; one in the
/// shadow's colour blends as fast as any kept picture (a coverage mask tinted on the way is several
/// times slower).
/// </summary>
internal static class ShadowPictures
{
    /// <summary>Bytes of pictures kept; the least recently drawn go first.</summary>
    private const long Budget = 16L << 20;

    /// <summary>Larger shadows are blurred in place: one would crowd out every other picture.</summary>
    private const long LargestPicture = 4L << 20;

    private readonly record struct Key(int Width, int Height, int RadiusX, int RadiusY, int Sigma, int PhaseX, int PhaseY, SKColor Color);

    private sealed class Entry(Key key, SKImage picture, int pad)
    {
        public Key Key { get; } = key;
        public SKImage Picture { get; } = picture;
        public int Pad { get; } = pad;
    }

    private static readonly Dictionary<Key, LinkedListNode<Entry>> Index = new();
    private static readonly LinkedList<Entry> ByUse = new();
    private static readonly Dictionary<Key, int> FirstSeen = new();
    private static long _bytes;
    private static readonly object Gate = new();

    /// <summary>Pictures kept now (for tests and measurement).</summary>
    internal static int Count
    {
        get
        {
            lock (Gate)
            {
                return Index.Count;
            }
        }
    }

    /// <summary>
    /// Draws the blurred box in the paint's colour from a kept picture; false when the canvas is
    /// turned or skewed (the caller blurs in place then).
    /// </summary>
    public static bool TryDraw(SKCanvas canvas, SKRect box, float radius, float sigma, SKPaint paint)
    {
        SKMatrix m = canvas.TotalMatrix;
        if (m.SkewX != 0 || m.SkewY != 0 || m.Persp0 != 0 || m.Persp1 != 0 || m.Persp2 != 1 || m.ScaleX <= 0 || m.ScaleY <= 0)
        {
            return false;
        }
        SKRect device = m.MapRect(box);
        // A blur follows the canvas's scale as a radius does (the mean of the two axes).
        float deviceSigma = sigma * MathF.Sqrt(m.ScaleX * m.ScaleY);
        // Where the box starts within its pixel, in quarters: a picture is made for each, so a blur lands
        // within an eighth of a pixel of where it belongs.
        (int left, int phaseX) = Split(device.Left);
        (int top, int phaseY) = Split(device.Top);
        var key = new Key(
            (int)MathF.Round(device.Width), (int)MathF.Round(device.Height),
            Quantize(radius * m.ScaleX), Quantize(radius * m.ScaleY), Quantize(deviceSigma), phaseX, phaseY, paint.Color);
        if (key.Width <= 0 || key.Height <= 0 || deviceSigma < 0.25f)
        {
            return false;
        }
        Entry? entry = Find(key) ?? (SeenBefore(key) ? Make(key) : null);
        if (entry == null)
        {
            return false;
        }
        int save = canvas.Save();
        canvas.ResetMatrix();
        canvas.DrawImage(entry.Picture, left - entry.Pad, top - entry.Pad, new SKSamplingOptions(SKFilterMode.Nearest));
        canvas.RestoreToCount(save);
        return true;
    }

    // A picture is made for a shadow drawn alike in an earlier frame too: one whose size moves (a
    // dialog popping in) would make a new picture on every frame and push out the steady ones.
    private static bool SeenBefore(Key key)
    {
        int frame = Engine.Timing.Time.frameCount;
        lock (Gate)
        {
            if (FirstSeen.TryGetValue(key, out int first))
            {
                if (first >= frame)
                {
                    return false;
                }
                FirstSeen.Remove(key);
                return true;
            }
            if (FirstSeen.Count >= 512)
            {
                FirstSeen.Clear();
            }
            FirstSeen[key] = frame;
            return false;
        }
    }

    private static int Quantize(float v) => (int)MathF.Round(v * 8);

    private static (int Pixel, int Quarter) Split(float v)
    {
        int quarters = (int)MathF.Round(v * 4);
        int pixel = (int)MathF.Floor(quarters / 4f);
        return (pixel, quarters - pixel * 4);
    }

    private static Entry? Find(Key key)
    {
        lock (Gate)
        {
            if (!Index.TryGetValue(key, out LinkedListNode<Entry>? node))
            {
                return null;
            }
            ByUse.Remove(node);
            ByUse.AddFirst(node);
            return node.Value;
        }
    }

    private static Entry? Make(Key key)
    {
        float sigma = key.Sigma / 8f;
        int pad = (int)MathF.Ceiling(3 * sigma) + 1;
        var info = new SKImageInfo(key.Width + 2 * pad + 1, key.Height + 2 * pad + 1, SKImageInfo.PlatformColorType, SKAlphaType.Premul);
        if ((long)info.BytesSize > LargestPicture)
        {
            return null;
        }
        using var pixels = new SKBitmap(info);
        using (var canvas = new SKCanvas(pixels))
        using (var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma))
        using (var paint = new SKPaint { IsAntialias = true, Color = key.Color, MaskFilter = blur })
        {
            canvas.Clear(SKColors.Transparent);
            var rect = SKRect.Create(pad + key.PhaseX / 4f, pad + key.PhaseY / 4f, key.Width, key.Height);
            float rx = Math.Min(key.RadiusX / 8f, key.Width / 2f), ry = Math.Min(key.RadiusY / 8f, key.Height / 2f);
            if (rx > 0 && ry > 0)
            {
                canvas.DrawRoundRect(rect, rx, ry, paint);
            }
            else
            {
                canvas.DrawRect(rect, paint);
            }
        }
        SKImage? picture = SKImage.FromPixelCopy(info, pixels.GetPixels(), pixels.RowBytes);
        if (picture == null)
        {
            return null;
        }
        var entry = new Entry(key, picture, pad);
        lock (Gate)
        {
            if (Index.TryGetValue(key, out LinkedListNode<Entry>? raced))
            {
                picture.Dispose();
                return raced.Value;
            }
            Index[key] = ByUse.AddFirst(entry);
            _bytes += info.BytesSize;
            while (_bytes > Budget && ByUse.Last is { } oldest && oldest != ByUse.First)
            {
                ByUse.RemoveLast();
                Index.Remove(oldest.Value.Key);
                _bytes -= oldest.Value.Picture.Info.BytesSize;
                oldest.Value.Picture.Dispose();
            }
        }
        return entry;
    }
}
