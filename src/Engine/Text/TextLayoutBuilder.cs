/*
 * Turns shaped text into positioned lines, glyph runs and link boxes for a given style and box.
 * Build takes line metrics from the style's font, gets ranges from LineBreaker, and decides how
 * many lines to keep. A first pass then plans each line's visible end, ellipsis or hyphen, and
 * width. The second pass needs the widest of those widths to align lines when the box has no
 * width, and calls BuildRuns and AddLinkBoxes to place the content.
 */
using SkiaSharp;

namespace Engine.Text;

/// <summary>Everything a layout pass produces; immutable once built.</summary>
internal sealed class BuiltLayout
{
    /// <summary>
    /// Shared by all layouts with nothing to show, so its lists must stay empty.
    /// </summary>
    public static readonly BuiltLayout Empty = new([], [], SKSize.Empty, SKRect.Empty, false);

    public BuiltLayout(IReadOnlyList<TextLine> lines, IReadOnlyList<LinkBox> linkBoxes, SKSize size, SKRect bounds, bool truncated)
    {
        Lines = lines;
        LinkBoxes = linkBoxes;
        Size = size;
        Bounds = bounds;
        Truncated = truncated;
    }

    public IReadOnlyList<TextLine> Lines { get; }
    public IReadOnlyList<LinkBox> LinkBoxes { get; }
    public SKSize Size { get; }
    public SKRect Bounds { get; }
    public bool Truncated { get; }
}

/// <summary>Breaks shaped text into lines, cuts what does not fit, aligns the lines in the box.</summary>
internal static class TextLayoutBuilder
{
    private const string Ellipsis = "…";
    private const string Hyphen = "-";

