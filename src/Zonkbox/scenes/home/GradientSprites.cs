using Engine.Core;
using Engine.Imaging;
using SkiaSharp;

namespace Zonkbox.Scenes.Home;

/// <summary>
/// Vertical gradients painted once into a narrow sprite and stretched when drawn: a stretched picture
/// costs a fraction of a gradient shader over the whole screen on every frame.
/// </summary>
internal static class GradientSprites
{
    /// <summary>Solid <paramref name="top"/> over the first <paramref name="solid"/> of the height, then fading to <paramref name="bottom"/>.</summary>
    public static Sprite Vertical(Color top, Color bottom, float solid = 0f, int height = 256) =>
        DrawnSprites.Shared.Get($"gradient:{top.ToHex()}:{bottom.ToHex()}:{solid:0.###}", 4, height, (canvas, rect) =>
        {
            using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, rect.Height),
                [top.ToSKColor(), top.ToSKColor(), bottom.ToSKColor()], [0f, Math.Clamp(solid, 0f, 1f), 1f], SKShaderTileMode.Clamp);
            using var paint = new SKPaint { Shader = shader };
            canvas.DrawRect(rect, paint);
        });
}
