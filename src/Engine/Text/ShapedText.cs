/*
 * Cuts plain text into graphemes, picks a face for each, shapes stretches of equal face and span
 * with HarfBuzz, and maps the glyph positions back to one pen position per grapheme. Create drives
 * this: Segment fills the per-grapheme arrays, then ShapeRuns groups graphemes into runs and fills
 * Run, Pen and Runs. The arrays are parallel and indexed by grapheme, while the values in Start
 * and Clusters index UTF-16 characters of the text. Pen keeps growing across line breaks, so
 * widths are taken as differences. SimpleShaper shapes a short string without any grapheme data.
 */
using System.Globalization;
using SkiaSharp;
using HbBuffer = HarfBuzzSharp.Buffer;

namespace Engine.Text;

/// <summary>One shaped stretch of text drawn with one face and one look.</summary>
internal sealed class ShapedRun
{
    public required SKTypeface Typeface { get; init; }
    public required bool IsEmoji { get; init; }
    /// <summary>
    /// The whole span the run was taken from; it can reach past the run on either side when a face
    /// change or line break splits it.
    /// </summary>
    public required StyledSpan Span { get; init; }
    public required int Start { get; init; }
    public required int Length { get; init; }
    /// <summary>
    /// Parallel to Points and Clusters, one entry per glyph. The count can differ from
    /// GraphemeCount, for example through ligatures.
    /// </summary>
    public required ushort[] Glyphs { get; init; }
    /// <summary>Glyph origins relative to the run's pen start.</summary>
    public required SKPoint[] Points { get; init; }
    /// <summary>Index into the text of the character each glyph came from.</summary>
    public required int[] Clusters { get; init; }
    public required float Width { get; init; }
    public int FirstGrapheme { get; set; }
    public int GraphemeCount { get; set; }
    /// <summary>Pen position of the run in the unbroken line (sum of all advances before it).</summary>
    public float PenStart { get; set; }
}

/// <summary>
/// Plain text cut into graphemes, grouped into runs by face and look, and shaped with HarfBuzz. Line
/// breaking and layout work on the graphemes' advances; drawing uses the runs' glyphs.
/// </summary>
internal sealed class ShapedText
{
    /// <summary>
    /// Segment sets at most one of Blank and Newline, but tests Ideographic and Emoji separately,
    /// so those can be added to either.
    /// </summary>
    [Flags]
    public enum GraphemeKind : byte
    {
        None = 0,
        Blank = 1,
        Newline = 2,
        Ideographic = 4,
        Emoji = 8,
    }

    /// <summary>
    /// Private because an instance is incomplete until Create has run both passes.
    /// </summary>
    private ShapedText(string text) => Text = text;

    public string Text { get; }
    public int Count { get; private set; }
    public int[] Start { get; private set; } = [];
    public int[] Length { get; private set; } = [];
    public int[] CodePoint { get; private set; } = [];
    public GraphemeKind[] Kind { get; private set; } = [];
    /// <summary>The run each grapheme belongs to; -1 for line breaks, which are not drawn.</summary>
    public int[] Run { get; private set; } = [];
    /// <summary>Pen position of each grapheme in the unbroken line; one extra entry holds the total.</summary>
    public float[] Pen { get; private set; } = [];
    public List<ShapedRun> Runs { get; } = [];

    public float Advance(int grapheme) => Pen[grapheme + 1] - Pen[grapheme];
    /// <summary>
    /// The range is half-open: the grapheme at "to" is not counted, and "to" may equal Count
    /// because Pen has one extra entry.
    /// </summary>
    public float Width(int from, int to) => Pen[to] - Pen[from];
    public bool IsBlank(int g) => (Kind[g] & GraphemeKind.Blank) != 0;
    public bool IsNewline(int g) => (Kind[g] & GraphemeKind.Newline) != 0;

    public static ShapedText Create(RichText rich, TextStyle style, FontProvider fonts)
    {
        var shaped = new ShapedText(rich.Text);
        // Segment must go first, since ShapeRuns reads Count, Kind and the chosen faces. Empty
        // text passes through both and leaves no runs and a Pen with the single entry 0.
        shaped.Segment(rich, style, fonts, out var faces);
        shaped.ShapeRuns(rich, style, fonts, faces);
        return shaped;
    }

