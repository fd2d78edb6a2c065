using SkiaSharp;

namespace Engine.Text;

/// <summary>Positioned glyphs of one line drawn with one face and one look, in layout coordinates.</summary>
public sealed class GlyphRun
{
    internal GlyphRun(SKTypeface typeface, float fontSize, bool isEmoji, bool isEllipsis, StyledSpan span,
        int textStart, string text, ushort[] glyphs, SKPoint[] positions, float left, float right, float baseline, bool isHyphen = false)
    {
        IsHyphen = isHyphen;
        Typeface = typeface;
        FontSize = fontSize;
        IsEmoji = isEmoji;
        IsEllipsis = isEllipsis;
        Span = span;
        TextStart = textStart;
        Text = text;
        GlyphArray = glyphs;
        PositionArray = positions;
        Left = left;
        Right = right;
        Baseline = baseline;
    }

    public SKTypeface Typeface { get; }
    public float FontSize { get; }
    public bool IsEmoji { get; }
    /// <summary>The "…" added where text was cut.</summary>
    public bool IsEllipsis { get; }
    /// <summary>The "-" added where a word too wide for the line was cut.</summary>
    public bool IsHyphen { get; }
    /// <summary>Index in the plain text of the run's first character.</summary>
    public int TextStart { get; }
    public string Text { get; }
    public IReadOnlyList<ushort> Glyphs => GlyphArray;
    /// <summary>Glyph origins on the baseline, in layout coordinates.</summary>
    public IReadOnlyList<SKPoint> Positions => PositionArray;
    /// <summary>Colour from the markup; null means the label's colour.</summary>
    public SKColor? Color => Span.Color;
    public string? LinkId => IsEllipsis ? null : Span.LinkId;
    public bool Bold => Span.Bold;
    public bool Underline => Span.Underline;
    public float Left { get; }
    /// <summary>Right edge of the run's visible glyphs; blanks hanging at the end of the line are not counted.</summary>
    public float Right { get; }
    public float Baseline { get; }

    internal StyledSpan Span { get; }
    internal ushort[] GlyphArray { get; }
    internal SKPoint[] PositionArray { get; }
}

/// <summary>One laid-out line, in layout coordinates.</summary>
public sealed class TextLine
{
    internal TextLine(int textStart, int textLength, float left, float top, float baseline, float width, float height,
        bool ellipsized, IReadOnlyList<GlyphRun> runs)
    {
        TextStart = textStart;
        TextLength = textLength;
        Left = left;
        Top = top;
        Baseline = baseline;
        Width = width;
        Height = height;
        Ellipsized = ellipsized;
        Runs = runs;
    }

    public int TextStart { get; }
    /// <summary>Characters of the plain text on this line (hanging blanks included, a cut tail not).</summary>
    public int TextLength { get; }
    public float Left { get; }
    public float Top { get; }
    public float Baseline { get; }
    /// <summary>Width of the visible content, without hanging blanks.</summary>
    public float Width { get; }
    public float Height { get; }
    public bool Ellipsized { get; }
    public IReadOnlyList<GlyphRun> Runs { get; }
}

/// <summary>Where a link sits on one line, in layout coordinates.</summary>
public readonly record struct LinkBox(string Id, int LinkIndex, SKRect Rect);
