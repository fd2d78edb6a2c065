using Engine.Imaging;
using SkiaSharp;

namespace Engine.Tests.Imaging;

public class SpriteHalvingTests
{
    /// <summary>A 64-pixel checkerboard of single black and white pixels: any halving that skips pixels shows.</summary>
    private static Sprite Checker()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(64, 64, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                bitmap.SetPixel(x, y, (x + y) % 2 == 0 ? SKColors.Black : SKColors.White);
            }
        }
        return new Sprite(SKImage.FromBitmap(bitmap));
    }

    [Theory]
    [InlineData(64f, 64)]
    [InlineData(33f, 64)]
    [InlineData(32f, 32)]
    [InlineData(17f, 32)]
    [InlineData(10f, 16)]
    [InlineData(0.5f, 1)]
    public void APictureIsHalvedAsOftenAsItStaysAtLeastTheSizeDrawn(float drawn, int expected)
    {
        using Sprite sprite = Checker();
        SKImage level = sprite.HalvedFor(drawn, drawn);
        Assert.Equal(expected, level.Width);
        Assert.Same(level, sprite.HalvedFor(drawn, drawn));
        if (expected < 64)
        {
            // Each halving averages its two-by-two blocks: the checkerboard becomes an even grey.
            using SKBitmap pixels = SKBitmap.FromImage(level);
            SKColor c = pixels.GetPixel(level.Width / 2, level.Height / 2);
            Assert.InRange(c.Red, 120, 135);
        }
    }
}
