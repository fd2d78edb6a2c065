/*
 * Checks hex colour parsing: six digits with or without '#' give alpha 255, eight digits carry
 * alpha last, and other lengths or non-hex digits are refused.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class ColorTests
{
    [Theory]
    [InlineData("#FACFCE", 250, 207, 206, 255)]
    [InlineData("#fac9a0", 250, 201, 160, 255)]
    [InlineData("EEEEEE", 238, 238, 238, 255)]
    [InlineData("#00000080", 0, 0, 0, 128)]
    public void ParsesHexColours(string text, int r, int g, int b, int a)
    {
        Color c = Color.Parse(text);
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), c.ToBytes());
        // Compares through ToHex, so writing a colour and reading it back must lose nothing.
        Assert.Equal(c, Color.Parse(c.ToHex()));
    }

    [Theory]
    [InlineData("")]
    [InlineData("#FFF")]
    [InlineData("#GGGGGG")]
    [InlineData("#FFFFFFF")]
    [InlineData(null)]
    public void RejectsMalformedText(string? text)
    {
        Assert.False(Color.TryParse(text, out _));
        // Null is tried on TryParse alone; Parse is held to FormatException for text that is
        // present.
        if (text != null)
        {
            Assert.Throws<FormatException>(() => Color.Parse(text));
        }
    }
}
