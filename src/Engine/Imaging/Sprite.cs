using SkiaSharp;

namespace Engine.Imaging;

/// <summary>A picture ready to draw: an immutable raster image with optional 9-slice borders.</summary>
public sealed class Sprite : IDisposable
{
    private static readonly SKSamplingOptions Sampling = new(SKFilterMode.Linear, SKMipmapMode.Linear);
    private SKPaint? _paint;
    private bool _disposed;

    public Sprite(SKImage image, SpriteBorder border = default, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(image);
        // The strict comparison leaves at least one centre pixel to stretch: on a width of 10,
        // insets 5 and 4 fit, 5 and 5 do not.
        bool fits = border.Left >= 0 && border.Top >= 0 && border.Right >= 0 && border.Bottom >= 0
            && border.Left + border.Right < image.Width && border.Top + border.Bottom < image.Height;
        if (!border.IsEmpty && !fits)
            throw new ArgumentException($"Border {border} does not fit a {image.Width}×{image.Height} sprite.", nameof(border));
        Image = image;
        Border = border;
        Name = name;
    }

    public SKImage Image { get; }
    public int Width => Image.Width;
    public int Height => Image.Height;
    public SKSizeI Size => new(Image.Width, Image.Height);
    public SpriteBorder Border { get; }
    public string? Name { get; }

    /// <summary>Owned by a cache and handed to many users: disposing it does nothing.</summary>
    public bool IsShared { get; private init; }

    /// <summary>
    /// A picture without edges (a blur, a glow): drawn a little smaller than a copy of it, skipping
    /// pixels cannot be seen, so it may be drawn from that copy without filtering.
    /// </summary>
    public bool IsSmooth { get; init; }

    internal Sprite AsShared() => new(Image, Border, Name) { IsShared = true, IsSmooth = IsSmooth };

    /// <summary>Draws into <paramref name="dest"/>, stretching by the 9-slice borders when the sprite has them.</summary>
    public void Draw(SKCanvas canvas, SKRect dest, float opacity = 1f)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (opacity <= 0 || dest.Width <= 0 || dest.Height <= 0) return;
        _paint ??= new SKPaint { IsAntialias = true };
        // Only the alpha matters here; an opacity of 0.5 gives 128, and values above 1 count as 1.
        _paint.Color = SKColors.White.WithAlpha((byte)MathF.Round(255 * Math.Min(1f, opacity)));
        if (Border.IsEmpty)
        {
            canvas.DrawImage(Image, dest, Sampling, _paint);
        }
        else
        {
            // Edges, not sizes: a 30×30 sprite with insets of 10 gives 10, 10, 20, 20.
            var center = new SKRectI(Border.Left, Border.Top, Width - Border.Right, Height - Border.Bottom);
            canvas.DrawImageNinePatch(Image, center, dest, SKFilterMode.Linear, _paint);
        }
    }

    // Halved copies (half, quarter, …), made on first use; shared by every user of this sprite.
    private List<SKImage>? _halved;
    private readonly object _halvedLock = new();

    /// <summary>
    /// The picture halved as often as it can be while staying at least the given size in pixels.
    /// Drawing much smaller than a picture needs a smaller copy to stay smooth; the raster back end
    /// would build its mipmaps again on every draw (about 0.7 ms for an emoji in a list tile, every
    /// frame of a list's pop-in), these copies are made once.
    /// </summary>
    public SKImage HalvedFor(float width, float height)
    {
        SKImage image = Image;
        lock (_halvedLock)
        {
            for (int level = 0; image.Width >= 2 && image.Height >= 2 && image.Width / 2 >= width && image.Height / 2 >= height; level++)
            {
                _halved ??= new List<SKImage>();
                if (level == _halved.Count)
                {
                    if (Halve(image) is not { } half)
                    {
                        break;
                    }
                    _halved.Add(half);
                }
                image = _halved[level];
            }
        }
        return image;
    }

    /// <summary>
    /// A copy at a pixel size, resampled from the halved copy nearest above it (so with no mipmaps to
    /// build); null when it cannot be made.
    /// </summary>
    public SKImage? ResampledTo(int width, int height) => Resample(HalvedFor(width, height), width, height);

    // Exactly half with linear filtering averages each two-by-two block.
    private static SKImage? Halve(SKImage image) => Resample(image, image.Width / 2, image.Height / 2);

    private static SKImage? Resample(SKImage image, int width, int height)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        if (!image.ScalePixels(bitmap.PeekPixels(), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None)))
        {
            return null;
        }
        bitmap.SetImmutable();
        return SKImage.FromBitmap(bitmap);
    }

    public void Dispose()
    {
        if (_disposed || IsShared) return;
        _disposed = true;
        _paint?.Dispose();
        lock (_halvedLock)
        {
            _halved?.ForEach(static h => h.Dispose());
            _halved = null;
        }
        Image.Dispose();
    }
}
