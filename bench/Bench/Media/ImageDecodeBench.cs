/*
 * Times the app's image decoder and its drawn sprites, printing one line per case. Run writes a
 * generated photo to a temporary folder and hands each case to Measure as a closure; Measure
 * returns the median, and just the larger bounded decode's median is held against the goal. Load
 * turns a failed decode into an exception, which ends the run. PngHeader, BigEndian and Crc build
 * the oversized PNG in memory, so that case reads no file.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Imaging;
using SkiaSharp;
using Zonkbox.FakeCall;

namespace Bench.Media;

/// <summary>
/// A 24-megapixel photo-like JPEG (edges, texture and grain, generated here) loaded from a file
/// through the app's image decoder at the sizes the fake call asks for, beside a full decode; and
/// the decoder refusing an oversized header, and the drawn icons.
/// </summary>
public sealed class ImageDecodeBench : IBenchmark
{
    /// <summary>A picked caller's picture reaches the form within this, as the call-avatar-pick benchmark holds it.</summary>
    private const double GoalMs = 300;

    public string Name => "image-decode";
    public string Description => "24 MP photo-like JPEG from a file: full decode vs the fake call's bounded sizes (640 and 128 px); goal under 300 ms bounded (args: [rounds=5])";

    public void Run(string[] args)
    {
        // Missing, unparsable, zero or negative input gives 5. Measure needs at least one round,
        // as it divides by the count and indexes the sorted times.
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) && r > 0 ? r : 5;
        string dir = Directory.CreateTempSubdirectory("zonkbox-decode-").FullName;
        try
        {
            string path = Path.Combine(dir, "photo.jpg");
            byte[] photo = PhotoLikeJpeg.Create(6000, 4000);
            File.WriteAllBytes(path, photo);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  photo: 6000 x 4000 (24 MP), {photo.Length / 1048576.0:0.0} MB JPEG with edges and grain"));

            Measure("full decode", rounds, () => Load(path, null));
            double avatar = Measure($"at most {AvatarStore.MAX_SIDE} px (call screen, form)", rounds, () => Load(path, AvatarStore.MAX_SIDE));
            Measure($"at most {AvatarPictures.THUMB_SIDE} px (list thumbnail)", rounds, () => Load(path, AvatarPictures.THUMB_SIDE));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  goal: the bounded {AvatarStore.MAX_SIDE} px decode under {GoalMs:0} ms (median): {(avatar < GoalMs ? "holds" : "falls short")}"));

            // The whole file is 66 bytes, yet its header claims 900 million pixels, about 3.6 GB
            // at four bytes each.
            var bomb = PngHeader(30000, 30000);
            Measure("refuse a 30000x30000 PNG", rounds * 100, () => ImageDecoder.Decode(bomb, "bomb"));
            Measure("render the icons at 96 px", rounds, () =>
            {
                // One round draws the whole icon set, so the printed time and allocation are for
                // all icons together.
                foreach (var icon in Enum.GetValues<UiIcon>())
                    DrawnSprites.Render(96, 96, (c, rect) => UiIcons.Draw(c, icon, rect, SKColors.Black)).Dispose();
            });
            Measure("render an emoji at 96 px", rounds, () => EmojiSprites.Render("\U0001F4EF", 96)?.Dispose());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static void Load(string path, int? side)
    {
        // A null side passes null options, leaving the size to the decoder's defaults.
        ImageLoadResult result = ImageDecoder.Load(path, side is int s ? new ImageDecodeOptions { MaxSide = s } : null);
        if (!result.Success) throw new InvalidOperationException(result.Message);
        // Disposal happens inside the timed call, so its cost counts and pictures don't pile up
        // between rounds.
        result.Sprite?.Dispose();
    }

    /// <summary>Median time of a call after one warm-up; prints it with the max and the managed allocation.</summary>
    private static double Measure(string what, int rounds, Action action)
    {
        // Runs before the allocation baseline is read, keeping first-call costs such as JIT
        // compilation out of both figures.
        action();
        long before = GC.GetTotalAllocatedBytes();
        var times = new double[rounds];
        for (int i = 0; i < rounds; i++)
        {
            long t = Stopwatch.GetTimestamp();
            action();
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        // Covers managed allocations on all threads, not native pixel memory; taken before the
        // printing below allocates strings.
        double kb = (GC.GetTotalAllocatedBytes() - before) / 1024.0 / rounds;
        Array.Sort(times);
        // With an even count this is the upper middle value: 4 rounds take index 2, the third
        // fastest.
        double median = times[rounds / 2];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {what,-36} median {median,9:0.000} ms, max {times[^1],9:0.000} ms, {kb,9:0.0} KB managed a call"));
        return median;
    }

    private static byte[] PngHeader(int w, int h)
    {
        // A valid header (with CRCs) that claims a huge size, plus a token IDAT and IEND.
        var ihdr = new byte[17];
        "IHDR"u8.CopyTo(ihdr);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(8), h);
        ihdr[12] = 8;
        ihdr[13] = 6;
        var idat = new byte[] { (byte)'I', (byte)'D', (byte)'A', (byte)'T', 0x78, 0x9C, 0x63, 0x00, 0x00, 0x00, 0x01, 0x00, 0x01 };
        var iend = "IEND"u8.ToArray();
        var png = new List<byte> { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
        foreach (var chunk in new[] { ihdr, idat, iend })
        {
            // The length field leaves out the four type bytes held in each array: IHDR's 17 bytes
            // give 13. The CRC covers type and data, so it takes the whole array.
            png.AddRange(BigEndian(chunk.Length - 4));
            png.AddRange(chunk);
            png.AddRange(BigEndian((int)Crc(chunk)));
        }
        return png.ToArray();
    }

    private static byte[] BigEndian(int v) => [(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v];

    /// <summary>
    /// Bitwise CRC-32 as PNG uses it, lowest bit first; the four bytes of "IEND" give AE426082.
    /// </summary>
    private static uint Crc(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
