using Engine.Resources;
using Zonkbox.Catalog;

namespace Zonkbox.Tests.Catalog;

/// <summary>Two categories, Airhorn (id 1) with three sounds and Fart (id 2) with two, registered in load order.</summary>
internal static class SmallCatalog
{
    public static void Register()
    {
        var paths = new PathResources();
        Assets.Register(paths.PRANK_SOUND + "/1", new PrankSoundScriptable { prankType = PrankType.AIRHORN, _idPrank = 1 });
        Assets.Register(paths.PRANK_SOUND + "/2", new PrankSoundScriptable { prankType = PrankType.FART, _idPrank = 2 });
        for (int i = 1; i <= 3; i++)
            Assets.Register($"{paths.AIRHORN_PATH}/{i}", new SoundAirhornScriptable { _idSound = i, _nameSound = $"1:{i}", _sound = $"Horn_{i}" });
        for (int i = 1; i <= 2; i++)
            Assets.Register($"{paths.FART_PATH}/{i}", new SoundFartScriptable { _idSound = i, _nameSound = $"2:{i}", _sound = $"Fart_{i}" });
    }

    /// <summary>"1:2 2:1" for a list of records, by their category id and sound id.</summary>
    public static string Keys(IEnumerable<SoundRecord> records) =>
        string.Join(" ", records.Select(r => $"{CategoryTable.IdOf(r)}:{r._idSound}"));
}
