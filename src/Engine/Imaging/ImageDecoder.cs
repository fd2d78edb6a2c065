/*
 * Load reads a regular file into memory and hands the bytes to Decode, which also takes bytes
 * straight from a caller. DecodeChecked settles the format from the leading bytes, checks the size
 * in the header, decodes at the size from ChooseDecodeSize, shrinks the rest of the way with
 * FitInside and turns the result upright. The limits must stay ahead of the allocation, because a
 * small file can declare a huge picture. No call changes shared state, so calls do not affect each
 * other.
 */
using System.Globalization;
using Engine.Storage;
using Engine.Text;
using SkiaSharp;

namespace Engine.Imaging;

/// <summary>
/// Decodes PNG and JPEG pictures into sprites, safely: the byte size and the pixel size in the header
/// are checked before any pixel memory is taken, large JPEGs are decoded at 1/2, 1/4 or 1/8 size when
/// a smaller result is asked for, and every failure comes back as a result with a clear message.
/// </summary>
public static class ImageDecoder
{
    /// <summary>
    /// Counted in binary megabytes (31,457,280 bytes), the same unit FormatMegabytes uses, so the
    /// refusal message shows exactly 30 MB.
    /// </summary>
    public const long DefaultMaxBytes = 30L * 1024 * 1024;
    /// <summary>
    /// 8000×5000 is exactly this many and still passes, as only larger counts are refused; at four
    /// bytes a pixel it fills about 160 MB.
    /// </summary>
    public const long DefaultMaxPixels = 40_000_000;

    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static ImageLoadResult Load(string path, ImageDecodeOptions? options = null)
    {
        options ??= ImageDecodeOptions.Default;
        string source = string.IsNullOrEmpty(path) ? "(no path)" : path;
        if (string.IsNullOrWhiteSpace(path))
            return ImageLoadResult.Fail(source, ImageLoadError.NotFound, "no file was given.");

        byte[] bytes;
        try
        {
            // Measured before opening, so a missing or oversized file is refused without being
            // opened.
            var info = new FileInfo(path);
            if (!info.Exists) return ImageLoadResult.Fail(source, ImageLoadError.NotFound, "the file does not exist.");
            if (info.Length > options.MaxBytes) return TooLarge(source, info.Length, options.MaxBytes);

            // A picked "picture" may be a pipe or a device: only a regular file is opened.
            using var stream = RegularFile.OpenRead(path);
            // The file may have grown since it was measured; never read past the limit.
            if (stream.Length > options.MaxBytes) return TooLarge(source, stream.Length, options.MaxBytes);
            bytes = new byte[stream.Length];
            // Throws EndOfStreamException, an IOException, if the file shrank meanwhile, so a
            // half-filled array never reaches the decoder.
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException)
        {
            return ImageLoadResult.Fail(source, ImageLoadError.ReadFailed, $"the file could not be read ({e.Message}).");
        }
        // An empty file arrives here as an empty array and is refused by Decode.
        return Decode(bytes, source, options);
    }

    /// <summary>
    /// The source text only labels messages and names the sprite. An OutOfMemoryException passes
    /// through to the caller; other exceptions from decoding become an Undecodable result.
    /// </summary>
    public static ImageLoadResult Decode(ReadOnlySpan<byte> data, string source, ImageDecodeOptions? options = null)
    {
        options ??= ImageDecodeOptions.Default;
        source = string.IsNullOrEmpty(source) ? "(bytes)" : source;
        if (data.Length > options.MaxBytes) return TooLarge(source, data.Length, options.MaxBytes);
        if (data.IsEmpty) return ImageLoadResult.Fail(source, ImageLoadError.Undecodable, "it is empty.");

        try
        {
            return DecodeChecked(data, source, options);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Skia reports through result codes; anything thrown here is still just a bad picture.
            return ImageLoadResult.Fail(source, ImageLoadError.Undecodable, $"it could not be decoded ({e.Message}).");
        }
    }

