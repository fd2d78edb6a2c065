using Engine.Text;
using SkiaSharp;

namespace Engine.Imaging;

/// <summary>
/// Colour emoji rendered into square sprites. When the emoji face is missing or lacks the emoji,
/// the answer is null so the caller can use a drawn icon instead of a missing-glyph box.
/// </summary>
public static class EmojiSprites
{
    private static readonly LruCache<(FontProvider Fonts, string Emoji, int Size), Sprite?> Cache = new(512);

    /// <summary>The cached, shared sprite of an emoji at a size, or null when it cannot be drawn in colour.</summary>
    public static Sprite? Get(string emoji, int size, FontProvider? fonts = null)
    {
        ArgumentNullException.ThrowIfNull(emoji);
        fonts ??= FontProvider.Default;
        size = Math.Clamp(size, 1, DrawnSprites.MaxSide);
        return Cache.GetOrAdd((fonts, emoji, size), k => Render(k.Emoji, k.Size, k.Fonts)?.AsShared());
    }

    /// <summary>Renders an emoji centred in a <paramref name="size"/>-pixel square, or returns null.</summary>
    public static Sprite? Render(string emoji, int size, FontProvider? fonts = null)
    {
        ArgumentNullException.ThrowIfNull(emoji);
        fonts ??= FontProvider.Default;
        var face = fonts.EmojiTypeface;
        string text = emoji.Trim();
        if (face == null || text.Length == 0 || size <= 0) return null;
        size = Math.Min(size, DrawnSprites.MaxSide);
        foreach (char ch in text)
            if (char.IsWhiteSpace(ch)) return null;

        const float reference = 100f;
        var (glyphs, points, _) = SimpleShaper.Shape(text, face, reference, fonts);
        if (glyphs.Length == 0 || Array.IndexOf(glyphs, (ushort)0) >= 0) return null;

        SKRect ink;
        using (var font = TextFonts.Create(face, reference))
            ink = InkBounds(font, glyphs, points);
        if (ink.Width <= 0 || ink.Height <= 0) return null;

        // Scale so the ink fills 92 % of the square, then centre it.
        float scale = size * 0.92f / Math.Max(ink.Width, ink.Height);
        var sprite = DrawnSprites.Render(size, size, (canvas, rect) =>
        {
            using var font = TextFonts.Create(face, reference * scale);
            using var builder = new SKTextBlobBuilder();
            var scaled = Array.ConvertAll(points, p => new SKPoint(p.X * scale, p.Y * scale));
            builder.AddPositionedRun(glyphs, font, scaled);
            using var blob = builder.Build();
            if (blob == null) return;
            float x = rect.MidX - (ink.MidX * scale);
            float y = rect.MidY - (ink.MidY * scale);
            using var paint = new SKPaint { IsAntialias = true, Color = SKColors.Black };
            canvas.DrawText(blob, x, y, paint);
        }, "emoji:" + text);

        if (!HasInk(sprite))
        {
            sprite.Dispose();
            return null;
        }
        return sprite;
    }

    private static SKRect InkBounds(SKFont font, ushort[] glyphs, SKPoint[] points)
    {
        var bounds = new SKRect[glyphs.Length];
        font.GetGlyphWidths(glyphs, Span<float>.Empty, bounds, null);
        var ink = SKRect.Empty;
        for (int i = 0; i < glyphs.Length; i++)
        {
            var b = bounds[i];
            if (b.IsEmpty) continue;
            b.Offset(points[i]);
            ink = ink.IsEmpty ? b : SKRect.Union(ink, b);
        }
        return ink;
    }

    // Some emoji are drawn in greys (the family silhouettes), so only an empty result counts as a failure.
    private static bool HasInk(Sprite sprite)
    {
        using var bitmap = SKBitmap.FromImage(sprite.Image);
        if (bitmap == null) return false;
        foreach (var p in bitmap.Pixels)
            if (p.Alpha >= 64) return true;
        return false;
    }
}
