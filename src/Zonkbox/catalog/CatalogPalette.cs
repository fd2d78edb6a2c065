using Engine.Core;

namespace Zonkbox.Catalog;

/// <summary>The tile palettes: a light body colour and a deeper banner colour of the same hue, pair by pair.</summary>
public static class CatalogPalette
{
    private static readonly (string Body, string Banner)[] Pairs =
    [
        ("#FFB3BA", "#FF6F7D"),
        ("#FFDFBA", "#FFA94D"),
        ("#FFFFBA", "#F5D000"),
        ("#BAFFC9", "#37C978"),
        ("#BAE1FF", "#3D9BFF"),
        ("#D7BAFF", "#9B5CFF"),
        ("#FFBAF2", "#F25CD0"),
        ("#C9F2EE", "#1FB5A8"),
    ];

    /// <summary>A fresh list of body colours (each caller may edit its own).</summary>
    public static List<Color> Bodies() => Pairs.Select(p => Color.Parse(p.Body)).ToList();

    public static List<Color> Banners() => Pairs.Select(p => Color.Parse(p.Banner)).ToList();

    /// <summary>The banner colour of the pair at an index, wrapping; used for drawn fallback icons.</summary>
    public static Color BannerAt(int index) => Color.Parse(Pairs[((index % Pairs.Length) + Pairs.Length) % Pairs.Length].Banner);
}