    public static BuiltLayout Build(RichText rich, ShapedText shaped, TextStyle style, float boxWidth, float boxHeight, FontProvider fonts)
    {
        if (shaped.Count == 0) return BuiltLayout.Empty;

        // Line height comes from the style's own face, not from spans or the runs' typefaces, so
        // lines are evenly spaced whatever they contain.
        var metricsFace = fonts.GetTypeface(style.FontFamily, style.Bold);
        float ascent, descent, leading;
        using (var font = TextFonts.Create(metricsFace, style.FontSize))
        {
            font.GetFontMetrics(out var m);
            // Skia measures ascent upwards as a negative number; it is negated here to add up to a
            // height.
            ascent = -m.Ascent;
            descent = m.Descent;
            leading = Math.Max(0, m.Leading);
        }
        float lineHeight = ascent + descent;
        // The floor of 0.01 keeps the advance above zero for the division that counts fitting
        // lines.
        float advance = (lineHeight + leading) * Math.Max(0.01f, style.LineSpacing);
        bool finiteWidth = float.IsFinite(boxWidth);

        (SKTypeface Face, ushort[] Glyphs, SKPoint[] Points, float Width)? hyphen = null;
        // Shaped before breaking, because the breaker must reserve room for the hyphen; without
        // one it is passed a width of -1.
        if (style.Hyphenate && style.Wrap && finiteWidth)
        {
            var (glyphs, points, width) = SimpleShaper.Shape(Hyphen, metricsFace, style.FontSize, fonts);
            hyphen = (metricsFace, glyphs, points, width);
        }
        var ranges = LineBreaker.Break(shaped, boxWidth, style.Wrap, hyphen?.Width ?? -1f);
        int keep = ranges.Count;
        if (style.MaxLines > 0) keep = Math.Min(keep, style.MaxLines);
        if (style.Overflow != TextOverflow.Overflow && float.IsFinite(boxHeight))
        {
            // The first line needs lineHeight and each further one an advance: box 50, line height
            // 20, advance 25 gives floor(1.2) + 1 = 2 lines. The small addend absorbs float error
            // when lines fit exactly.
            int fit = (int)MathF.Floor((boxHeight - lineHeight) / advance + 1e-3f) + 1;
            // One line is kept even when the box is lower than a line.
            keep = Math.Min(keep, Math.Max(1, fit));
        }
        bool truncated = keep < ranges.Count;

        // First pass: what each line shows and how wide it is.
        var plans = new LinePlan[keep];
        float widest = 0;
        for (int i = 0; i < keep; i++)
        {
            var r = ranges[i];
            // Trailing blanks stay in the line's text range but don't count towards its width, so
            // they neither shift alignment nor trigger an ellipsis.
            int visibleEnd = TrimBlanks(shaped, r.Start, r.End);
            bool cut = style.Overflow == TextOverflow.Ellipsis
                && ((truncated && i == keep - 1) || (finiteWidth && shaped.Width(r.Start, visibleEnd) > boxWidth + 0.01f));
            var plan = new LinePlan { Start = r.Start, End = r.End, VisibleEnd = visibleEnd };
            if (cut)
            {
                // The mark takes its style from the last visible grapheme before cutting, or from
                // the line's first position if the line is all blank.
                int styleFrom = visibleEnd > r.Start ? visibleEnd - 1 : r.Start;
                var span = rich.SpanAt(styleFrom < shaped.Count ? shaped.Start[styleFrom] : 0);
                var face = fonts.GetTypeface(style.FontFamily, style.Bold || span.Bold);
                // CJK faces centre "…" between the lines, which suits Chinese but not Latin text.
                bool afterIdeograph = styleFrom < shaped.Count && (shaped.Kind[styleFrom] & ShapedText.GraphemeKind.Ideographic) != 0;
                string mark = afterIdeograph && fonts.HasGlyph(face, Ellipsis[0]) ? Ellipsis : "...";
                var (glyphs, points, width) = SimpleShaper.Shape(mark, face, style.FontSize, fonts);
                // With box 100 and mark 12, graphemes are dropped until the text fits in 88. It
                // may drop them all, leaving just the mark, even if that is wider than the box.
                float room = finiteWidth ? boxWidth - width : float.PositiveInfinity;
                int end = visibleEnd;
                while (end > r.Start && shaped.Width(r.Start, end) > room + 0.01f) end--;
                end = TrimBlanks(shaped, r.Start, end);
                // End moves along with VisibleEnd, so the removed graphemes leave no glyphs, link
                // boxes or text range behind.
                plan.End = end;
                plan.VisibleEnd = end;
                plan.Ellipsis = (face, span, mark, glyphs, points, width);
            }
            else if (r.Hyphen && hyphen is { } h)
            {
                var span = rich.SpanAt(visibleEnd > r.Start ? shaped.Start[visibleEnd - 1] : 0);
                plan.Hyphen = (h.Face, span, Hyphen, h.Glyphs, h.Points, h.Width);
            }
            plan.Width = shaped.Width(plan.Start, plan.VisibleEnd) + (plan.Ellipsis?.Width ?? 0) + (plan.Hyphen?.Width ?? 0);
            widest = Math.Max(widest, plan.Width);
            plans[i] = plan;
        }

        float alignWidth = finiteWidth ? boxWidth : widest;
        // Spacing counts between lines but not after the last: 3 lines with advance 25 and height
        // 20 take 70.
        float blockHeight = (keep - 1) * advance + lineHeight;
        float top0 = 0;
        if (float.IsFinite(boxHeight))
        {
            // The offset turns negative when the block is taller than the box: height 70 in a box
            // of 50 starts at -10 for Middle, overflowing evenly at both ends.
            top0 = style.VerticalAlignment switch
            {
                VerticalAlignment.Middle => (boxHeight - blockHeight) / 2,
                VerticalAlignment.Bottom => boxHeight - blockHeight,
                _ => 0,
            };
        }

        var lines = new List<TextLine>(keep);
        var boxes = new List<LinkBox>();
        float minLeft = float.MaxValue, maxRight = float.MinValue;
        for (int i = 0; i < keep; i++)
        {
            var plan = plans[i];
            float left = style.HorizontalAlignment switch
            {
                HorizontalAlignment.Center => (alignWidth - plan.Width) / 2,
                HorizontalAlignment.Right => alignWidth - plan.Width,
                _ => 0,
            };
            float top = top0 + i * advance;
            float baseline = top + ascent;
            var runs = BuildRuns(shaped, plan, left, baseline, style.FontSize);
            // Using the larger height leaves no gap between link boxes on adjacent lines, and
            // still covers the full line when spacing is tight.
            AddLinkBoxes(shaped, plan, left, top, Math.Max(advance, lineHeight), finiteWidth ? Math.Max(boxWidth, left + plan.Width) : float.PositiveInfinity, boxes);

            // A line may start past the last grapheme; it then gets an empty range at the end of
            // the text.
            int textStart = plan.Start < shaped.Count ? shaped.Start[plan.Start] : shaped.Text.Length;
            int textEnd = plan.End > plan.Start ? shaped.Start[plan.End - 1] + shaped.Length[plan.End - 1] : textStart;
            lines.Add(new TextLine(textStart, textEnd - textStart, left, top, baseline, plan.Width, lineHeight, plan.Ellipsis != null, runs));
            minLeft = Math.Min(minLeft, left);
            maxRight = Math.Max(maxRight, left + plan.Width);
        }

        var bounds = new SKRect(minLeft, top0, maxRight, top0 + blockHeight);
        return new BuiltLayout(lines, boxes, new SKSize(widest, blockHeight), bounds, truncated);
    }

    private static int TrimBlanks(ShapedText shaped, int start, int end)
    {
        while (end > start && shaped.IsBlank(end - 1)) end--;
        return end;
    }

