using SkiaSharp;

namespace Bench.Media;

/// <summary>
/// A synthetic picture with what a camera photo has and a gradient lacks: hard edges (buildings,
/// window grids, branches), textured regions and per-pixel sensor grain, so the JPEG's entropy and
/// size are a camera's, not a few hundred kilobytes of smooth colour.
/// </summary>
public static class PhotoLikeJpeg
{
    public static byte[] Create(int width, int height, int quality = 92, int seed = 24)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        SKCanvas c = surface.Canvas;
        var random = new Random(seed);

        // Sky to ground.
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height),
                   [SKColor.Parse("#5B8FC7"), SKColor.Parse("#D9C9A8"), SKColor.Parse("#4F6B3A")], [0f, 0.55f, 1f], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { Shader = shader })
        {
            c.DrawRect(0, 0, width, height, paint);
        }

        using var fill = new SKPaint { IsAntialias = true };
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke };

        // A skyline: blocks with lit and dark window grids, each edge a sharp step.
        float groundY = height * 0.62f;
        for (float x = -50; x < width; x += random.Next(width / 40, width / 12))
        {
            float w = random.Next(width / 30, width / 10);
            float top = groundY - random.Next(height / 10, height / 2);
            fill.Color = new SKColor((byte)random.Next(60, 200), (byte)random.Next(60, 190), (byte)random.Next(60, 180));
            c.DrawRect(x, top, w, groundY - top, fill);
            float cell = Math.Max(6, w / random.Next(5, 12));
            for (float wy = top + cell; wy < groundY - cell; wy += cell * 1.6f)
            {
                for (float wx = x + cell / 2; wx < x + w - cell; wx += cell * 1.4f)
                {
                    fill.Color = random.Next(3) == 0 ? new SKColor(250, 230, 150) : new SKColor(30, 35, 45);
                    c.DrawRect(wx, wy, cell * 0.8f, cell, fill);
                }
            }
        }

        // Foliage: thousands of small leaves and branch strokes over the ground.
        for (int i = 0; i < 60_000; i++)
        {
            fill.Color = new SKColor((byte)random.Next(20, 110), (byte)random.Next(70, 170), (byte)random.Next(10, 80), (byte)random.Next(120, 255));
            float lx = random.Next(width), ly = groundY + random.NextSingle() * (height - groundY);
            c.DrawOval(lx, ly, random.Next(3, 14), random.Next(2, 8), fill);
        }
        for (int i = 0; i < 3_000; i++)
        {
            stroke.Color = new SKColor((byte)random.Next(40, 90), (byte)random.Next(30, 60), (byte)random.Next(10, 40));
            stroke.StrokeWidth = random.Next(1, 5);
            float bx = random.Next(width), by = groundY + random.NextSingle() * (height - groundY);
            c.DrawLine(bx, by, bx + random.Next(-80, 80), by - random.Next(10, 120), stroke);
        }

        // Sensor grain on every pixel, stronger in the shadows as a camera's is.
        using (SKPixmap pixmap = surface.PeekPixels())
        {
            Grain(pixmap, random);
        }

        using SKImage image = surface.Snapshot();
        using SKData data = image.Encode(SKEncodedImageFormat.Jpeg, quality);
        return data.ToArray();
    }

    private static unsafe void Grain(SKPixmap pixmap, Random random)
    {
        var pixels = new Span<byte>((void*)pixmap.GetPixels(), pixmap.RowBytes * pixmap.Height);
        Span<sbyte> noise = stackalloc sbyte[4096];
        for (int i = 0; i < noise.Length; i++)
        {
            noise[i] = (sbyte)(random.Next(-14, 15));
        }
        uint state = 2463534242;
        for (int i = 0; i < pixels.Length; i += 4)
        {
            // A cheap xorshift picks a grain value per pixel; the table keeps it photo-like in spread.
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            int n = noise[(int)(state & 4095)];
            int shade = 2 - (pixels[i] + pixels[i + 1] + pixels[i + 2]) / 256;
            n += n * shade / 2;
            for (int k = 0; k < 3; k++)
            {
                pixels[i + k] = (byte)Math.Clamp(pixels[i + k] + n, 0, 255);
            }
        }
    }
}
