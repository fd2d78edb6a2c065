/*
 * Checks that a point in a laid-out text is traced back to the link under it. Each test lays out
 * markup in a box narrow enough to wrap, takes probe points from the resulting runs and lines
 * rather than from fixed coordinates, and asks FindLink for the id there. Points on plain text or
 * outside the text must give null.
 */
using Engine.Text;
using static Engine.Tests.Text.TextTestKit;

namespace Engine.Tests.Text;

public class LinkHitTests
{
    /// <summary>
    /// The ids end in a blank on purpose: they must come back exactly as written between
    /// "&lt;link=" and "&gt;", so trimming them would fail the test.
    /// </summary>
    private const string Terms = "https://t.test/terms ";
    private const string Privacy = "https://t.test/privacy ";

    private static readonly string Consent =
        "<color=black>To continue playing, you need to confirm that you agree our</color>"
        + $"<color=blue><link={Terms}> Terms of Service</link></color>"
        + "<color=black> and have read our</color>"
        + $"<color=blue><link={Privacy}> Privacy Policy{new string(' ', 37)}</link></color>";

    [Fact]
    public void FindsConsentLinksWithTheirIdsExactly()
    {
        using var layout = new TextLayout();
        layout.Update(Consent, new TextStyle { FontSize = 30, HorizontalAlignment = HorizontalAlignment.Center }, 600);

        Assert.Equal([Terms, Privacy], layout.Links.Select(l => l.Id));
        Assert.True(layout.Lines.Count > 1);
        foreach (var id in new[] { Terms, Privacy })
        {
            // Runs of blanks are passed over, as the privacy link ends in 37 of them and the probe
            // should land on visible letters.
            var run = Runs(layout).First(r => r.LinkId == id && r.Text.Trim().Length > 0);
            // Y grows downwards, so a third of the font size above the baseline, 10 units at size
            // 30, falls within the letters.
            float midY = run.Baseline - run.FontSize / 3;
            Assert.Equal(id, layout.FindLink((run.Left + run.Right) / 2, midY));
        }
        var plain = Runs(layout).First(r => r.Text.StartsWith("To continue", StringComparison.Ordinal));
        Assert.Null(layout.FindLink(plain.Left + 5, plain.Baseline - 5));
        Assert.Null(layout.FindLink(-5, -5));
        // The x lies in the middle of the box, so only the height puts this point outside.
        Assert.Null(layout.FindLink(300, layout.Bounds.Bottom + 40));
        // Hanging blanks of the last link stay inside the label's width.
        Assert.All(layout.LinkBoxes, b => Assert.True(b.Rect.Right <= 600.01f));
    }

    [Fact]
    public void LinkWrappedOverLinesIsFoundOnEachLine()
    {
        float col = MonoAdvance(20);
        using var layout = new TextLayout();
        // With 11 columns "go alpha" (8) fits but "go alpha beta" (13) doesn't, and "beta gamma"
        // (10) leaves no room for "end", so the link covers parts of two lines.
        layout.Update("go <link=a>alpha beta gamma</link> end", new TextStyle { FontFamily = Mono, FontSize = 20 }, 11 * col + 0.5f);

        Assert.Equal("go alpha|beta gamma|end", LineTexts(layout));
        var boxes = layout.LinkBoxes;
        // Counting distinct tops counts lines, whatever the number of boxes on each.
        Assert.Equal(2, boxes.Select(b => b.Rect.Top).Distinct().Count());
        foreach (var line in layout.Lines.Take(2))
        {
            var linked = line.Runs.First(r => r.LinkId == "a");
            Assert.Equal("a", layout.FindLink(linked.Left + col, line.Top + line.Height / 2));
        }
        var first = layout.Lines[0];
        Assert.Null(layout.FindLink(first.Left + col / 2, first.Top + first.Height / 2)); // on "go"
        var last = layout.Lines[2];
        Assert.Null(layout.FindLink(last.Left + col, last.Top + last.Height / 2));     // on "end"
    }
}
