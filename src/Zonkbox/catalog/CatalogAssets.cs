using Engine.Resources;
using Zonkbox.Sounds;

namespace Zonkbox.Catalog;

/// <summary>
/// Registers the catalog records made from the sound library: the category records in id order
/// under the category folder, and each category's sound records in position order under its
/// folder, so loading numbers them exactly as their stored ids say.
/// </summary>
public static class CatalogAssets
{
    /// <summary>Registers every record with the current engine; a second call on the same engine does nothing.</summary>
    public static void Register(IReadOnlyList<SoundDefinition> sounds)
    {
        ArgumentNullException.ThrowIfNull(sounds);
        var paths = CategoryTable.DefaultPaths;
        if (Assets.Exists(CategoryPath(paths, CategoryTable.ById[0]))) return;

        var bodies = CatalogPalette.Bodies();
        var banners = CatalogPalette.Banners();
        foreach (var category in CategoryTable.ById)
        {
            int colour = (category.Id - 1) % bodies.Count;
            Assets.Register(CategoryPath(paths, category), () => new PrankSoundScriptable
            {
                prankType = category.Type,
                _idPrank = category.Id,
                _namePrank = AutoGenerateController.CategoryTitle(category.Type),
                _iconPrank = CatalogIcons.ForCategory(category),
                _holderColor = bodies[colour],
                _bannerColor = banners[colour],
            });
        }

        var byCategory = sounds.Where(s => !s.IsRingtone).ToLookup(s => s.Category);
        foreach (var category in CategoryTable.ById)
        {
            string folder = category.PathIn(paths);
            foreach (var sound in byCategory[(int)category.Type].OrderBy(s => s.Position))
            {
                var def = sound;
                category.RegisterRecord($"{folder}/{def.Position:000} {def.EntryName}", record =>
                {
                    record._idSound = def.Position;
                    record._nameSound = def.DisplayName;
                    record._sound = def.EntryName;
                    record._iconSound = CatalogIcons.ForSound(def);
                    record._colorSound = bodies[(def.Position - 1) % bodies.Count];
                });
            }
        }
    }

    private static string CategoryPath(PathResources paths, CategoryEntry category) =>
        $"{paths.PRANK_SOUND}/{category.Id:00} {AutoGenerateController.CategoryTitle(category.Type)}";
}