    private static ImageLoadResult DecodeChecked(ReadOnlySpan<byte> data, string source, ImageDecodeOptions options)
    {
        bool png = data.StartsWith(PngSignature);
        // A JPEG starts with FF D8, and the next FF opens its following marker; the length test
        // keeps the indexing in range.
        bool jpeg = data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;

        using var skData = SKData.CreateCopy(data);
        // Created before the format check so that a refused picture of another kind can still be
        // named in the message; null means no codec recognised the data.
        using var codec = SKCodec.Create(skData);
        if (!png && !jpeg)
        {
            return codec != null
                ? ImageLoadResult.Fail(source, ImageLoadError.UnsupportedFormat, $"it is a {codec.EncodedFormat} picture; only PNG and JPEG are accepted.")
                : ImageLoadResult.Fail(source, ImageLoadError.Undecodable, "it is not a PNG or JPEG picture.");
        }
        if (codec == null)
            return ImageLoadResult.Fail(source, ImageLoadError.Undecodable, $"its {(png ? "PNG" : "JPEG")} header is damaged.");

        var header = codec.Info;
        int width = header.Width, height = header.Height;
        if (width <= 0 || height <= 0)
            return ImageLoadResult.Fail(source, ImageLoadError.Undecodable, $"its header gives an empty size ({width}×{height}).", width, height);
        // Widened before multiplying: 65535×65535 would wrap to -131071 in an int and slip under
        // the limit.
        long pixels = (long)width * height;
        if (pixels > options.MaxPixels)
        {
            string mp = (pixels / 1e6).ToString("0.#", CultureInfo.InvariantCulture);
            string limit = (options.MaxPixels / 1e6).ToString("0.#", CultureInfo.InvariantCulture);
            return ImageLoadResult.Fail(source, ImageLoadError.TooManyPixels,
                $"it is {width}×{height} pixels ({mp} megapixels); at most {limit} megapixels are accepted.", width, height);
        }

        var size = ChooseDecodeSize(codec, jpeg, options.MaxSide);
        // The sRGB target makes the codec convert colours from an embedded profile. Pictures with
        // transparency are stored premultiplied, the form Skia draws from.
        var target = new SKImageInfo(size.Width, size.Height, SKImageInfo.PlatformColorType,
            header.AlphaType == SKAlphaType.Opaque ? SKAlphaType.Opaque : SKAlphaType.Premul, SKColorSpace.CreateSrgb());
        // Replaced below by FitInside and Apply, which dispose their input when they return a new
        // bitmap; the finally block then disposes whichever one is current.
        var bitmap = new SKBitmap();
        try
        {
            if (!bitmap.TryAllocPixels(target))
                return ImageLoadResult.Fail(source, ImageLoadError.Undecodable, $"there is not enough memory for {size.Width}×{size.Height} pixels.", width, height);
            var result = codec.GetPixels(target, bitmap.GetPixels());
            if (result == SKCodecResult.IncompleteInput)
                return ImageLoadResult.Fail(source, ImageLoadError.Undecodable, "the data ends before the picture is complete.", width, height);
            if (result != SKCodecResult.Success)
                return ImageLoadResult.Fail(source, ImageLoadError.Undecodable, $"its pixel data is damaged ({result}).", width, height);

            // Fitting before turning leaves fewer pixels to turn, and the longest side is the same
            // either way.
            bitmap = FitInside(bitmap, options.MaxSide);
            if (options.ApplyOrientation) bitmap = ImageOrientation.Apply(bitmap, codec.EncodedOrigin);
            // Skia shares the pixels of an immutable bitmap instead of copying them. They are
            // reference-counted, so the image outlives the disposal below.
            bitmap.SetImmutable();
            var image = SKImage.FromBitmap(bitmap)
                ?? throw new InvalidOperationException("the decoded pixels could not be wrapped as an image");
            return ImageLoadResult.Ok(source, new Sprite(image, name: source), width, height, size);
        }
        finally
        {
            bitmap.Dispose();
        }
    }

    /// <summary>The smallest size the codec decodes to directly that still covers the wanted side.</summary>
    private static SKSizeI ChooseDecodeSize(SKCodec codec, bool jpeg, int maxSide)
    {
        var full = codec.Info.Size;
        if (maxSide <= 0 || Math.Max(full.Width, full.Height) <= maxSide || !jpeg) return full;
        // Smallest first, so the first size that covers maxSide wins: for 4000×3000 and 800, 1/8
        // gives 500 and is too small, 1/4 gives 1000×750 and is taken.
        foreach (float scale in (ReadOnlySpan<float>)[0.125f, 0.25f, 0.5f])
        {
            var scaled = codec.GetScaledDimensions(scale);
            if (scaled.Width > 0 && scaled.Height > 0 && Math.Max(scaled.Width, scaled.Height) >= maxSide) return scaled;
        }
        return full;
    }

    private static SKBitmap FitInside(SKBitmap bitmap, int maxSide)
    {
        int longest = Math.Max(bitmap.Width, bitmap.Height);
        if (maxSide <= 0 || longest <= maxSide) return bitmap;
        double k = (double)maxSide / longest;
        // At least one pixel: 5000×2 fitted to 1000 gives a height of 0.4, which would round to
        // zero.
        int w = Math.Max(1, (int)Math.Round(bitmap.Width * k));
        int h = Math.Max(1, (int)Math.Round(bitmap.Height * k));

        // Halve with bilinear sampling (a 2×2 average) while that stays above the target, then one last
        // bilinear step of less than 2×: as sharp as a cubic filter here, without its aliasing or cost.
        var current = bitmap;
        // A 4000×3000 PNG fitted to 800 goes to 2000×1500, then 1000×750; the next half, 500, is
        // below 800, so the last step goes straight to 800×600.
        while (current.Width / 2 >= w && current.Height / 2 >= h)
        {
            var half = Resize(current, current.Width / 2, current.Height / 2);
            // Resize hands back its input when scaling fails; without this exit the loop would
            // retry the same size again and again.
            if (ReferenceEquals(half, current)) return current;
            current = half;
        }
        return current.Width != w || current.Height != h ? Resize(current, w, h) : current;
    }

    // Returns the resized bitmap and disposes the input; on failure keeps the input.
    private static SKBitmap Resize(SKBitmap source, int w, int h)
    {
        var resized = new SKBitmap(source.Info.WithSize(w, h));
        if (!source.ScalePixels(resized, new SKSamplingOptions(SKFilterMode.Linear)))
        {
            resized.Dispose();
            MediaLog.Write($"Image resize from {source.Width}×{source.Height} to {w}×{h} failed; keeping the larger size.");
            return source;
        }
        source.Dispose();
        return resized;
    }

    private static ImageLoadResult TooLarge(string source, long length, long limit) =>
        ImageLoadResult.Fail(source, ImageLoadError.FileTooLarge,
            $"it is {FormatMegabytes(length)}; files over {FormatMegabytes(limit)} are refused.");

    private static string FormatMegabytes(long bytes) =>
        (bytes / (1024.0 * 1024.0)).ToString("0.#", CultureInfo.InvariantCulture) + " MB";
}
