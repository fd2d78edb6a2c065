using System.Diagnostics;
using Engine.Imaging;
using SkiaSharp;

namespace Bench.Media;

/// <summary>What reduced JPEG decoding saves on a phone-camera-sized photo, and the cost of drawn icons.</summary>
public sealed class ImageDecodeBench : IBenchmark
{
    public string Name => "image-decode";
    public string Description => "4000x3000 JPEG full vs at most 1024 px; refusing a 30000x30000 PNG header; icon rendering";

    public void Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) ? r : 10;
        byte[] photo;
        using (var surface = SKSurface.Create(new SKImageInfo(4000, 3000)))
        {
            using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(4000, 3000),
                [SKColors.OrangeRed, SKColors.SkyBlue, SKColors.Gold], SKShaderTileMode.Clamp);
            using var paint = new SKPaint { Shader = shader };
            surface.Canvas.DrawRect(0, 0, 4000, 3000, paint);
            using var image = surface.Snapshot();
            using var data = image.Encode(SKEncodedImageFormat.Jpeg, 85);
            photo = data.ToArray();
        }
        Console.WriteLine($"photo: {photo.Length / 1024.0 / 1024.0:F2} MB JPEG, 4000x3000");

        Measure("full decode", rounds, () => ImageDecoder.Decode(photo, "photo").Sprite?.Dispose());
        Measure("decode at most 1024 px", rounds, () => ImageDecoder.Decode(photo, "photo", new ImageDecodeOptions { MaxSide = 1024 }).Sprite?.Dispose());

        var bomb = PngHeader(30000, 30000);
        Measure("refuse 30000x30000 PNG", rounds * 100, () => ImageDecoder.Decode(bomb, "bomb"));

        Measure("render 9 icons at 96 px", rounds, () =>
        {
            foreach (var icon in Enum.GetValues<UiIcon>())
                DrawnSprites.Render(96, 96, (c, rect) => UiIcons.Draw(c, icon, rect, SKColors.Black)).Dispose();
        });
        Measure("render 📯 emoji at 96 px", rounds, () => EmojiSprites.Render("📯", 96)?.Dispose());
    }

    private static void Measure(string what, int rounds, Action action)
    {
        action(); // warm-up
        long before = GC.GetTotalAllocatedBytes();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < rounds; i++) action();
        double ms = sw.Elapsed.TotalMilliseconds / rounds;
        double kb = (GC.GetTotalAllocatedBytes() - before) / 1024.0 / rounds;
        Console.WriteLine($"{what,-28} {ms,9:F3} ms   {kb,9:F1} KB managed per call");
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
            png.AddRange(BigEndian(chunk.Length - 4));
            png.AddRange(chunk);
            png.AddRange(BigEndian((int)Crc(chunk)));
        }
        return png.ToArray();
    }

    private static byte[] BigEndian(int v) => [(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v];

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