    private void Segment(RichText rich, TextStyle style, FontProvider fonts, out List<(SKTypeface Face, bool Emoji, StyledSpan Span)> faces)
    {
        var text = Text.AsSpan();
        var starts = new List<int>(text.Length);
        var lengths = new List<int>(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            // A text element can hold several UTF-16 units, such as a surrogate pair or a letter
            // with combining marks; keeping them together stops a line or face change from
            // splitting them.
            int len = StringInfo.GetNextTextElementLength(text[i..]);
            // Guarantees progress, so the loop cannot hang on a zero length.
            if (len <= 0) len = 1;
            starts.Add(i);
            lengths.Add(len);
            i += len;
        }

        Count = starts.Count;
        Start = starts.ToArray();
        Length = lengths.ToArray();
        CodePoint = new int[Count];
        Kind = new GraphemeKind[Count];
        Run = new int[Count];
        faces = new List<(SKTypeface, bool, StyledSpan)>(Count);
        SKTypeface? regular = null, bold = null;

        for (int g = 0; g < Count; g++)
        {
            var grapheme = text.Slice(Start[g], Length[g]);
            int cp = UnicodeClass.FirstCodePoint(grapheme);
            CodePoint[g] = cp;
            // The first character decides for the whole grapheme, so a style change just before a
            // combining mark only shows from the next grapheme on.
            var span = rich.SpanAt(Start[g]);
            // Each weight is fetched at most once per text, and only when some grapheme needs it.
            var primary = style.Bold || span.Bold
                ? bold ??= fonts.GetTypeface(style.FontFamily, true)
                : regular ??= fonts.GetTypeface(style.FontFamily, false);
            var face = fonts.ResolveGrapheme(grapheme, primary, out bool emoji);

            var kind = GraphemeKind.None;
            if (UnicodeClass.IsNewline(cp)) kind |= GraphemeKind.Newline;
            else if (UnicodeClass.IsBlank(cp)) kind |= GraphemeKind.Blank;
            if (UnicodeClass.IsIdeographic(cp)) kind |= GraphemeKind.Ideographic;
            // The flag means that the emoji face draws the grapheme, not merely that the character
            // is a pictograph.
            if (emoji) kind |= GraphemeKind.Emoji;
            Kind[g] = kind;
            faces.Add((face, emoji, span));
        }
    }

    private void ShapeRuns(RichText rich, TextStyle style, FontProvider fonts, List<(SKTypeface Face, bool Emoji, StyledSpan Span)> faces)
    {
        Pen = new float[Count + 1];
        using var buffer = new HbBuffer();
        var sizedFonts = new Dictionary<SKTypeface, SKFont>(ReferenceEqualityComparer.Instance);
        try
        {
            float pen = 0;
            int g = 0;
            while (g < Count)
            {
                // A line break ends the run and gets no width: its Pen equals the Pen entry after
                // it.
                if (IsNewline(g))
                {
                    Run[g] = -1;
                    Pen[g] = pen;
                    g++;
                    continue;
                }

                int first = g;
                var (face, emoji, span) = faces[g];
                g++;
                // Spans do not overlap, so equal starts mean the same span. Glyphs of separate
                // runs cannot form ligatures or kern with each other, so a run extends as far as
                // face and span allow.
                while (g < Count && !IsNewline(g) && ReferenceEquals(faces[g].Face, face) && faces[g].Span.Start == span.Start)
                    g++;

                // One sized font per face serves all runs of this call and is disposed in the
                // finally block; the runs keep only the typeface.
                if (!sizedFonts.TryGetValue(face, out var font))
                {
                    font = TextFonts.Create(face, style.FontSize);
                    sizedFonts[face] = font;
                }
                var run = Shape(buffer, fonts, font, face, emoji, span, first, g);
                run.PenStart = pen;
                int runIndex = Runs.Count;
                Runs.Add(run);
                for (int k = first; k < g; k++) Run[k] = runIndex;
                FillAdvances(run, pen);
                pen += run.Width;
            }
            Pen[Count] = pen;
        }
        finally
        {
            foreach (var font in sizedFonts.Values) font.Dispose();
        }
    }

