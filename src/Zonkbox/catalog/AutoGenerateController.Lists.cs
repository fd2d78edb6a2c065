using Engine.Resources;
using EngineLog = Engine.Logging.Log;
using Zonkbox.FakeCall;

namespace Zonkbox.Catalog;

public partial class AutoGenerateController
{
    /// <summary>Most sounds the hot list shows.</summary>
    public const int HOT_COUNT = 10;

    /// <summary>Raised with the category id each time the favourites view is asked to rebuild.</summary>
    internal event Action<int>? LoveViewRequested;

    /// <summary>
    /// Gives every sound of every category a play-count entry, then ranks all sounds by count (load
    /// order among equals) and keeps the first ten as the hot list.
    /// </summary>
    public void SetUpListSound()
    {
        listHot.Clear();
        if (CurrentUserData is { } data)
        {
            data._hotDictionary ??= new();
            soundDiction = data._hotDictionary;
        }
        else
        {
            ReportMissing("userdata", "No user record loaded; play counts are kept for this run only");
        }

        foreach (var category in Assets.LoadAll<PrankSoundScriptable>(MessageController.Paths.PRANK_SOUND))
        {
            if (!soundDiction.ContainsKey(category._idPrank)) soundDiction[category._idPrank] = new();
            if (SetUpPath(category.prankType) is not { } path) continue;
            if (!AddHotCandidates(category, path)) break;
        }

        var ranked = listHot.Select(r => (Record: r, Count: TryGetId(r)))
            .OrderByDescending(x => x.Count) // stable: equal counts keep load order
            .Take(HOT_COUNT)
            .Select(x => x.Record)
            .ToList();
        listHot.Clear();
        listHot.AddRange(ranked);

        if (hotHolderController is { } hot) hot.ShowListHot();
        else ReportMissing("hot", "No hot-list holder set; the hot list is built but not shown");
    }

    // A record of another category's type would leave a stray count under this category in the
    // user record and be ranked by the other one's counts: a content error, so the gathering stops.
    private bool AddHotCandidates(PrankSoundScriptable category, string path)
    {
        var entry = CategoryTable.ForType(category.prankType)!;
        foreach (var record in Assets.LoadAll<SoundRecord>(path))
        {
            if (!entry.IsRecord(record))
            {
                EngineLog.Error($"Catalog: \"{path}\" holds {record.GetType().Name}, not a {entry.RecordType.Name}; the hot list stops there");
                return false;
            }
            SetSound(category.prankType, record, category._idPrank);
        }
        return true;
    }

    /// <summary>Registers one sound as a hot-list candidate, creating its play-count entry at 0.</summary>
    public void SetSound(PrankType prankType, SoundRecord record, int idPrank)
    {
        if (!soundDiction.TryGetValue(idPrank, out var counts) || counts is null)
        {
            counts = new();
            soundDiction[idPrank] = counts;
        }
        counts.TryAdd(record._idSound, 0);
        listHot.Add(record);
    }

    /// <summary>A record's play count by its type's category id; 0 when the type or a key is unknown.</summary>
    public int TryGetId(object? record)
    {
        if (record is not SoundRecord sound) return 0;
        int id = CategoryTable.IdOf(sound);
        if (id == 0) return 0;
        return soundDiction.TryGetValue(id, out var counts) && counts is not null
            && counts.TryGetValue(sound._idSound, out int count) ? count : 0;
    }

    /// <summary>The stored play count; throws <see cref="KeyNotFoundException"/> when either key is missing.</summary>
    public int Sort(int type, int sound) => soundDiction[type][sound];

    /// <summary>The record's sound id when it is one of the 28 sound record types, else 0.</summary>
    public int TypeSound(object? record) => CategoryTable.IdOf(record) != 0 ? ((SoundRecord)record!)._idSound : 0;

    /// <summary>
    /// Rebuilds the favourites: category by category in the order the map yields them, each in the
    /// load order of its records, the view rebuilt after each category.
    /// </summary>
    public void SetLoveList()
    {
        listLove.Clear();
        if (CurrentUserData is { } data)
        {
            data._loveDictionary ??= new();
            loveDictionary = data._loveDictionary;
        }
        else
        {
            ReportMissing("userdata", "No user record loaded; favourites are kept for this run only");
        }

        // A snapshot, so a view rebuilt mid-walk cannot break the enumeration.
        var unknown = new List<int>();
        foreach (int id in loveDictionary.Keys.ToArray())
        {
            if (LovePath(id) is { } path) SetUpSound(id, path);
            else unknown.Add(id);
        }
        // One line for them all: a record can hold any number of ids no category has.
        if (unknown.Count == 1) ReportMissing("love:" + unknown[0], $"Favourites hold unknown category id {unknown[0]}; skipped");
        else if (unknown.Count > 1)
        {
            string shown = string.Join(", ", unknown.Take(UnknownIdsShown)) + (unknown.Count > UnknownIdsShown ? ", …" : "");
            ReportMissing("love:unknown", $"Favourites hold {unknown.Count} unknown category ids ({shown}); skipped");
        }
    }

    private const int UnknownIdsShown = 10;

    /// <summary>Appends the favourite records of one category, in load order, then rebuilds the view.</summary>
    public void SetUpSound(int idPrank, string path)
    {
        loveDictionary.TryGetValue(idPrank, out var favourites);
        foreach (var record in Assets.LoadAll<SoundRecord>(path))
        {
            if (favourites is not null && favourites.Contains(TypeSound(record))) listLove.Add(record);
        }
        LoveViewRequested?.Invoke(idPrank);
        if (loveHolderController is { } love) love.LoveSetUp();
        else ReportMissing("love", "No favourites holder set; the favourites list is built but not shown");
    }
}
