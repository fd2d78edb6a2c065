/*
 * Checks image decoding from bytes and files: size and colours of good pictures, error code and
 * message of refused ones. The generated pictures are red on the left and blue on the right, so
 * single pixels tell how the result is turned. Decode and Load report failure in a result object,
 * and GetOrThrow turns that into a sprite or an exception. Tests that get a sprite dispose it, and
 * file tests delete their temporary folder in a finally block.
 */
using Engine.Imaging;
using SkiaSharp;
using Zonkbox.TestSupport;

namespace Engine.Tests.Imaging;

public class ImageDecoderTests
{
    [Theory]
    [InlineData(SKEncodedImageFormat.Png)]
    [InlineData(SKEncodedImageFormat.Jpeg)]
    public void RoundTripsFromBytes(SKEncodedImageFormat format)
    {
        var bytes = ImageBytes.Encode(64, 32, format);

        var result = ImageDecoder.Decode(bytes, "pic");

        Assert.True(result.Success, result.Message);
        using var sprite = result.Sprite!;
        Assert.Equal(new SKSizeI(64, 32), sprite.Size);
        // Both samples lie 8 px from a side, well away from the colour border at x 32, where JPEG
        // blurs. The loose limits below allow for its losses.
        var left = ImageBytes.PixelAt(sprite.Image, 8, 16);
        var right = ImageBytes.PixelAt(sprite.Image, 56, 16);
        Assert.True(left.Red > 200 && left.Blue < 50, $"left {left}");
        Assert.True(right.Blue > 200 && right.Red < 50, $"right {right}");
    }

