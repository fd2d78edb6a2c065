/*
 * Turns laid-out lines into Skia text blobs and underline rectangles that can be drawn repeatedly
 * at any offset. Build groups the glyph runs by colour and shares one font cache between blobs and
 * underline metrics. Draw then resolves colours and opacity through SetColor, which changes the
 * one shared paint, so drawing is not reentrant. TextLayout builds the list on first draw and
 * disposes it when the layout changes.
 */
using SkiaSharp;

namespace Engine.Text;

/// <summary>Text blobs of a layout, one per colour, plus underlines; built once per layout.</summary>
internal sealed class TextDrawList : IDisposable
{
    /// <summary>
    /// A null colour means the default passed to Draw, so changing the style's colour needs no
    /// rebuild.
    /// </summary>
    private readonly List<(SKTextBlob Blob, SKColor? Color)> _blobs = [];
    private readonly List<(SKRect Rect, SKColor? Color)> _underlines = [];
    private readonly SKPaint _paint = new() { IsAntialias = true, Style = SKPaintStyle.Fill };

    public static TextDrawList Build(IReadOnlyList<TextLine> lines)
    {
        var list = new TextDrawList();
        var groups = new Dictionary<SKColor, List<GlyphRun>>();
        var plain = new List<GlyphRun>();
        // Lives for this call; FontFor adds to it, and the finally block disposes the fonts even
        // when building throws.
        var fonts = new Dictionary<(SKTypeface, float), SKFont>();
        try
        {
            foreach (var line in lines)
            {
                foreach (var run in line.Runs)
                {
                    // A run without glyphs is skipped before the underline step, so it gets no
                    // underline either.
                    if (run.GlyphArray.Length == 0) continue;
                    if (run.Color is { } c)
                    {
                        if (!groups.TryGetValue(c, out var g)) groups[c] = g = [];
                        g.Add(run);
                    }
                    else
                    {
                        plain.Add(run);
                    }
                    if (run.Underline) list._underlines.Add((UnderlineRect(run, fonts), run.Color));
                }
            }
            if (plain.Count > 0) list.AddBlob(plain, null, fonts);
            foreach (var (color, runs) in groups) list.AddBlob(runs, color, fonts);
        }
        finally
        {
            foreach (var f in fonts.Values) f.Dispose();
        }
        return list;
    }

    public void Draw(SKCanvas canvas, float x, float y, SKColor defaultColor, float opacity)
    {
        foreach (var (blob, color) in _blobs)
        {
            if (!SetColor(color ?? defaultColor, opacity)) continue;
            canvas.DrawText(blob, x, y, _paint);
        }
        foreach (var (rect, color) in _underlines)
        {
            if (!SetColor(color ?? defaultColor, opacity)) continue;
            var r = rect;
            r.Offset(x, y);
            canvas.DrawRect(r, _paint);
        }
    }

    private bool SetColor(SKColor color, float opacity)
    {
        // Alpha 128 at opacity 0.5 gives 64. The cast needs opacity within 0 to 1, which
        // TextLayout.Draw ensures; a result of 0 tells Draw to skip the item.
        byte alpha = (byte)MathF.Round(color.Alpha * opacity);
        if (alpha == 0) return false;
        _paint.Color = color.WithAlpha(alpha);
        return true;
    }

    private void AddBlob(List<GlyphRun> runs, SKColor? color, Dictionary<(SKTypeface, float), SKFont> fonts)
    {
        using var builder = new SKTextBlobBuilder();
        foreach (var run in runs)
            builder.AddPositionedRun(run.GlyphArray, FontFor(run, fonts), run.PositionArray);
        var blob = builder.Build();
        // Build gives null when there is nothing to draw; leaving it out spares Draw and Dispose a
        // null check.
        if (blob != null) _blobs.Add((blob, color));
    }

    private static SKFont FontFor(GlyphRun run, Dictionary<(SKTypeface, float), SKFont> fonts)
    {
        if (!fonts.TryGetValue((run.Typeface, run.FontSize), out var font))
        {
            font = TextFonts.Create(run.Typeface, run.FontSize);
            fonts[(run.Typeface, run.FontSize)] = font;
        }
        return font;
    }

    private static SKRect UnderlineRect(GlyphRun run, Dictionary<(SKTypeface, float), SKFont> fonts)
    {
        FontFor(run, fonts).GetFontMetrics(out var m);
        float thickness = m.UnderlineThickness is > 0 ? m.UnderlineThickness.Value : run.FontSize / 15f;
        float position = m.UnderlinePosition is > 0 ? m.UnderlinePosition.Value : run.FontSize / 10f;
        return new SKRect(run.Left, run.Baseline + position, run.Right, run.Baseline + position + thickness);
    }

    public void Dispose()
    {
        foreach (var (blob, _) in _blobs) blob.Dispose();
        _blobs.Clear();
        _paint.Dispose();
    }
}
