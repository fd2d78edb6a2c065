/*
 * Tests Label from markup to pixels: finding a link under a screen point, shrinking and
 * hyphenating words that are too wide, and choosing glyphs when a font family is missing. The
 * tests read the finished TextLayout (link boxes, lines, runs) and compare it with what the label
 * reports or what the host draws. BoxToScreen carries a point from layout coordinates to the
 * screen, so that FindLink can be asked about a known spot.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Text;
using Engine.UI;
using SkiaSharp;

namespace Engine.Tests.UI;

[Collection("Engine")]
public class LabelTests
{
    /// <summary>
    /// The id is everything between the equals sign and the closing bracket, so in the fourth row
    /// its trailing space belongs to the expected value. A wrapped link yields one box per line,
    /// which is why the last row probes box 1 although it has a single link.
    /// </summary>
    public static TheoryData<string, int, string?> LinkCases => new()
    {
        // Markup, which link box to probe (-1: a point on the plain words between them), expected id.
        { "<link=terms>Terms</link> and <link=privacy>Privacy</link>", 0, "terms" },
        { "<link=terms>Terms</link> and <link=privacy>Privacy</link>", 1, "privacy" },
        { "<link=terms>Terms</link> and <link=privacy>Privacy</link>", -1, null },
        { "<color=black>agree to our</color><color=blue><link=https://example.org/terms > Terms of Service</link></color>", 0, "https://example.org/terms " },
        { "点<link=cn>这里</link>看看 😂", 0, "cn" },
        // A link that wraps onto a second line answers on both.
        { "Read <link=long>the very long terms that go on and on over the line</link> now", 1, "long" },
    };

    [Theory]
    [MemberData(nameof(LinkCases))]
    public void LinkUnderAScreenPoint(string markup, int box, string? expected)
    {
        using var kit = new UiKit();
        Canvas c = kit.AddCanvas();
        // Inside a scaled, rotated-back parent, so the screen → label mapping does real work.
        var holder = new GameObject("holder", c.gameObject);
        holder.transform.SetTopLeftRect(100, 300, 880, 600);
        holder.transform.localScale = new Vector3(0.8f, 0.8f, 1);
        Label label = UiFactory.CreateLabel(holder, "text", markup, 56, alignment: TextAnchor.UpperLeft);
        label.transform.Stretch();
        IReadOnlyList<LinkBox> boxes = label.Layout.LinkBoxes;
        // A box index probes that box's centre. For -1 the probe is halfway between the right edge
        // of box 0 and the left edge of box 1, so such a row needs two links on one line.
        SKPoint probe = box >= 0
            ? new SKPoint(boxes[box].Rect.MidX, boxes[box].Rect.MidY)
            : new SKPoint((boxes[0].Rect.Right + boxes[1].Rect.Left) / 2, boxes[0].Rect.MidY);
        Assert.Equal(expected, label.FindLink(BoxToScreen(label, probe)));
        // Moving the same probe 500 units down takes it clear of the text, where no link may
        // answer.
        Assert.Null(label.FindLink(BoxToScreen(label, new SKPoint(probe.X, probe.Y + 500))));
    }

    /// <summary>
    /// Goes from text box to layout, then to canvas, then to screen. FindLink has to undo the same
    /// chain, so a wrong scale or offset in it would miss the probed box.
    /// </summary>
    private static Vector2 BoxToScreen(Label label, SKPoint p)
    {
        ElementGeometry g = ElementGeometry.Of(label.transform);
        Vector2 layout = Vector2.Transform(new Vector2(p.X, p.Y), NodeMath.BoxToLayout(g.Rect));
        return g.CanvasToScreen(Vector2.Transform(layout, g.ToCanvas));
    }

    // Names in a box ten monospaced characters wide at size 40: words wrap whole; a word too wide sets
    // the label smaller, down to the floor, and only a word wider still is cut, with a hyphen.
    [Theory]
    [InlineData("Jackhammer", 28f, "Jackhammer", 40f)]
    [InlineData("Police siren wail", 28f, "Police|siren wail", 40f)]
    [InlineData("Big Transformation", 28f, "Big|Transformation", 28.25f)]
    [InlineData("Supercalifragilistic", 32f, "Supercalifr-|agilistic", 32f)]
    [InlineData("有趣的声音有趣的声音有趣", 28f, "有趣的声音有|趣的声音有趣", 40f)]
    public void AWordThatDoesNotFitShrinksTheLabelToItsFloorBeforeItBreaksWithAHyphen(string name, float floor, string lines, float size)
    {
        using var kit = new UiKit();
        Canvas c = kit.AddCanvas();
        // The width of one character at size 40 is measured, so the ten-column box follows the
        // test font. Fourteen-letter "Transformation" then needs about 40 × 10 / 14 = 28.6 or
        // less, and 28.25 is still above its floor of 28. The twenty letters of
        // "Supercalifragilistic" would need 20, below the floor of 32; at 32 there is room for 12
        // columns, which hold eleven letters and the hyphen.
        float column = Engine.Tests.Text.TextTestKit.MonoAdvance(40);
        Label label = UiFactory.CreateLabel(c.gameObject, "name", name, 40);
        label.font = Engine.Tests.Text.TextTestKit.Mono;
        label.hyphenate = true;
        label.minFontSize = floor;
        // The extra half unit keeps rounding from pushing a tenth character, as in "siren wail",
        // out of the line.
        label.transform.SetTopLeftRect(0, 0, 10 * column + 0.5f, 400);

        Assert.Equal(size, label.fittedFontSize);
        TextLayout layout = label.Layout;
        // An inserted hyphen is not part of PlainText, so it is added from the runs marked
        // IsHyphen. The space at a wrap is trimmed to keep the expected strings simple.
        Assert.Equal(lines, string.Join("|", layout.Lines.Select(l =>
            layout.PlainText.Substring(l.TextStart, l.TextLength).TrimEnd() + string.Concat(l.Runs.Where(r => r.IsHyphen).Select(r => r.Text)))));
    }

    [Fact]
    public void ChineseAndEmojiGetRealGlyphsAndAMissingFamilyFallsBackOnce()
    {
        using var kit = new UiKit(render: true);
        Canvas c = kit.AddCanvas();
        // A provider of its own, shared by both labels, means the missing family is new to it and
        // the single warning below is a result of these two lookups.
        using var fonts = new FontProvider();
        var labels = new List<Label>();
        foreach (string family in new[] { "No Such Family Anywhere", "No Such Family Anywhere" })
        {
            Label l = UiFactory.CreateLabel(c.gameObject, "l", "有趣的声音 😂", 80);
            l.fonts = fonts;
            l.font = family;
            l.transform.SetTopLeftRect(40, 100 + 200 * labels.Count, 1000, 160);
            labels.Add(l);
        }
        kit.Host.Step();
        foreach (Label l in labels)
        {
            List<GlyphRun> runs = l.Layout.Lines.SelectMany(line => line.Runs).ToList();
            // Glyph 0 is by convention a font's "missing character" glyph, so its absence shows
            // that fallback found a real shape for each character.
            Assert.All(runs, r => Assert.DoesNotContain((ushort)0, r.Glyphs));
            Assert.Contains(runs, r => r.IsEmoji);
            // Joining the runs shows that no character was lost when the text was split between
            // fonts. Non-breaking spaces are turned back into plain ones before comparing.
            Assert.Equal("有趣的声音 😂", string.Concat(runs.Select(r => r.Text)).Replace("\u00A0", " "));
        }
        Assert.Single(kit.Test.Logs, m => m.Level == LogLevel.Warning && m.Message.Contains("No Such Family Anywhere"));

        // The emoji is drawn in colour: some pixel of its box is strongly coloured.
        using SKBitmap bmp = kit.Host.RenderToBitmap()!;
        GlyphRun emoji = labels[0].Layout.Lines[0].Runs.First(r => r.IsEmoji);
        Rect screen = UiSpace.ScreenBounds(labels[0].transform);
        bool coloured = false;
        // The scan covers the emoji run from 70 units above the baseline down to it. The canvas is
        // drawn at half scale, so a step of 2 units moves one pixel.
        for (float x = emoji.Left; x < emoji.Right; x += 2)
        {
            for (float y = emoji.Baseline - 70; y < emoji.Baseline; y += 2)
            {
                SKColor p = bmp.GetPixel((int)(screen.x + x * 0.5f), (int)(screen.y + y * 0.5f));
                coloured |= p.Red > 200 && p.Blue < 120; // the yellow of the face
            }
        }
        Assert.True(coloured, "the emoji should be drawn in colour");
    }
}
