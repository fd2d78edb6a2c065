/*
 * Tests how TextLayout wraps, hyphenates, cuts, aligns, measures and draws text. Most cases use a
 * monospaced face, so a box can be given in columns and the expected breaks counted by hand. The
 * Mono helper turns columns and rows into box sizes using Col and LineAdvance, both measured from
 * real layouts, and LineTexts flattens the result into one string with '|' between lines. Other
 * tests set the box directly, count layout passes, or draw on a surface and look at its pixels.
 */
using Engine.Text;
using SkiaSharp;
using static Engine.Tests.Text.TextTestKit;

namespace Engine.Tests.Text;

public class TextLayoutTests
{
    private const float Size = 20f;
    private static readonly float Col = MonoAdvance(Size);

    /// <summary>
    /// An infinite width or height means no limit. A finite width gets half a unit of slack so that
    /// rounding can't wrap a text that fits exactly: "The quick brown fox" has 19 characters and
    /// must stay whole at 19 columns. A passed style keeps everything except its family and size.
    /// The caller disposes the layout.
    /// </summary>
    private static TextLayout Mono(string text, float columns, TextStyle? style = null, float rows = float.PositiveInfinity)
    {
        var layout = new TextLayout();
        float height = float.IsFinite(rows) ? rows * LineAdvance() : rows;
        // In this class the method Mono hides the constant of the same name from the static using,
        // so the constant is written with its class name.
        layout.Update(text, (style ?? new TextStyle()) with { FontFamily = TextTestKit.Mono, FontSize = Size },
            float.IsFinite(columns) ? columns * Col + 0.5f : columns, height);
        return layout;
    }

    private static float LineAdvance()
    {
        using var two = new TextLayout { Style = new TextStyle { FontFamily = TextTestKit.Mono, FontSize = Size }, Text = "a\nb" };
        // The distance between two tops takes in any gap between lines, which the height of one
        // line might not.
        return two.Lines[1].Top - two.Lines[0].Top;
    }

    [Theory]
    [InlineData("The quick brown fox", float.PositiveInfinity, "The quick brown fox")]
    [InlineData("The quick brown fox", 19, "The quick brown fox")]
    [InlineData("The quick brown fox", 10, "The quick|brown fox")]
    [InlineData("The quick brown fox", 5, "The|quick|brown|fox")]
    [InlineData("Supercalifragilistic", 8, "Supercal|ifragili|stic")]
    [InlineData("two  spaces", 3, "two|spa|ces")]
    [InlineData("well-known fact", 6, "well-|known|fact")]
    [InlineData("a\nb c\n", float.PositiveInfinity, "a|b c|")]
    [InlineData("a\n\nb", 5, "a||b")]
    [InlineData("trailing blanks hang     ", 15, "trailing blanks|hang")]
    public void WrapsLatinAtSpaces(string text, float columns, string expected)
    {
        // Blanks at a break hang past the edge and don't start the next line: "two  spaces" at 3
        // columns gives "two", then cuts the six letters of "spaces" into "spa" and "ces". A break
        // is also allowed after a hyphen, and a final newline opens an empty last line.
        using var layout = Mono(text, columns);
        Assert.Equal(expected, LineTexts(layout));
    }

    // With hyphens a word cut between two letters ends its line in "-", and the cut leaves room for it;
    // a cut beside a digit stays plain.
    [Theory]
    [InlineData("Supercalifragilistic", 8, "Superca-|lifragi-|listic")]
    [InlineData("Big Transformation", 8, "Big|Transfo-|rmation")]
    [InlineData("The quick brown fox", 10, "The quick|brown fox")]
    [InlineData("well-known fact", 6, "well-|known|fact")]
    [InlineData("R2D2R2D2R2", 4, "R2D2|R2D2|R2")]
    public void HyphenatesOnlyAWordThatMustBeCut(string text, float columns, string expected)
    {
        // The hyphen takes a column of its own: at 8 columns "Supercalifragilistic" is cut after 7
        // letters, again after 7, and the last 6 need no hyphen.
        using var layout = Mono(text, columns, new TextStyle { Hyphenate = true });
        // The added hyphen isn't part of PlainText, so it is picked up from the runs marked
        // IsHyphen; LineTexts would leave it out.
        string shown = string.Join("|", layout.Lines.Select(l =>
            layout.PlainText.Substring(l.TextStart, l.TextLength).TrimEnd() + string.Concat(l.Runs.Where(r => r.IsHyphen).Select(r => r.Text))));
        Assert.Equal(expected, shown);
        // This is the same width that Mono gave the box, slack included.
        Assert.All(layout.Lines, l => Assert.True(l.Width <= columns * Col + 0.5f));
    }

