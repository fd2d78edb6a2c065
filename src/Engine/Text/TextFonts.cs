using SkiaSharp;

namespace Engine.Text;

/// <summary>The font settings every label uses, so measuring and drawing agree.</summary>
internal static class TextFonts
{
    public static SKFont Create(SKTypeface typeface, float size) => new(typeface, size)
    {
        Subpixel = true,
        Edging = SKFontEdging.Antialias,
        Hinting = SKFontHinting.Slight,
    };
}
