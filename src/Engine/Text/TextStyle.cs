using SkiaSharp;

namespace Engine.Text;

public enum HorizontalAlignment { Left, Center, Right }

public enum VerticalAlignment { Top, Middle, Bottom }

/// <summary>What happens to text that does not fit its box.</summary>
public enum TextOverflow
{
    /// <summary>Everything is laid out; lines may run past the box.</summary>
    Overflow,
    /// <summary>Lines below the box (or past <see cref="TextStyle.MaxLines"/>) are dropped.</summary>
    Truncate,
    /// <summary>Like <see cref="Truncate"/>, and the last shown line (or a line too wide) ends in "…".</summary>
    Ellipsis,
}

/// <summary>How a label's text looks and flows. Immutable; compare with ==.</summary>
public sealed record TextStyle
{
    public static readonly SKColor DefaultColor = new(0x2B, 0x2B, 0x2B);
    public static TextStyle Default { get; } = new();

    /// <summary>Family name; null means the font provider's primary family.</summary>
    public string? FontFamily { get; init; }
    public float FontSize { get; init; } = 40f;
    public bool Bold { get; init; }
    public SKColor Color { get; init; } = DefaultColor;
    public HorizontalAlignment HorizontalAlignment { get; init; } = HorizontalAlignment.Left;
    public VerticalAlignment VerticalAlignment { get; init; } = VerticalAlignment.Top;
    /// <summary>Wrap lines to the box width; without it only explicit line breaks start new lines.</summary>
    public bool Wrap { get; init; } = true;
    /// <summary>A word cut because it is wider than the box ends its line with a hyphen.</summary>
    public bool Hyphenate { get; init; }
    public TextOverflow Overflow { get; init; } = TextOverflow.Overflow;
    /// <summary>Most lines shown; 0 for no limit.</summary>
    public int MaxLines { get; init; }
    /// <summary>Multiplier of the font's natural line height.</summary>
    public float LineSpacing { get; init; } = 1f;
    /// <summary>Read colour, link, bold and underline tags; otherwise the text is shown as written.</summary>
    public bool RichText { get; init; } = true;

    /// <summary>Whether two styles give the same glyph positions (they may still differ in colour).</summary>
    public bool SameLayout(TextStyle other) =>
        FontFamily == other.FontFamily && FontSize == other.FontSize && Bold == other.Bold
        && HorizontalAlignment == other.HorizontalAlignment && VerticalAlignment == other.VerticalAlignment
        && Wrap == other.Wrap && Hyphenate == other.Hyphenate && Overflow == other.Overflow && MaxLines == other.MaxLines
        && LineSpacing == other.LineSpacing && RichText == other.RichText;
}
