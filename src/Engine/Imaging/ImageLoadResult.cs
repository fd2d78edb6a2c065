using SkiaSharp;

namespace Engine.Imaging;

public enum ImageLoadError
{
    None,
    NotFound,
    ReadFailed,
    FileTooLarge,
    TooManyPixels,
    UnsupportedFormat,
    Undecodable,
}

/// <summary>A decoded sprite, or the reason there is none with a message that names the source.</summary>
public sealed class ImageLoadResult
{
    private ImageLoadResult(string source, Sprite? sprite, ImageLoadError error, string message, int sourceWidth, int sourceHeight)
    {
        Source = source;
        Sprite = sprite;
        Error = error;
        Message = message;
        SourceWidth = sourceWidth;
        SourceHeight = sourceHeight;
    }

    public string Source { get; }
    public Sprite? Sprite { get; }
    public ImageLoadError Error { get; }
    public string Message { get; }
    /// <summary>Pixel size stored in the file (before any reduction); 0 when unknown.</summary>
    public int SourceWidth { get; }
    public int SourceHeight { get; }
    public bool Success => Sprite != null;
    /// <summary>Size the codec decoded to, before any fitting and turning.</summary>
    internal SKSizeI DecodedSize { get; init; }

    /// <summary>The sprite, or an <see cref="ImageLoadException"/> carrying the message.</summary>
    public Sprite GetOrThrow() => Sprite ?? throw new ImageLoadException(Source, Error, Message);

    internal static ImageLoadResult Ok(string source, Sprite sprite, int width, int height, SKSizeI decodedSize) =>
        new(source, sprite, ImageLoadError.None, $"Image '{source}' decoded at {sprite.Width}×{sprite.Height}.", width, height)
        {
            DecodedSize = decodedSize,
        };

    internal static ImageLoadResult Fail(string source, ImageLoadError error, string reason, int width = 0, int height = 0) =>
        new(source, null, error, $"Image '{source}' refused: {reason}", width, height);
}

public sealed class ImageLoadException(string source, ImageLoadError error, string message) : Exception(message)
{
    public string ImageSource { get; } = source;
    public ImageLoadError Error { get; } = error;
}

/// <summary>Limits and target size for decoding.</summary>
public sealed record ImageDecodeOptions
{
    public static ImageDecodeOptions Default { get; } = new();

    /// <summary>Longest side of the result in pixels; 0 keeps the full size.</summary>
    public int MaxSide { get; init; }
    public long MaxBytes { get; init; } = ImageDecoder.DefaultMaxBytes;
    public long MaxPixels { get; init; } = ImageDecoder.DefaultMaxPixels;
    /// <summary>Turn the picture upright as its EXIF orientation says.</summary>
    public bool ApplyOrientation { get; init; } = true;
}
