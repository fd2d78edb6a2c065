using Engine.Core;
using Engine.Imaging;
using SkiaSharp;

namespace Zonkbox.Scenes.Play;

/// <summary>Soft pictures of the play panel, drawn once and kept: blurs and gradients are too dear to draw every frame.</summary>
internal static class PlayPanelSprites
{
    /// <summary>How much wider than its disc a soft disc's picture is (room for the blur).</summary>
    public const float SoftDiscSpan = 1.4f;

    private const int Side = 256;

    /// <summary>A blurred disc: a shadow when dark, a glow when light.</summary>
    public static Sprite SoftDisc(Color color) =>
        DrawnSprites.Shared.Get("play-soft-disc:" + color.ToHex(), Side, Side, (canvas, r) =>
        {
            using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Side * 0.036f);
            using var paint = new SKPaint { IsAntialias = true, Color = color.ToSKColor(), MaskFilter = blur };
            canvas.DrawCircle(r.MidX, r.MidY, Side / 2f / SoftDiscSpan, paint);
        }, smooth: true);

    /// <summary>The gloss on the touch zone: a white ellipse fading out downwards.</summary>
    public static Sprite Gloss() =>
        DrawnSprites.Shared.Get("play-gloss", Side, Side * 170 / 400, (canvas, r) =>
        {
            using var shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom),
                [new SKColor(255, 255, 255, 92), new SKColor(255, 255, 255, 0)], SKShaderTileMode.Clamp);
            using var paint = new SKPaint { IsAntialias = true, Shader = shader };
            canvas.DrawOval(r, paint);
        });
}
