using Engine.Imaging;
using Engine.Text;
using Zonkbox.Sounds;

namespace Zonkbox.Catalog;

/// <summary>
/// Icons of categories and sounds: the colour emoji where the emoji font can draw it, otherwise the
/// category's initial on a disc of its colour, so an icon is never a missing-glyph box.
/// </summary>
public static class CatalogIcons
{
    /// <summary>Pixel side of every catalog icon; the emoji font's own bitmaps are about this size.</summary>
    public const int Size = 160;

    public static Sprite ForCategory(CategoryEntry category, FontProvider? fonts = null)
    {
        var info = SoundCategories.Get((int)category.Type);
        return Get(info.Emoji, info.Word, category.Id, fonts);
    }

    public static Sprite ForSound(SoundDefinition sound, FontProvider? fonts = null)
    {
        if (sound.IsRingtone) return Get(sound.Emoji, sound.DisplayName, 0, fonts);
        var info = SoundCategories.Get(sound.Category);
        return Get(sound.Emoji, info.Word, info.CatalogId, fonts);
    }

    /// <summary>The emoji's sprite, or the drawn disc with the initial of <paramref name="name"/>.</summary>
    public static Sprite Get(string? emoji, string name, int categoryId, FontProvider? fonts = null)
    {
        var sprite = string.IsNullOrWhiteSpace(emoji) ? null : EmojiSprites.Get(emoji, Size, fonts);
        return sprite ?? UiIcons.GetInitialDisc(name, Size, CatalogPalette.BannerAt(categoryId - 1).ToSKColor());
    }

    /// <summary>Draws every catalog icon once so later loads find them cached; safe off the main thread.</summary>
    public static void Warm(IEnumerable<SoundDefinition> sounds, CancellationToken cancel = default)
    {
        foreach (var category in CategoryTable.ById)
        {
            cancel.ThrowIfCancellationRequested();
            ForCategory(category);
        }
        foreach (var sound in sounds)
        {
            cancel.ThrowIfCancellationRequested();
            if (!sound.IsRingtone) ForSound(sound);
        }
    }
}
