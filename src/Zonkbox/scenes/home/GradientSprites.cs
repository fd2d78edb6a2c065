using Engine.Core;
using Engine.Imaging;
using SkiaSharp;

namespace Zonkbox;

/// <summary>
/// Vertical gradients painted once into a narrow sprite and stretched when drawn: a stretched picture
/// costs a fraction of a gradient shader over the whole screen on every frame.
/// </summary>
internal static class GradientSprites
{
    public static Sprite Vertical(Color top, Color bottom, int height = 256) =>
        DrawnSprites.Shared.Get($"gradient:{top.ToHex()}:{bottom.ToHex()}", 4, height, (canvas, rect) =>
        {
            using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, rect.Height),
                [top.ToSKColor(), bottom.ToSKColor()], SKShaderTileMode.Clamp);
            using var paint = new SKPaint { Shader = shader };
            canvas.DrawRect(rect, paint);
        });
}