    private static List<GlyphRun> BuildRuns(ShapedText shaped, LinePlan plan, float left, float baseline, float fontSize)
    {
        var runs = new List<GlyphRun>();
        // Pen is read at End as well as Start, so it needs one entry beyond the last grapheme.
        float origin = shaped.Pen[plan.Start];
        int g = plan.Start;
        while (g < plan.End)
        {
            int runIndex = shaped.Run[g];
            int ga = g;
            while (g < plan.End && shaped.Run[g] == runIndex) g++;
            // A negative index marks graphemes that belong to no shaped run; they draw nothing but
            // still advance the pen.
            if (runIndex < 0) continue;

            var run = shaped.Runs[runIndex];
            int charStart = shaped.Start[ga];
            int charEnd = shaped.Start[g - 1] + shaped.Length[g - 1];
            // A shaped run can span several lines, so this picks the glyphs whose cluster lies
            // from charStart up to, not including, charEnd. For 10 to 13 and clusters 9, 10, 11,
            // 11, 13 it takes the middle three. The scan relies on ascending clusters.
            int first = 0;
            while (first < run.Clusters.Length && run.Clusters[first] < charStart) first++;
            int last = first;
            while (last < run.Clusters.Length && run.Clusters[last] < charEnd) last++;
            int count = last - first;
            var glyphs = new ushort[count];
            var positions = new SKPoint[count];
            // Glyph points are relative to the run's start: left 5, run at pen 120 and line origin
            // 100 give a shift of 25.
            float shift = left + run.PenStart - origin;
            for (int i = 0; i < count; i++)
            {
                glyphs[i] = run.Glyphs[first + i];
                var p = run.Points[first + i];
                positions[i] = new SKPoint(shift + p.X, baseline + p.Y);
            }
            // The right edge stops at VisibleEnd, so underlines don't extend below trailing
            // blanks. The clamp keeps it inside this run, and a run of nothing but trailing blanks
            // gets zero width.
            runs.Add(new GlyphRun(run.Typeface, fontSize, run.IsEmoji, false, run.Span, charStart,
                shaped.Text.Substring(charStart, charEnd - charStart), glyphs, positions,
                left + shaped.Pen[ga] - origin, left + shaped.Pen[Math.Clamp(plan.VisibleEnd, ga, g)] - origin, baseline));
        }

        if (plan.Hyphen is { } hy)
        {
            float x = left + shaped.Width(plan.Start, plan.VisibleEnd);
            var positions = new SKPoint[hy.Points.Length];
            for (int i = 0; i < positions.Length; i++) positions[i] = new SKPoint(x + hy.Points[i].X, baseline + hy.Points[i].Y);
            int at = shaped.Start[plan.End - 1] + shaped.Length[plan.End - 1];
            // The link is cleared from the span, since the hyphen is not part of the link's text;
            // the ellipsis is treated likewise.
            runs.Add(new GlyphRun(hy.Face, fontSize, false, false, hy.Span with { LinkIndex = -1, LinkId = null }, at, hy.Mark,
                hy.Glyphs, positions, x, x + hy.Width, baseline, isHyphen: true));
        }

        if (plan.Ellipsis is { } e)
        {
            float x = left + shaped.Width(plan.Start, plan.VisibleEnd);
            var positions = new SKPoint[e.Points.Length];
            for (int i = 0; i < positions.Length; i++) positions[i] = new SKPoint(x + e.Points[i].X, baseline + e.Points[i].Y);
            // If cutting removed all the text, the mark is anchored at the line's first character
            // instead.
            int at = plan.End > plan.Start ? shaped.Start[plan.End - 1] + shaped.Length[plan.End - 1] : (plan.Start < shaped.Count ? shaped.Start[plan.Start] : 0);
            runs.Add(new GlyphRun(e.Face, fontSize, false, true, e.Span with { LinkIndex = -1, LinkId = null }, at, e.Mark,
                e.Glyphs, positions, x, x + e.Width, baseline));
        }
        return runs;
    }

    private static void AddLinkBoxes(ShapedText shaped, LinePlan plan, float left, float top, float height, float rightLimit, List<LinkBox> boxes)
    {
        float origin = shaped.Pen[plan.Start];
        int g = plan.Start;
        while (g < plan.End)
        {
            int runIndex = shaped.Run[g];
            var span = runIndex >= 0 ? shaped.Runs[runIndex].Span : default;
            if (runIndex < 0 || !span.HasLink) { g++; continue; }
            // Neighbouring runs with the same link index merge into one box, so a link that is
            // partly bold gets one box per line. A grapheme without a run ends the box.
            int ga = g;
            while (g < plan.End && shaped.Run[g] >= 0 && shaped.Runs[shaped.Run[g]].Span.LinkIndex == span.LinkIndex) g++;
            float x0 = left + shaped.Pen[ga] - origin;
            // Clipping stops trailing blanks inside a link from extending its box past both the
            // box width and the visible text.
            float x1 = Math.Min(left + shaped.Pen[g] - origin, rightLimit);
            if (x1 > x0) boxes.Add(new LinkBox(span.LinkId!, span.LinkIndex, new SKRect(x0, top, x1, top + height)));
        }
    }

    /// <summary>
    /// Positions are grapheme indexes into ShapedText, with both ends exclusive and VisibleEnd no
    /// greater than End. At most one of Ellipsis and Hyphen is set.
    /// </summary>
    private sealed class LinePlan
    {
        public int Start;
        public int End;
        public int VisibleEnd;
        public float Width;
        public (SKTypeface Face, StyledSpan Span, string Mark, ushort[] Glyphs, SKPoint[] Points, float Width)? Ellipsis;
        public (SKTypeface Face, StyledSpan Span, string Mark, ushort[] Glyphs, SKPoint[] Points, float Width)? Hyphen;
    }
}
