using Engine.Core;
using Engine.UI;
using SkiaSharp;

namespace Engine.Tests.UI;

[Collection("Engine")]
public class RingRasterTests
{
    [Theory]
    // Outline width in canvas units (half a pixel each), the ring's scale, and the hole of its fill (0: no fill).
    [InlineData(8f, 1f, 0f)]
    [InlineData(6f, 1.37f, 0f)]
    [InlineData(4f, 0.61f, 0f)] // a band of 1.2 pixels
    [InlineData(8f, 1f, 300f)]
    [InlineData(8f, 1.2f, 660f)] // the hole reaches into the band
    public void ARoundOutlineBlendedStraightIntoThePixelsCoversWhatTheBandCovers(float width, float scale, float hole)
    {
        using var kit = new UiKit(render: true);
        SKColor background = new(0xFF, 0xF8, 0xF2), ink = new(0xE5, 0x48, 0x4D);
        const float Alpha = 0.8f, FillAlpha = 0.45f;
        kit.Ui.Renderer.BackgroundColor = Color.Parse("#FFF8F2");
        Canvas c = kit.AddCanvas();
        // A centre off the pixel grid: (101 + 350) / 2 and (203 + 350) / 2 pixels.
        GameObject go = UiKit.Box(c.gameObject, "ring", 101, 203, 700, 700);
        go.transform.localScale = new System.Numerics.Vector3(scale);
        Image ring = go.GetComponent<Image>()!;
        ring.color = hole > 0 ? Color.Parse("#E5484D").WithAlpha(FillAlpha) : Color.clear;
        ring.hole = hole;
        ring.cornerRadius = 1000;
        ring.outlineWidth = width;
        ring.outlineColor = Color.Parse("#E5484D").WithAlpha(Alpha);
        kit.Host.Step();
        using SKBitmap drawn = kit.Host.RenderToBitmap()!;

        // What the band covers of each pixel, counted on a 16 × 16 grid of samples.
        double cx = 225.5, cy = 276.5, outer = 175 * scale, inner = (350 - width) / 2 * scale, holeRadius = hole / 4 * scale;
        int worst = 0;
        for (int y = 0; y < drawn.Height; y++)
        {
            for (int x = 0; x < drawn.Width; x++)
            {
                double d = Math.Sqrt((x + 0.5 - cx) * (x + 0.5 - cx) + (y + 0.5 - cy) * (y + 0.5 - cy));
                double covered = 0;
                if (d > inner - 1 && d < outer + 1)
                {
                    for (int i = 0; i < 256; i++)
                    {
                        double sx = x + (i % 16 + 0.5) / 16 - cx, sy = y + (i / 16 + 0.5) / 16 - cy;
                        double r = Math.Sqrt(sx * sx + sy * sy);
                        covered += r >= inner && r <= outer ? 1.0 / 256 : 0;
                    }
                }
                // The fill is laid on the pixels whose centres lie inside the rim and outside the hole, the
                // band over it; a centre right on the rim or the hole's edge may go either way.
                if (hole > 0 && (Math.Abs(d - outer) < 1e-4 || Math.Abs(d - holeRadius) < 1e-4))
                {
                    continue;
                }
                double f = hole > 0 && d <= outer && d >= holeRadius ? FillAlpha : 0;
                double a = Alpha * covered;
                SKColor got = drawn.GetPixel(x, y);
                int Off(byte bg, byte fg, byte value) => (int)Math.Abs(value - ((bg * (1 - f) + fg * f) * (1 - a) + fg * a));
                int off = Math.Max(Off(background.Red, ink.Red, got.Red), Math.Max(Off(background.Green, ink.Green, got.Green), Off(background.Blue, ink.Blue, got.Blue)));
                worst = Math.Max(worst, off);
            }
        }
        Assert.True(worst <= 6, $"a pixel is {worst} levels off what the band covers");
    }
}
