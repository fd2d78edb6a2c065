/*
 * Turns a colour written in markup into an SKColor and reports bad input by returning false.
 * TryParse trims the value, then looks it up by name or, after a leading '#', reads the rest as
 * hex digits. Three or four digits go through Nibble one at a time; six or eight are parsed as one
 * number and split by shifts.
 */
using System.Globalization;
using SkiaSharp;

namespace Engine.Text;

/// <summary>Colour values as written in markup: a few names, or #RGB, #RGBA, #RRGGBB, #RRGGBBAA.</summary>
public static class TextColor
{
    private static readonly Dictionary<string, SKColor> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = new SKColor(0x00, 0x00, 0x00),
        ["white"] = new SKColor(0xFF, 0xFF, 0xFF),
        ["red"] = new SKColor(0xFF, 0x00, 0x00),
        ["green"] = new SKColor(0x00, 0xFF, 0x00),
        ["blue"] = new SKColor(0x00, 0x00, 0xFF),
        ["yellow"] = new SKColor(0xFF, 0xFF, 0x00),
        ["orange"] = new SKColor(0xFF, 0x80, 0x00),
        ["purple"] = new SKColor(0xA0, 0x20, 0xF0),
        ["gray"] = new SKColor(0x80, 0x80, 0x80),
        ["grey"] = new SKColor(0x80, 0x80, 0x80),
    };

    public static bool TryParse(ReadOnlySpan<char> value, out SKColor color)
    {
        color = default;
        value = value.Trim();
        if (value.Length == 0) return false;
        if (value[0] != '#')
        {
            // Looks the span up directly, so no string is allocated; the dictionary's comparer has
            // to support span keys for this.
            var lookup = Named.GetAlternateLookup<ReadOnlySpan<char>>();
            return lookup.TryGetValue(value, out color);
        }

        var hex = value[1..];
        // Checking first keeps uint.Parse from throwing, and rejects inner blanks such as "#
        // FF8000", which HexNumber would let through.
        foreach (var c in hex)
            if (!char.IsAsciiHexDigit(c)) return false;
        switch (hex.Length)
        {
            case 3:
            case 4:
                byte r = Nibble(hex[0]), g = Nibble(hex[1]), b = Nibble(hex[2]);
                byte a = hex.Length == 4 ? Nibble(hex[3]) : (byte)0xFF;
                color = new SKColor(r, g, b, a);
                return true;
            case 6:
            case 8:
                // Eight digits just fill a uint, so this cannot overflow: "#FF800040" gives red
                // FF, green 80, blue 00, alpha 40.
                uint v = uint.Parse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                color = hex.Length == 6
                    ? new SKColor((byte)(v >> 16), (byte)(v >> 8), (byte)v)
                    : new SKColor((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
                return true;
            default:
                return false;
        }
    }

    // "#F80" means "#FF8800": each digit is doubled.
    private static byte Nibble(char c)
    {
        int n = Convert.ToInt32(c.ToString(), 16);
        return (byte)(n * 17);
    }
}
