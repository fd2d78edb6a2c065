using System.Globalization;
using Engine.Imaging;
using Engine.Platform;
using Engine.Resources;
using EngineLog = Engine.Logging.Log;
using Zonkbox.FakeCall;

namespace Zonkbox.Catalog;

public partial class AutoGenerateController
{
    /// <summary>Numbers, names and colours the category records in load order. Repeating it changes nothing.</summary>
    public void AutoGenPrank()
    {
        var records = Assets.LoadAll<PrankSoundScriptable>(MessageController.Paths.PRANK_SOUND);
        int c = 0;
        for (int i = 0; i < records.Length; i++)
        {
            if (!PaletteHas(c, banners: true)) return;
            var record = records[i];
            record._idPrank = i + 1;
            record._namePrank = CategoryTitle(record.prankType);
            record._holderColor = colorSound[c];
            record._bannerColor = colorBanner[c];
            c = NextColor(c);
        }
    }

    /// <summary>Numbers and colours the sound records under a category folder, in load order.</summary>
    public void AutoGenSound(string path)
    {
        var records = Assets.LoadAll<SoundRecord>(path);
        int c = 0;
        for (int i = 0; i < records.Length; i++)
        {
            if (!TypeSoundAutoGenerate(path, records[i], iconSound, i + 1, c)) return;
            c = NextColor(c);
        }
    }

    /// <summary>
    /// Styles one sound record of the category whose folder is <paramref name="path"/>: its id and
    /// colour, and for Sneeze, Explosion and Animal also its name, audio entry and icon. False when the
    /// record cannot be styled (a content error, logged); the caller stops there.
    /// </summary>
    public bool TypeSoundAutoGenerate(string path, SoundRecord record, Sprite? iconSound, int countSound, int countColor)
    {
        var category = CategoryTable.ForPath(path, MessageController.Paths);
        if (category is null)
        {
            EngineLog.Error($"Catalog: \"{path}\" is not a category folder; its sounds are not numbered");
            return false;
        }
        if (!category.IsRecord(record))
        {
            EngineLog.Error($"Catalog: \"{path}\" holds {record?.GetType().Name ?? "nothing"}, not a {category.RecordType.Name}; the list stops there");
            return false;
        }
        if (!PaletteHas(countColor, banners: false)) return false;

        record._idSound = countSound;
        record._colorSound = colorSound[countColor];
        if (GeneratedPrefix(category.Type) is { } prefix)
        {
            string n = countSound.ToString(CultureInfo.InvariantCulture);
            record._sound = prefix + "_" + n;
            record._nameSound = prefix + " " + n;
            // The chosen category's icon; a list built before any category was chosen keeps its own.
            record._iconSound = iconSound ?? record._iconSound;
        }
        return true;
    }

    /// <summary>The sound folder of a category, or null for a value outside 0..27.</summary>
    public string? SetUpPath(PrankType type) => CategoryTable.ForType(type)?.PathIn(MessageController.Paths);

    /// <summary>The sound folder of category id 1..28, or null.</summary>
    public string? LovePath(int id) => CategoryTable.ForId(id)?.PathIn(MessageController.Paths);

    /// <summary>The category's display name: its member name in lower case, title-cased the en-US way.</summary>
    public static string CategoryTitle(PrankType type) =>
        App.ToTitleCase(type.ToString().ToLower(CultureInfo.GetCultureInfo("en-US")));

    /// <summary>The name prefix of the three categories whose sounds are named by position.</summary>
    internal static string? GeneratedPrefix(PrankType type) => type switch
    {
        PrankType.SNEEZE => "Sneeze",
        PrankType.EXPLOSION => "Explosion",
        PrankType.ANIMAL => "Animal",
        _ => null,
    };

    private int NextColor(int c) => c + 1 < colorSound.Count ? c + 1 : 0;

    private bool PaletteHas(int c, bool banners)
    {
        if (c < colorSound.Count && (!banners || c < colorBanner.Count)) return true;
        EngineLog.Error($"Catalog: the palettes have no colour {c} (sound colours {colorSound.Count}, banner colours {colorBanner.Count}); the list stops there");
        return false;
    }
}
