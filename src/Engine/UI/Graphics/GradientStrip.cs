using Engine.Core;
using SkiaSharp;

namespace Engine.UI;

/// <summary>
/// A vertical two-colour gradient as a small cached strip image stretched over the box. Software
/// Skia fills a gradient shader about fifteen times slower than it stretches an image, and a
/// full-screen background is redrawn on every frame.
/// </summary>
internal sealed class GradientStrip : IDisposable
{
    private const int Steps = 256;

    private SKImage? _strip;
    private SKShader? _shader;
    private (Color Top, Color Bottom) _colors;
    private SKRect _box;

    public SKShader Shader(Color top, Color bottom, SKRect box)
    {
        if (_strip == null || _colors != (top, bottom))
        {
            _strip?.Dispose();
            _strip = Build(top, bottom);
            _colors = (top, bottom);
            _shader?.Dispose();
            _shader = null;
        }
        if (_shader == null || _box != box)
        {
            _shader?.Dispose();
            var local = SKMatrix.CreateScaleTranslation(box.Width, box.Height / Steps, box.Left, box.Top);
            _shader = _strip.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, new SKSamplingOptions(SKFilterMode.Linear), local);
            _box = box;
        }
        return _shader;
    }

    private static SKImage Build(Color top, Color bottom)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(1, Steps, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Steps),
                   [top.ToSKColor(), bottom.ToSKColor()], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { Shader = shader })
        {
            canvas.DrawRect(new SKRect(0, 0, 1, Steps), paint);
        }
        return SKImage.FromBitmap(bitmap);
    }

    public void Dispose()
    {
        _shader?.Dispose();
        _strip?.Dispose();
        _shader = null;
        _strip = null;
    }
}
