using System.Numerics;
using Engine.Core;
using Engine.Imaging;
using Engine.UI;
using SkiaSharp;

namespace Engine.Tests.UI;

[Collection("Engine")]
public class SmoothPictureTests
{
    /// <summary>A soft shadow: a disc blurred well past its edge.</summary>
    private static SKImage Blur() => DrawnSprites.Render(128, 128, (canvas, r) =>
    {
        using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(40, 20, 30, 160), MaskFilter = blur };
        canvas.DrawCircle(r.MidX, r.MidY, 40, paint);
    }).Image;

    [Fact]
    public void ASmoothPictureDrawnAtAPressDipsSizesLooksAsFilteredAndIsResampledOnce()
    {
        using var kit = new UiKit(render: true);
        kit.Ui.Renderer.BackgroundColor = Color.white;
        Canvas c = kit.AddCanvas();
        SKImage blur = Blur();
        // The same picture twice, side by side: one smooth, one filtered on every draw.
        GameObject smoothBox = UiKit.Box(c.gameObject, "smooth", 20, 100, 460, 460);
        GameObject plainBox = UiKit.Box(c.gameObject, "plain", 540, 100, 460, 460);
        Image smooth = smoothBox.GetComponent<Image>()!;
        smooth.color = Color.white;
        smooth.sprite = new Sprite(blur) { IsSmooth = true };
        Image plain = plainBox.GetComponent<Image>()!;
        plain.color = Color.white;
        plain.sprite = new Sprite(blur);
        kit.Host.Step();

        SKImage? copy = null;
        foreach (float scale in new[] { 1f, 0.93f, 0.95f, 0.985f, 1.01f, 1f })
        {
            smoothBox.transform.localScale = plainBox.transform.localScale = new Vector3(scale, scale, 1);
            kit.Host.Step();
            using SKBitmap bmp = kit.Host.RenderToBitmap()!;
            int worst = 0;
            for (int y = 0; y < 300; y++)
            {
                for (int x = 0; x < 250; x++)
                {
                    SKColor a = bmp.GetPixel(x + 5, y + 20), b = bmp.GetPixel(x + 265, y + 20);
                    worst = Math.Max(worst, Math.Max(Math.Abs(a.Red - b.Red), Math.Max(Math.Abs(a.Green - b.Green), Math.Abs(a.Blue - b.Blue))));
                }
            }
            // A skipped pixel and half a pixel of rounding on a blur: a few levels, never an edge.
            Assert.True(worst <= 6, $"at scale {scale} the smooth draw is {worst} levels off the filtered one");
            copy ??= smooth.SteadyCopy;
            Assert.NotNull(copy);
            Assert.Same(copy, smooth.SteadyCopy);
        }

        // A size well outside the copy's makes a new one.
        smoothBox.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        kit.Host.Step();
        kit.Host.RenderToBitmap()!.Dispose();
        Assert.NotSame(copy, smooth.SteadyCopy);
    }
}
