/*
 * Checks that an emoji becomes a coloured sprite which Get hands out again on the next call, and
 * that Render gives null for other text or without an emoji font.
 */
using Engine.Imaging;
using Engine.Text;
using SkiaSharp;

namespace Engine.Tests.Imaging;

public class EmojiSpriteTests
{
    [Theory]
    [InlineData("😂")]
    [InlineData("📯")]
    [InlineData("✂️")]
    public void EmojiSpriteHasColouredPixels(string emoji)
    {
        var sprite = EmojiSprites.Get(emoji, 72);

        Assert.NotNull(sprite);
        Assert.Equal(new SKSizeI(72, 72), sprite.Size);
        using var bitmap = SKBitmap.FromImage(sprite.Image);
        // The gap between the strongest and weakest channel tells colour from grey: grey has a gap
        // of 0, so a monochrome glyph counts nothing. More than 259 of the 5184 pixels must pass.
        int coloured = bitmap.Pixels.Count(p => p.Alpha > 200 && Math.Max(p.Red, Math.Max(p.Green, p.Blue)) - Math.Min(p.Red, Math.Min(p.Green, p.Blue)) > 80);
        Assert.True(coloured > 72 * 72 / 20, $"only {coloured} coloured pixels");
        Assert.Same(sprite, EmojiSprites.Get(emoji, 72));
    }

    [Theory]
    [InlineData("A")]
    [InlineData(" ")]
    [InlineData("")]
    [InlineData("有")]
    public void NonEmojiGiveNull(string text) => Assert.Null(EmojiSprites.Render(text, 64));

    [Fact]
    public void MissingEmojiFontGivesNull()
    {
        using var fonts = new FontProvider(emojiFamily: "No Such Emoji Font Zq", warn: _ => { });

        Assert.Null(fonts.EmojiTypeface);
        Assert.Null(EmojiSprites.Render("😂", 64, fonts));
    }
}