    [Theory]
    [InlineData("有趣的声音有趣的声音", 4.2f, "有趣的声|音有趣的|声音")]
    [InlineData("你好，世界", 2.2f, "你|好，|世界")]
    [InlineData("ab有趣", 2.1f, "ab|有趣")]
    [InlineData("😂😂😂", 1.5f, "😂|😂|😂")]
    [InlineData("「有趣」的", 2.2f, "「有|趣」|的")]
    public void BreaksBetweenCjkCharactersAndEmoji(string text, float ems, string expected)
    {
        // CJK characters are one em wide, monospaced Latin 0.6 em, emoji 1.25 em.
        using var layout = new TextLayout();
        // Closing punctuation may not start a line. At 2.2 em "你好" would fit, but then "，" would
        // begin the next line, so "好" moves down with it. "ab有" needs 1.2 + 1 = 2.2 em and so
        // misses a box of 2.1.
        layout.Update(text, new TextStyle { FontFamily = TextTestKit.Mono, FontSize = Size }, ems * Size);
        Assert.Equal(expected, LineTexts(layout));
    }

    [Theory]
    [InlineData("Hello world", float.PositiveInfinity, "Hello world")]
    [InlineData("Hello world", 11, "Hello world")]
    [InlineData("Hello world", 8, "Hello...")]
    [InlineData("Hello world", 7, "Hell...")]
    [InlineData("Hello world", 9, "Hello...")]
    [InlineData("Hello world", 1, "...")]
    [InlineData("ab\nHello world", 4, "ab|H...")]
    [InlineData("有趣的声音有趣", 6.7f, "有趣的…")]
    public void EllipsisOnSingleLines(string text, float columns, string expected)
    {
        using var layout = Mono(text, columns, new TextStyle { Wrap = false, Overflow = TextOverflow.Ellipsis });
        // The dots count towards the width: 8 columns hold "Hello" and three dots, 7 hold only
        // "Hell" and the dots. In a box too narrow for them the dots are still shown. LineTexts
        // trims blanks before adding the ellipsis, so 9 columns read the same as 8. Chinese text
        // ends in a single "…" instead.
        Assert.Equal(expected, LineTexts(layout));
        Assert.All(Runs(layout), r => Assert.DoesNotContain((ushort)0, r.Glyphs));
    }

    [Theory]
    [InlineData(TextOverflow.Ellipsis, 2, 0, "one|two...", true)]
    [InlineData(TextOverflow.Ellipsis, float.PositiveInfinity, 1, "one...", true)]
    [InlineData(TextOverflow.Truncate, 2, 0, "one|two", true)]
    [InlineData(TextOverflow.Overflow, 2, 0, "one|two|three|four", false)]
    [InlineData(TextOverflow.Ellipsis, 0.2f, 0, "one...", true)]
    [InlineData(TextOverflow.Ellipsis, 9, 0, "one|two|three|four", false)]
    public void CutsLinesThatDoNotFit(TextOverflow overflow, float rows, int maxLines, string expected, bool truncated)
    {
        // "one two" needs 7 columns, so at 6 each word gets its own line and there are four to cut
        // from. A MaxLines of 0 sets no limit, and the first line is kept even when only 0.2 of a
        // row fits.
        using var layout = Mono("one two three four", 6, new TextStyle { Overflow = overflow, MaxLines = maxLines }, rows);
        Assert.Equal(expected, LineTexts(layout));
        Assert.Equal(truncated, layout.IsTruncated);
    }

