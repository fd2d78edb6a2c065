/*
 * Holds a colour as four floats and converts it to and from bytes, hex text and Skia colours.
 * Channels are stored as given, so products or constructor values may leave 0..1; only the way out
 * through ToBytes, which ToHex and ToSKColor share, rounds and limits them. Equality compares the
 * floats: gray prints as #808080 but differs from the parsed "#808080", whose channels are
 * 128/255.
 */
using System.Globalization;
using System.Numerics;
using SkiaSharp;

namespace Engine.Core;

/// <summary>A colour with float channels in 0..1 (straight, not premultiplied alpha).</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color blue = new(0, 0, 1);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) =>
        new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional); throws FormatException otherwise.</summary>
    public static Color Parse(string text) =>
        TryParse(text, out var c) ? c : throw new FormatException($"Not a colour: \"{text}\" (expected #RRGGBB or #RRGGBBAA)");

    public static bool TryParse(string? text, out Color color)
    {
        // On failure the caller gets all zeros, alpha included, because default ignores the
        // constructor's alpha of 1.
        color = default;
        if (text == null)
        {
            return false;
        }
        ReadOnlySpan<char> s = text.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#')
        {
            s = s[1..];
        }
        if (s.Length is not (6 or 8) ||
            !uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
        {
            return false;
        }
        if (s.Length == 6)
        {
            // Six digits get an opaque alpha so both forms share one layout: FF8000 becomes
            // FF8000FF, with red in the top byte.
            v = (v << 8) | 0xFF;
        }
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>"#RRGGBB", or "#RRGGBBAA" when not opaque.</summary>
    public string ToHex()
    {
        var (r8, g8, b8, a8) = ToBytes();
        return a8 == 255 ? $"#{r8:X2}{g8:X2}{b8:X2}" : $"#{r8:X2}{g8:X2}{b8:X2}{a8:X2}";
    }

    public (byte r, byte g, byte b, byte a) ToBytes() => (ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    public SKColor ToSKColor()
    {
        var (r8, g8, b8, a8) = ToBytes();
        return new SKColor(r8, g8, b8, a8);
    }

    public static Color FromSKColor(SKColor c) => FromBytes(c.Red, c.Green, c.Blue, c.Alpha);

    public Vector4 ToVector4() => new(r, g, b, a);

    public Color WithAlpha(float alpha) => this with { a = alpha };

    public static Color Lerp(Color from, Color to, float t)
    {
        // Limits t, so the result does not run past either end.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            from.r + (to.r - from.r) * t,
            from.g + (to.g - from.g) * t,
            from.b + (to.b - from.b) * t,
            from.a + (to.a - from.a) * t);
    }

    /// <summary>
    /// Multiplies alpha as well, so tinting with white changes nothing.
    /// </summary>
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>
    /// Rounding makes every byte survive FromBytes and back. Clamping comes before the cast, which
    /// would otherwise wrap: 1.5 gives 382, then 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public override string ToString() => ToHex();
}
