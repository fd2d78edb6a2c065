/*
 * Checks that Image.LoadFile turns down a picture it cannot show and leaves the image usable. The
 * theory sets a sprite, prepares a broken, oversized or absent file in the kit's data directory,
 * and then expects false, the same sprite object, a single warning naming the file and a frame
 * that still draws. HugePngHeader and Crc build the oversized case in memory.
 */
using Engine.Core;
using Engine.Imaging;
using Engine.Logging;
using Engine.UI;
using SkiaSharp;

namespace Engine.Tests.UI;

[Collection("Engine")]
public class BadInputTests
{
    [Theory]
    [InlineData("garbage")]
    [InlineData("huge")]
    [InlineData("missing")]
    public void APictureThatCannotBeShownIsLoggedAndTheOldOneStays(string kind)
    {
        using var kit = new UiKit(render: true);
        Canvas c = kit.AddCanvas();
        Image img = UiKit.Box(c.gameObject, "avatar", 0, 0, 300, 300).GetComponent<Image>()!;
        Sprite before = UiIcons.GetInitialDisc("Ann", 64, SKColors.Coral);
        img.sprite = before;
        string file = Path.Combine(kit.Test.DataDir, kind + ".png");
        // The "missing" case matches neither branch, so no file is written for it.
        if (kind == "garbage")
        {
            File.WriteAllBytes(file, [0x89, 0x50, 0x4E, 0x47, 1, 2, 3, 4, 5]);
        }
        else if (kind == "huge")
        {
            File.WriteAllBytes(file, HugePngHeader(30000, 30000));
        }

        Assert.False(img.LoadFile(file));
        Assert.Same(before, img.sprite);
        Assert.Single(kit.Test.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains(kind + ".png"));
        kit.Host.Step();
        Assert.True(kit.Host.Runtime.LastFrameDrew);
    }

    /// <summary>A PNG signature and an IHDR chunk claiming a big picture, with no pixel data.</summary>
    private static byte[] HugePngHeader(int w, int h)
    {
        var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // PNG integers are big-endian: 30000 is 0x7530 and is written 0, 0, 0x75, 0x30. The
        // leading 13 counts the data bytes only, not the chunk type.
        byte[] ihdr = [0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R',
            (byte)(w >> 24), (byte)(w >> 16), (byte)(w >> 8), (byte)w,
            (byte)(h >> 24), (byte)(h >> 16), (byte)(h >> 8), (byte)h, 8, 6, 0, 0, 0];
        ms.Write(ihdr);
        // A chunk's checksum covers its type and data, so the four length bytes are skipped.
        uint crc = Crc(ihdr.AsSpan(4));
        ms.Write([(byte)(crc >> 24), (byte)(crc >> 16), (byte)(crc >> 8), (byte)crc]);
        return ms.ToArray();
    }

    /// <summary>
    /// Bit-by-bit CRC-32 as PNG uses it: the register starts as all ones and is inverted at the
    /// end.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
        }
        return c ^ 0xFFFFFFFF;
    }
}
