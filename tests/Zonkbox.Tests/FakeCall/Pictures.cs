/*
 * Writes picture files for the tests and builds PNG bytes by hand. Write encodes a plain orange
 * image with SkiaSharp and passes it to WriteBytes, which creates the folder and replaces a file
 * of the same name. PngClaiming joins a signature and three chunks, each written by Chunk with a
 * checksum from Crc32.
 */
using System.Buffers.Binary;
using SkiaSharp;

namespace Zonkbox.Tests.FakeCall;

/// <summary>Picture files the fake-call tests pick: real ones, and the kinds a user's folder can hold that are not.</summary>
internal static class Pictures
{
    /// <summary>
    /// The format does not follow from the name: "a.png" written with the default format holds JPEG
    /// data.
    /// </summary>
    public static string Write(string folder, string name, int width = 300, int height = 200, SKEncodedImageFormat format = SKEncodedImageFormat.Jpeg)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height));
        surface.Canvas.Clear(SKColors.Orange);
        using var image = surface.Snapshot();
        using var data = image.Encode(format, 90);
        return WriteBytes(folder, name, data.ToArray());
    }

    public static string WriteBytes(string folder, string name, byte[] bytes)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>A well-formed PNG header claiming <paramref name="width"/> × <paramref name="height"/> with a token of pixel data.</summary>
    public static byte[] PngClaiming(int width, int height)
    {
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        // PNG numbers are big-endian, width in bytes 0 to 3 and height in 4 to 7. No pixels are
        // allocated, so even a huge claimed size costs only a few bytes.
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", [0x78, 0x9C, 0x63, 0x00, 0x00, 0x00, 0x01, 0x00, 0x01]);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        // The length counts the data alone, while the checksum covers type and data. IEND
        // therefore has length 0 but still a checksum over its four letters.
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        byte[] typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32([.. typeBytes, .. data]));
        s.Write(crc);
    }

    private static uint Crc32(byte[] bytes)
    {
        // PNG's CRC-32 starts with all bits set, takes the lowest bit first and is inverted at the
        // end; without either step readers would reject the chunk.
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }
        return ~crc;
    }
}