    [Fact]
    public void LoadsFromFileAndReportsMissingFiles()
    {
        var dir = Directory.CreateTempSubdirectory("img-");
        try
        {
            var path = Path.Combine(dir.FullName, "avatar.png");
            File.WriteAllBytes(path, ImageBytes.Encode(10, 20, SKEncodedImageFormat.Png));
            using (var sprite = ImageDecoder.Load(path).GetOrThrow())
                Assert.Equal(new SKSizeI(10, 20), sprite.Size);

            var missing = ImageDecoder.Load(Path.Combine(dir.FullName, "nope.png"));
            Assert.Equal(ImageLoadError.NotFound, missing.Error);
            Assert.Contains("nope.png", missing.Message);
            // The exception carries the same error code as the result it came from.
            var ex = Assert.Throws<ImageLoadException>(() => missing.GetOrThrow());
            Assert.Equal(ImageLoadError.NotFound, ex.Error);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void RefusesAPipeOrAFolderWithoutWaitingOnIt()
    {
        var dir = Directory.CreateTempSubdirectory("img-");
        try
        {
            // The pipe gets a picture's name, so the refusal has to come from the kind of file and
            // not from its extension.
            string pipe = Path.Combine(dir.FullName, "avatar.png");
            Fifo.Make(pipe);
            Directory.CreateDirectory(Path.Combine(dir.FullName, "folder.png"));

            // Opening a named pipe for reading can block until a writer appears, so the load goes
            // through the Fifo helper instead of being called directly.
            var fromPipe = Fifo.Run(() => ImageDecoder.Load(pipe), pipe);
            var fromFolder = ImageDecoder.Load(Path.Combine(dir.FullName, "folder.png"));

            Assert.Equal(ImageLoadError.ReadFailed, fromPipe.Error);
            Assert.Contains("not a regular file", fromPipe.Message);
            // For a folder just a failure is required, not a particular code.
            Assert.NotEqual(ImageLoadError.None, fromFolder.Error);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void RefusesAHugePngFromItsHeaderAlone()
    {
        // 900 million pixels would take about 3.6 GB at 4 bytes each, while the file itself stays
        // under 100 bytes.
        var bytes = ImageBytes.PngClaiming(30000, 30000);
        Assert.True(bytes.Length < 100);

        var result = ImageDecoder.Decode(bytes, "bomb.png");

        Assert.Equal(ImageLoadError.TooManyPixels, result.Error);
        // The claimed size is reported even though the picture was refused.
        Assert.Equal((30000, 30000), (result.SourceWidth, result.SourceHeight));
        Assert.Contains("bomb.png", result.Message);
        Assert.Contains("30000×30000", result.Message);
    }

    [Fact]
    public void RefusesAFileOverThirtyMegabytesWithoutReadingIt()
    {
        var dir = Directory.CreateTempSubdirectory("img-");
        try
        {
            var path = Path.Combine(dir.FullName, "big.jpg");
            using (var f = File.Create(path))
            {
                // Begins with a real JPEG, so the length, one byte over the limit, is what must
                // cause the refusal.
                f.Write(ImageBytes.Encode(8, 8, SKEncodedImageFormat.Jpeg));
                f.SetLength(ImageDecoder.DefaultMaxBytes + 1); // sparse: no real 30 MB written
            }

            var result = ImageDecoder.Load(path);

            Assert.Equal(ImageLoadError.FileTooLarge, result.Error);
            Assert.Contains("big.jpg", result.Message);
            Assert.Contains("30 MB", result.Message);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    public static TheoryData<byte[], ImageLoadError> BadInputs()
    {
        var png = ImageBytes.Encode(16, 16, SKEncodedImageFormat.Png);
        var jpeg = ImageBytes.Encode(16, 16, SKEncodedImageFormat.Jpeg);
        // The 40-byte PNG ends 7 bytes into its second chunk, after 8 bytes of signature and 25 of
        // header chunk. The row with 8 bytes and zeros has a signature only. WebP is a valid
        // picture, so it gets a code of its own that tells an unsupported format from damaged
        // data.
        return new()
        {
            { "this is not a picture at all"u8.ToArray(), ImageLoadError.Undecodable },
            { Enumerable.Range(0, 500).Select(i => (byte)(i * 37)).ToArray(), ImageLoadError.Undecodable },
            { [], ImageLoadError.Undecodable },
            { png[..40], ImageLoadError.Undecodable },
            { jpeg[..(jpeg.Length / 2)], ImageLoadError.Undecodable },
            { png[..8].Concat(new byte[64]).ToArray(), ImageLoadError.Undecodable },
            { ImageBytes.PngClaiming(0, 10), ImageLoadError.Undecodable },
            { ImageBytes.Encode(16, 16, SKEncodedImageFormat.Webp), ImageLoadError.UnsupportedFormat },
        };
    }

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void RefusesBadInputWithAClearMessage(byte[] bytes, ImageLoadError expected)
    {
        var result = ImageDecoder.Decode(bytes, "input.bin");

        Assert.False(result.Success);
        Assert.Null(result.Sprite);
        Assert.Equal(expected, result.Error);
        Assert.StartsWith("Image 'input.bin' refused: ", result.Message);
    }

    /// <summary>
    /// For 4000 by 3000 and a limit of 1024, a quarter would give 1000, below the limit, so half
    /// size is decoded, 2000, and then scaled to 1024. For 4096 a quarter is 1024 and needs no
    /// second step.
    /// </summary>
    [Theory]
    [InlineData(4000, 3000, 1024, 2000, 1024)]  // decoded at 1/2, then fitted
    [InlineData(4096, 2048, 1024, 1024, 1024)]  // 1/4 lands exactly on the limit
    [InlineData(800, 600, 1024, 800, 800)]      // already small: untouched
    public void DecodesLargeJpegsAtReducedSize(int w, int h, int maxSide, int expectedDecodeSide, int expectedSide)
    {
        var bytes = ImageBytes.Encode(w, h, SKEncodedImageFormat.Jpeg, 60);

        var result = ImageDecoder.Decode(bytes, "photo.jpg", new ImageDecodeOptions { MaxSide = maxSide });

        using var sprite = result.GetOrThrow();
        Assert.Equal(expectedDecodeSide, Math.Max(result.DecodedSize.Width, result.DecodedSize.Height));
        Assert.Equal(expectedSide, Math.Max(sprite.Width, sprite.Height));
        // Compared to two decimals, because whole-pixel sides can shift the ratio slightly.
        Assert.Equal((double)w / h, (double)sprite.Width / sprite.Height, 2);
        Assert.Equal((w, h), (result.SourceWidth, result.SourceHeight));
    }

    [Fact]
    public void LargePngIsFittedToo()
    {
        var bytes = ImageBytes.Encode(1200, 300, SKEncodedImageFormat.Png);

        using var sprite = ImageDecoder.Decode(bytes, "wide.png", new ImageDecodeOptions { MaxSide = 600 }).GetOrThrow();

        // The longer side drops from 1200 to 600, so the shorter one is halved too, from 300 to
        // 150.
        Assert.Equal(new SKSizeI(600, 150), sprite.Size);
    }

    /// <summary>
    /// The stored picture is 40 by 20 with red on the left. Orientation 3 is a half turn, which
    /// puts red on the right; 6 needs a quarter turn clockwise, which brings the left side to the
    /// top; 8 needs one counterclockwise, which brings it to the bottom. Quarter turns swap width
    /// and height.
    /// </summary>
    [Theory]
    [InlineData(1, 40, 20, "red-left")]
    [InlineData(3, 40, 20, "red-right")]
    [InlineData(6, 20, 40, "red-top")]
    [InlineData(8, 20, 40, "red-bottom")]
    public void TurnsJpegsUprightByExifOrientation(ushort orientation, int w, int h, string where)
    {
        var bytes = ImageBytes.WithExifOrientation(ImageBytes.Encode(40, 20, SKEncodedImageFormat.Jpeg), orientation);

        using var sprite = ImageDecoder.Decode(bytes, "turned.jpg").GetOrThrow();

        Assert.Equal(new SKSizeI(w, h), sprite.Size);
        // Picks a point 5 px inside the edge that should be red, halfway along that edge.
        var (rx, ry) = where switch
        {
            "red-left" => (5, h / 2),
            "red-right" => (w - 5, h / 2),
            "red-top" => (w / 2, 5),
            _ => (w / 2, h - 5),
        };
        Assert.True(ImageBytes.PixelAt(sprite.Image, rx, ry).Red > 200);
        // The point mirrored through the centre must be blue: for red-left, (5, 10) becomes (34,
        // 9).
        Assert.True(ImageBytes.PixelAt(sprite.Image, w - 1 - rx, h - 1 - ry).Blue > 200);
    }
}
