/*
 * Checks that box shadows drawn from kept pictures look like shadows Skia blurs in place, and that
 * the pictures are reused. Two boxes are drawn until ShadowPictures holds their shadows, one more
 * frame must add none, and its bitmap is compared with a reference drawn straight onto a second
 * bitmap.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using SkiaSharp;

namespace Engine.Tests.UI;

[Collection("Engine")]
public class ShadowPictureTests
{
    [Fact]
    public void AKeptPictureDrawsTheShadowABlurInPlaceWouldAndIsReused()
    {
        using var kit = new UiKit(render: true);
        kit.Ui.Renderer.BackgroundColor = Color.white;
        Canvas c = kit.AddCanvas();
        var shadow = new ShadowStyle(new Color(0, 0, 0, 0.5f), new Vector2(0, 10), 24);
        // Boxes at half-pixel positions: a round button and a rounded card.
        (float X, float Y, float W, float H, float Radius)[] boxes = [(101, 101, 140, 140, 1000), (401, 303, 300, 150, 48)];
        foreach (var (x, y, w, h, radius) in boxes)
        {
            Image i = UiKit.Box(c.gameObject, "box", x, y, w, h).GetComponent<Image>()!;
            // With a clear fill only the shadow marks the white, inside the box's edge as well.
            i.color = Color.clear;
            i.cornerRadius = radius;
            i.shadow = shadow;
        }
        // Drawn alike in two frames, a shadow is kept; the next frame is drawn from the pictures.
        kit.Host.Step();
        // Other tests may have left pictures here, so only the growth counts.
        int before = ShadowPictures.Count;
        kit.Host.Step();
        kit.Host.RenderToBitmap()!.Dispose();
        int kept = ShadowPictures.Count;
        Assert.True(kept >= before + 2, "the shadows are drawn from kept pictures");
        kit.Host.Step();
        using SKBitmap drawn = kit.Host.RenderToBitmap()!;
        Assert.Equal(kept, ShadowPictures.Count);

        // The same shadows blurred by Skia at their exact device positions (half a pixel a canvas unit).
        using var expected = new SKBitmap(drawn.Info);
        using (var canvas = new SKCanvas(expected))
        using (var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, shadow.blur / 2 * 0.5f))
        using (var paint = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 128), MaskFilter = blur })
        {
            canvas.Clear(SKColors.White);
            foreach (var (x, y, w, h, radius) in boxes)
            {
                // The radius is capped at half the shorter side before halving to pixels: 1000 on
                // the 140-unit button becomes 70, then 35.
                float r = Math.Min(radius, Math.Min(w, h) / 2) * 0.5f;
                canvas.DrawRoundRect(SKRect.Create(x * 0.5f, (y + shadow.offset.Y) * 0.5f, w * 0.5f, h * 0.5f), r, r, paint);
            }
        }
        int worst = 0;
        // The lower shadow's shape ends at pixel row 231.5 and its blur has a sigma of 6, so 300
        // rows take in both. Black on white is grey, so red alone will do.
        for (int y = 0; y < 300; y++)
        {
            for (int x = 0; x < drawn.Width; x++)
            {
                int d = Math.Abs(drawn.GetPixel(x, y).Red - expected.GetPixel(x, y).Red);
                worst = Math.Max(worst, d);
            }
        }
        Assert.True(worst <= 2, $"a shadow pixel differs by {worst} levels");
        // Two blank bitmaps would agree too; this pixel lies inside the button's shadow.
        Assert.True(expected.GetPixel(85, 110).Red < 200, "the reference shows a shadow");
    }
}
