namespace Engine.Text;

/// <summary>A line as a range of graphemes; <see cref="End"/> excludes any line-break character.</summary>
internal readonly record struct LineRange(int Start, int End);

/// <summary>
/// Greedy line filling: lines break after blanks, around CJK characters and emoji, after hyphens and
/// at explicit line breaks. Blanks at the end of a line hang past the width and never force a break. A
/// word longer than the width is cut between graphemes.
/// </summary>
internal static class LineBreaker
{
    public static List<LineRange> Break(ShapedText text, float maxWidth, bool wrap)
    {
        var lines = new List<LineRange>();
        int n = text.Count;
        if (n == 0) return lines;
        bool limit = wrap && float.IsFinite(maxWidth);

        int lineStart = 0;
        int lastBreak = -1;
        for (int g = 0; g < n; g++)
        {
            if (text.IsNewline(g))
            {
                lines.Add(new LineRange(lineStart, g));
                lineStart = g + 1;
                lastBreak = -1;
                continue;
            }
            if (!limit) continue;
            if (g > lineStart && CanBreakBefore(text, g)) lastBreak = g;
            if (text.IsBlank(g) || g == lineStart) continue;
            if (text.Width(lineStart, g + 1) <= maxWidth + 0.01f) continue;

            int breakAt = lastBreak > lineStart ? lastBreak : g;
            lines.Add(new LineRange(lineStart, breakAt));
            lineStart = breakAt;
            lastBreak = -1;
            // Look again from the new line start: the graphemes carried over may hold break chances.
            g = breakAt - 1;
        }
        lines.Add(new LineRange(lineStart, n));
        return lines;
    }

    internal static bool CanBreakBefore(ShapedText text, int g)
    {
        int prev = g - 1;
        if (text.IsBlank(g)) return false;
        if (text.IsBlank(prev)) return true;
        int cp = text.CodePoint[g], prevCp = text.CodePoint[prev];
        if (UnicodeClass.ForbidsBreakBefore(cp) || UnicodeClass.ForbidsBreakAfter(prevCp)) return false;
        const ShapedText.GraphemeKind loose = ShapedText.GraphemeKind.Ideographic | ShapedText.GraphemeKind.Emoji;
        if ((text.Kind[g] & loose) != 0 || (text.Kind[prev] & loose) != 0) return true;
        return UnicodeClass.IsHyphen(prevCp) && char.IsLetterOrDigit(text.Text, text.Start[g]);
    }
}
