using SkiaSharp;

namespace Zonkbox;

/// <summary>Pictures the screenshot tour gives its callers: cheerful cartoon faces drawn here, each on a colour of its own.</summary>
internal static class TourPictures
{
    /// <summary>Writes a face of <paramref name="side"/> pixels as a JPEG (or PNG) file.</summary>
    public static void Write(string path, string background, string skin, int side = 480, bool png = false)
    {
        var info = new SKImageInfo(side, side, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        SKCanvas c = surface.Canvas;
        c.Clear(SKColor.Parse(background));
        float s = side;
        using var paint = new SKPaint { IsAntialias = true };
        paint.Color = SKColor.Parse(skin);
        c.DrawCircle(s * 0.5f, s * 0.52f, s * 0.3f, paint);
        paint.Color = SKColor.Parse("#2B2B2B");
        c.DrawCircle(s * 0.4f, s * 0.46f, s * 0.035f, paint);
        c.DrawCircle(s * 0.6f, s * 0.46f, s * 0.035f, paint);
        using var smile = new SKPaint { IsAntialias = true, Color = SKColor.Parse("#2B2B2B"), Style = SKPaintStyle.Stroke, StrokeWidth = s * 0.03f, StrokeCap = SKStrokeCap.Round };
        c.DrawArc(new SKRect(s * 0.36f, s * 0.42f, s * 0.64f, s * 0.68f), 25, 130, false, smile);
        paint.Color = SKColor.Parse("#FF8FA3").WithAlpha(150);
        c.DrawCircle(s * 0.34f, s * 0.58f, s * 0.04f, paint);
        c.DrawCircle(s * 0.66f, s * 0.58f, s * 0.04f, paint);
        using SKImage image = surface.Snapshot();
        using SKData data = image.Encode(png ? SKEncodedImageFormat.Png : SKEncodedImageFormat.Jpeg, 90);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data.ToArray());
    }
}
