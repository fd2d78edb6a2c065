/*
 * Checks which typeface each piece of text ends up in when one face can't show it all. The layout
 * tests set a text, flatten the lines into glyph runs with Runs and look for glyph 0, which font
 * formats reserve for a missing character. The last two tests build their own FontProvider to
 * watch its warnings and face lookups directly.
 */
using Engine.Text;
using static Engine.Tests.Text.TextTestKit;

namespace Engine.Tests.Text;

public class FontFallbackTests
{
    [Theory]
    [InlineData("有趣的声音")]
    [InlineData("✂️")]
    [InlineData("😂")]
    [InlineData("👍🏽")]
    [InlineData("🇨🇳")]
    [InlineData("👨‍👩‍👧")]
    [InlineData("1️⃣")]
    [InlineData("Airhorn 📯 好")]
    [InlineData("Zoë naïve café")]
    [InlineData("tab\there")]
    public void EveryGlyphIsReal(string text)
    {
        using var layout = new TextLayout { Text = text };

        var runs = Runs(layout).ToList();
        // Without this the loop below would pass on a layout that produced no runs.
        Assert.NotEmpty(runs);
        foreach (var run in runs)
            Assert.DoesNotContain((ushort)0, run.Glyphs);
    }

    [Theory]
    [InlineData("✂️")]
    [InlineData("😂")]
    [InlineData("👍🏽")]
    [InlineData("🇨🇳")]
    public void EmojiUseTheColourFace(string emoji)
    {
        using var layout = new TextLayout { Text = emoji };

        var run = Assert.Single(Runs(layout));
        Assert.True(run.IsEmoji);
        Assert.Equal(FontProvider.DefaultEmojiFamily, run.Typeface.FamilyName);
        // A single glyph shows that the sequence was shaped as a unit: the hand with a skin tone
        // and the flag are two code points each.
        Assert.Single(run.Glyphs);
    }

    [Fact]
    public void MixedLineKeepsEachEmojiSequenceWhole()
    {
        const string family = "👨‍👩‍👧";
        using var layout = new TextLayout { Text = $"Hi 你好 ✂️{family} ok 😂 😂" };

        var runs = Runs(layout).ToList();
        Assert.Single(layout.Lines);
        var emojiRun = Assert.Single(runs, r => r.Text.Contains('✂'));
        // No blank separates the scissors from the family, so they share a run. Its two glyphs are
        // one for each sequence, although the family alone is three people held together by
        // joiners.
        Assert.Equal("✂️" + family, emojiRun.Text);
        Assert.True(emojiRun.IsEmoji);
        Assert.Equal(2, emojiRun.Glyphs.Count);
        // Latin and Chinese share the primary face; no blank is ever given to the emoji face.
        Assert.Equal(FontProvider.DefaultFamily, runs[0].Typeface.FamilyName);
        Assert.Equal("Hi 你好 ", runs[0].Text);
        Assert.All(runs.Where(r => r.IsEmoji), r => Assert.DoesNotContain(' ', r.Text));
        Assert.All(runs, r => Assert.DoesNotContain((ushort)0, r.Glyphs));
    }

    [Fact]
    public void MissingFamilyFallsBackAndWarnsOnce()
    {
        var warnings = new List<string>();
        using var fonts = new FontProvider("No Such Family Zq", warn: warnings.Add);

        using var first = new TextLayout(fonts) { Text = "abc 有趣" };
        using var second = new TextLayout(fonts) { Text = "def" };
        // Layout is done when the lines are read, so both texts have gone through the shared
        // provider before the warnings are counted.
        var runs = Runs(first).Concat(Runs(second)).ToList();

        Assert.All(runs, r => Assert.DoesNotContain((ushort)0, r.Glyphs));
        var warning = Assert.Single(warnings);
        Assert.Contains("No Such Family Zq", warning);
    }

    [Fact]
    public void GraphemeResolutionIsCachedPerCharacter()
    {
        using var fonts = new FontProvider(warn: _ => { });
        var primary = fonts.GetTypeface(null, bold: false);

        var a = fonts.ResolveGrapheme("😂", primary, out bool emojiA);
        var b = fonts.ResolveGrapheme("😂", primary, out bool emojiB);
        var space = fonts.ResolveGrapheme(" ", primary, out bool emojiSpace);

        Assert.Same(a, b);
        // The second lookup must report the emoji flag as well as return the same face.
        Assert.True(emojiA && emojiB);
        Assert.Same(primary, space);
        Assert.False(emojiSpace);
        // A null family gives the default face as the same object each time, so faces can be
        // compared by reference.
        Assert.Same(primary, fonts.GetTypeface(null, bold: false));
        Assert.Equal(700, fonts.GetTypeface(null, bold: true).FontWeight);
    }
}
