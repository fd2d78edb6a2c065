/*
 * Checks how markup is split into plain text, styled spans and links. The table test turns the
 * parsed colours and links into compact strings, so that a case fits on one line, and then checks
 * that the spans join up. The second test reads bold, underline and link id straight from the
 * spans.
 */
using Engine.Text;

namespace Engine.Tests.Text;

/// <summary>
/// Spans split wherever a style or link changes, while a link is listed once for its full length.
/// In "&lt;color=green&gt;a&lt;link=b&gt;c&lt;/link&gt;&lt;/color&gt;d" the green part gives two
/// spans, 0+1 and 1+1, because the link starts between them; in
/// "&lt;link=a&gt;x&lt;color=red&gt;y&lt;/color&gt;z&lt;/link&gt;" the one link still covers 0+3.
/// </summary>
public class RichTextParserTests
{
    // Expected colours as "RRGGBBAA@start+length", links as "[id]@start+length", both joined by spaces.
    [Theory]
    [InlineData("plain text", "plain text", "", "")]
    [InlineData("<color=black>To continue</color>", "To continue", "000000FF@0+11", "")]
    [InlineData("<color=blue><link=https://t.test/terms > Terms of Service</link></color>", " Terms of Service", "0000FFFF@0+17", "[https://t.test/terms ]@0+17")]
    [InlineData("<link=privacy >Privacy</link>", "Privacy", "", "[privacy ]@0+7")]
    [InlineData("<link=\"home\">h</link>", "h", "", "[home]@0+1")]
    [InlineData("<link=></link>x", "x", "", "[]@0+0")]
    [InlineData("<link=a>x<color=red>y</color>z</link>", "xyz", "FF0000FF@1+1", "[a]@0+3")]
    [InlineData("<color=green>a<link=b>c</link></color>d", "acd", "00FF00FF@0+1 00FF00FF@1+1", "[b]@1+1")]
    [InlineData("<color=red>a<color=#112233>b</color>c</color>", "abc", "FF0000FF@0+1 112233FF@1+1 FF0000FF@2+1", "")]
    [InlineData("<color=#11223344>a", "a", "11223344@0+1", "")]
    [InlineData("<COLOR=Orange>a</COLOR>", "a", "FF8000FF@0+1", "")]
    [InlineData("<color=#F80>a</color>", "a", "FF8800FF@0+1", "")]
    [InlineData("<color=#00FF00>unclosed", "unclosed", "00FF00FF@0+8", "")]
    [InlineData("<link=open>runs to the end", "runs to the end", "", "[open]@0+15")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0", "", "")]
    [InlineData("a<", "a<", "", "")]
    [InlineData("<>", "<>", "", "")]
    [InlineData("x <<color=red>y", "x <y", "FF0000FF@3+1", "")]
    [InlineData("<size=20>big</size>", "<size=20>big</size>", "", "")]
    [InlineData("<color=nope>x</color>", "<color=nope>x", "", "")]
    [InlineData("</link></color>x", "x", "", "")]
    [InlineData("a<br>b", "a\nb", "", "")]
    public void ParsesMarkup(string markup, string plain, string colors, string links)
    {
        // Unknown tags and bad colour values stay in the text as typed, while a known closing tag
        // is dropped even with nothing open: "<color=nope>x</color>" becomes "<color=nope>x".
        var rich = RichTextParser.Parse(markup);

        Assert.Equal(plain, rich.Text);
        // Spans without a colour are left out, so plain text gives an empty string. Three-digit
        // hex doubles each digit, and a missing alpha is full: #F80 becomes FF8800FF.
        var actualColors = rich.Spans.Where(s => s.Color != null)
            .Select(s => $"{s.Color!.Value.Red:X2}{s.Color.Value.Green:X2}{s.Color.Value.Blue:X2}{s.Color.Value.Alpha:X2}@{s.Start}+{s.Length}");
        Assert.Equal(colors, string.Join(" ", actualColors));
        Assert.Equal(links, string.Join(" ", rich.Links.Select(l => $"[{l.Id}]@{l.Start}+{l.Length}")));
        // Spans tile the text exactly.
        Assert.Equal(plain.Length, rich.Spans.Sum(s => s.Length));
        // Each span must begin where the one before it ends, so "acd" above comes as 0-1, 1-2 and
        // 2-3, with no gap or overlap.
        for (int i = 1; i < rich.Spans.Count; i++) Assert.Equal(rich.Spans[i - 1].End, rich.Spans[i].Start);
    }

    [Fact]
    public void BoldUnderlineAndLinkIdsReachTheSpans()
    {
        var rich = RichTextParser.Parse("<b>B</b><u>U</u><link=x ><b>L</b></link>n");

        Assert.Equal("BULn", rich.Text);
        // Neighbouring letters differ in at least one attribute, which gives four spans. The
        // third, "L", is both bold and linked, so nested tags must add up in one span.
        Assert.Equal([true, false, true, false], rich.Spans.Select(s => s.Bold));
        Assert.Equal([false, true, false, false], rich.Spans.Select(s => s.Underline));
        Assert.Equal([null, null, "x ", null], rich.Spans.Select(s => s.LinkId));
    }
}