    [Theory]
    [InlineData(HorizontalAlignment.Left, VerticalAlignment.Top, 0f, 0f)]
    [InlineData(HorizontalAlignment.Center, VerticalAlignment.Middle, 0.5f, 0.5f)]
    [InlineData(HorizontalAlignment.Right, VerticalAlignment.Bottom, 1f, 1f)]
    public void AlignsLinesInTheBox(HorizontalAlignment h, VerticalAlignment v, float fx, float fy)
    {
        const float boxW = 400, boxH = 300;
        using var layout = new TextLayout();
        layout.Update("wide line here\nnarrow", new TextStyle { FontFamily = TextTestKit.Mono, FontSize = Size, HorizontalAlignment = h, VerticalAlignment = v }, boxW, boxH);

        // Each line is placed by its own free width, so the short line is indented further than
        // the long one when centred or set right.
        foreach (var line in layout.Lines)
            Assert.Equal((boxW - line.Width) * fx, line.Left, 0.01f);
        // Vertically the lines move as one block, by a share of the height left over.
        Assert.Equal((boxH - layout.Size.Height) * fy, layout.Bounds.Top, 0.01f);
        // The longest line sets the width: "wide line here" has 14 characters.
        Assert.Equal(14 * Col, layout.Size.Width, 0.5f);
    }

    [Fact]
    public void LaysOutAgainOnlyWhenSomethingThatMattersChanges()
    {
        using var layout = new TextLayout();
        var style = new TextStyle { FontSize = 30 };
        // Update reports whether anything changed; the layout itself waits until a result such as
        // Lines or Size is read.
        Assert.True(layout.Update("Hello <color=red>you</color>", style, 200));
        _ = layout.Lines;
        Assert.Equal(1, layout.LayoutCount);

        // The copy made by "with { }" has equal values, so Update must compare styles by value.
        Assert.False(layout.Update("Hello <color=red>you</color>", style with { }, 200));
        // A new colour counts as a change but moves no glyph, so the layout count below stays at
        // 1.
        Assert.True(layout.Update("Hello <color=red>you</color>", style with { Color = SKColors.Red }, 200));
        _ = layout.Lines;
        Assert.Equal(1, layout.LayoutCount);

        layout.BoxWidth = 100;
        _ = layout.Lines;
        // No result is read between these two changes, so they share one pass: the first, the one
        // for the box width and this one make 3.
        layout.Style = layout.Style with { FontSize = 31 };
        layout.Text = "Hello";
        _ = layout.Size;
        Assert.Equal(3, layout.LayoutCount);
    }

    [Fact]
    public void DrawsSpansInTheirColoursAndHonoursOpacity()
    {
        // Full block characters give solid areas of pure colour, so the pixel checks don't depend
        // on the blended edges of letters.
        using var layout = new TextLayout { Text = "<color=red>██</color><color=#0000FF>██</color> 😂", Style = new TextStyle { FontSize = 40 } };
        var info = new SKImageInfo(300, 80, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);

        surface.Canvas.Clear(SKColors.White);
        layout.Draw(surface.Canvas, 4, 4);
        var pixels = Pixels(surface);
        Assert.Contains(pixels, p => p.Red > 200 && p.Green < 60 && p.Blue < 60);
        Assert.Contains(pixels, p => p.Blue > 200 && p.Red < 60 && p.Green < 60);
        Assert.Contains(pixels, p => p.Red > 200 && p.Green > 120 && p.Blue < 90); // the emoji's yellow face

        surface.Canvas.Clear(SKColors.White);
        // Zero opacity must leave the cleared canvas exactly white, emoji included.
        layout.Draw(surface.Canvas, 4, 4, opacity: 0);
        Assert.All(Pixels(surface), p => Assert.Equal(SKColors.White, p));
    }

    private static SKColor[] Pixels(SKSurface surface)
    {
        using var image = surface.Snapshot();
        using var bitmap = SKBitmap.FromImage(image);
        return bitmap.Pixels;
    }

    [Fact]
    public void EmptyAndBlankTextLayOutSafely()
    {
        using var layout = new TextLayout { Text = "" };
        Assert.Empty(layout.Lines);
        Assert.Equal(SKSize.Empty, layout.Size);
        Assert.Null(layout.FindLink(0, 0));

        // Tags with nothing between them leave an empty plain text, which has to behave like "".
        layout.Text = "<color=red></color>";
        Assert.Empty(layout.Lines);
        layout.Text = "   ";
        // Blanks alone still make a line, but they hang, so they add nothing to the width.
        Assert.Single(layout.Lines);
        Assert.Equal(0, layout.Size.Width);

        layout.Text = "text";
        // The text isn't empty here, so it is the size that yields no lines. Zero, negative, NaN
        // and infinite sizes must all end that way without throwing.
        foreach (var size in new[] { 0f, -3f, float.NaN, float.PositiveInfinity })
        {
            layout.Style = new TextStyle { FontSize = size };
            Assert.Empty(layout.Lines);
        }
    }
}
