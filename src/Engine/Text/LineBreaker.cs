namespace Engine.Text;

/// <summary>
/// A line as a range of graphemes; <see cref="End"/> excludes any line-break character.
/// <see cref="Hyphen"/>: the line ends inside a word that is carried on, and shows a hyphen.
/// </summary>
internal readonly record struct LineRange(int Start, int End, bool Hyphen = false);

/// <summary>
/// Greedy line filling: lines break after blanks, around CJK characters and emoji, after hyphens and
/// at explicit line breaks. Blanks at the end of a line hang past the width and never force a break. A
/// word longer than the width is cut between graphemes; given a hyphen width, a cut between two
/// letters leaves room for a hyphen at the line's end.
/// </summary>
internal static class LineBreaker
{
    public static List<LineRange> Break(ShapedText text, float maxWidth, bool wrap, float hyphenWidth = -1f)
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
            bool hyphen = false;
            if (lastBreak <= lineStart && hyphenWidth >= 0 && InsideWord(text, breakAt))
            {
                // Back off until the hyphen fits too, keeping two letters on the line when it can.
                int cut = breakAt;
                while (cut > lineStart + 2 && text.Width(lineStart, cut) + hyphenWidth > maxWidth + 0.01f) cut--;
                if (InsideWord(text, cut))
                {
                    breakAt = cut;
                    hyphen = true;
                }
            }
            lines.Add(new LineRange(lineStart, breakAt, hyphen));
            lineStart = breakAt;
            lastBreak = -1;
            // Look again from the new line start: the graphemes carried over may hold break chances.
            g = breakAt - 1;
        }
        lines.Add(new LineRange(lineStart, n));
        return lines;
    }

    private static bool InsideWord(ShapedText text, int g) =>
        g > 0 && g < text.Count && char.IsLetter(text.Text, text.Start[g]) && char.IsLetter(text.Text, text.Start[g - 1])
        && (text.Kind[g] & ShapedText.GraphemeKind.Ideographic) == 0 && (text.Kind[g - 1] & ShapedText.GraphemeKind.Ideographic) == 0;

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