    private ShapedRun Shape(HbBuffer buffer, FontProvider fonts, SKFont font, SKTypeface face, bool emoji, StyledSpan span, int firstGrapheme, int endGrapheme)
    {
        int start = Start[firstGrapheme];
        int end = Start[endGrapheme - 1] + Length[endGrapheme - 1];
        // The buffer is reused, so the glyphs of the previous run must go before new text is
        // added.
        buffer.ClearContents();
        // Tabs and other controls shape as spaces so no font shows a box for them.
        var source = Text.AsSpan();
        if (ContainsControl(source[start..end]))
        {
            // Copies the whole text, not just the run, and replaces one character with one, so
            // offsets and clusters still agree with Start.
            var copy = source.ToArray();
            for (int i = start; i < end; i++)
                if (copy[i] < 0x20 || copy[i] is >= '\x7F' and < '\xA0') copy[i] = ' ';
            buffer.AddUtf16(copy, start, end - start);
        }
        else
        {
            // Passes the full text with an offset instead of a slice, so HarfBuzz sees the
            // neighbouring characters as context and reports clusters as indexes into the full
            // text, which FillAdvances compares with Start.
            buffer.AddUtf16(source, start, end - start);
        }
        buffer.GuessSegmentProperties();
        // Left to right only: the app's texts are English, Chinese and emoji.
        buffer.Direction = HarfBuzzSharp.Direction.LeftToRight;

        // The cached shaper belongs to the face alone; the size comes from the font passed in.
        var result = fonts.WithShaper(face, shaper => shaper.Shape(buffer, 0, 0, font));
        var glyphs = new ushort[result.Codepoints.Length];
        // After shaping, Codepoints holds glyph ids, no longer characters.
        for (int i = 0; i < glyphs.Length; i++) glyphs[i] = (ushort)result.Codepoints[i];
        return new ShapedRun
        {
            Typeface = face,
            IsEmoji = emoji,
            Span = span,
            Start = start,
            Length = end - start,
            Glyphs = glyphs,
            Points = result.Points,
            Clusters = Array.ConvertAll(result.Clusters, c => (int)c),
            Width = result.Width,
            FirstGrapheme = firstGrapheme,
            GraphemeCount = endGrapheme - firstGrapheme,
        };
    }

    /// <summary>
    /// Lets text without controls skip the copy in Shape. The ranges must stay the same as in the
    /// replacement loop there.
    /// </summary>
    private static bool ContainsControl(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
            if (c < 0x20 || c is >= '\x7F' and < '\xA0') return true;
        return false;
    }

    // A grapheme's advance runs from its first glyph to the next grapheme's first glyph; graphemes
    // folded into a ligature start where the next one does.
    private void FillAdvances(ShapedRun run, float pen)
    {
        int first = run.FirstGrapheme, count = run.GraphemeCount;
        Span<float> local = count <= 256 ? stackalloc float[count] : new float[count];
        // NaN marks a grapheme that has no glyph of its own; 0 could not, being a valid position.
        local.Fill(float.NaN);
        int gi = 0;
        for (int i = 0; i < run.Glyphs.Length; i++)
        {
            // The grapheme index only moves forward, which relies on clusters rising along the
            // run, as they do left to right.
            int cluster = run.Clusters[i];
            while (gi + 1 < count && Start[first + gi + 1] <= cluster) gi++;
            // Only the first glyph sets the start, so further glyphs of the same grapheme do not
            // move it.
            if (float.IsNaN(local[gi])) local[gi] = run.Points[i].X;
        }
        // Filling from the end lets gaps take the start of the grapheme after them. Say "office"
        // has an "ffi" ligature, with glyphs at 0, 10, 25 and 33 and a width of 41: the starts
        // become 0, 10, 25, 25, 25, 33, so the first "f" gets the full 15 and the second "f" and
        // the "i" get 0. Capping at the next start keeps advances from going negative.
        float next = run.Width;
        for (int k = count - 1; k >= 0; k--)
        {
            if (float.IsNaN(local[k]) || local[k] > next) local[k] = next;
            next = local[k];
        }
        // The first glyph may be drawn a little off the pen; forcing 0 makes the run's first
        // grapheme start exactly where the previous run ended.
        if (count > 0) local[0] = 0;
        for (int k = 0; k < count; k++) Pen[first + k] = pen + local[k];
    }
}

/// <summary>Shapes a short fixed string (the ellipsis) with one face.</summary>
internal static class SimpleShaper
{
    /// <summary>
    /// Points are relative to a pen start of 0, and controls are not replaced with spaces as in
    /// ShapedText. FontProvider.Preload also calls this just to fill the shaper cache, ignoring the
    /// result.
    /// </summary>
    public static (ushort[] Glyphs, SKPoint[] Points, float Width) Shape(string text, SKTypeface face, float size, FontProvider fonts)
    {
        using var buffer = new HbBuffer();
        buffer.AddUtf16(text);
        buffer.GuessSegmentProperties();
        buffer.Direction = HarfBuzzSharp.Direction.LeftToRight;
        using var font = TextFonts.Create(face, size);
        var result = fonts.WithShaper(face, shaper => shaper.Shape(buffer, 0, 0, font));
        var glyphs = new ushort[result.Codepoints.Length];
        for (int i = 0; i < glyphs.Length; i++) glyphs[i] = (ushort)result.Codepoints[i];
        return (glyphs, result.Points, result.Width);
    }
}
