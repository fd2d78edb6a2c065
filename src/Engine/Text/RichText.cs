using SkiaSharp;

namespace Engine.Text;

/// <summary>A stretch of plain text with one look. <see cref="Color"/> null means the label's colour.</summary>
public readonly record struct StyledSpan(int Start, int Length, SKColor? Color, int LinkIndex, string? LinkId, bool Bold, bool Underline)
{
    public int End => Start + Length;
    public bool HasLink => LinkIndex >= 0;
}

/// <summary>One link element: its id exactly as written and the plain-text range it covers.</summary>
public readonly record struct TextLink(string Id, int Start, int Length)
{
    public int End => Start + Length;
}

/// <summary>Markup turned into plain text plus the spans and links that style it.</summary>
public sealed class RichText
{
    internal RichText(string text, IReadOnlyList<StyledSpan> spans, IReadOnlyList<TextLink> links)
    {
        Text = text;
        Spans = spans;
        Links = links;
    }

    public string Text { get; }

    /// <summary>Contiguous spans covering the whole text, neighbours always differ in style.</summary>
    public IReadOnlyList<StyledSpan> Spans { get; }

    public IReadOnlyList<TextLink> Links { get; }

    /// <summary>Text shown as it stands, tags and all.</summary>
    public static RichText Plain(string text) => new(
        text,
        text.Length == 0 ? [] : [new StyledSpan(0, text.Length, null, -1, null, false, false)],
        []);

    /// <summary>The span holding the given character index (the last span for an index at the end).</summary>
    public StyledSpan SpanAt(int index)
    {
        if (Spans.Count == 0) return new StyledSpan(0, 0, null, -1, null, false, false);
        int lo = 0, hi = Spans.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Spans[mid].Start <= index) lo = mid; else hi = mid - 1;
        }
        return Spans[lo];
    }
}
