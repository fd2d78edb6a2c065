using Engine.Logging;
using Zonkbox.Core;

namespace Zonkbox.UI;

/// <summary>Adds a play to the stored play count of a sound (category id, sound id).</summary>
internal static class PlayCounts
{
    /// <summary>
    /// One more play. The catalog creates every count entry when it ranks the hot list; an entry
    /// that is missing all the same (a record never ranked) is created rather than failing the tap.
    /// </summary>
    public static void Add(int idPrank, int idSound)
    {
        UserData? data = GameManager.Instance?.userData;
        if (data == null)
        {
            Log.Warning("No user record loaded; the play is not counted");
            return;
        }
        data._hotDictionary ??= new();
        if (!data._hotDictionary.TryGetValue(idPrank, out Dictionary<int, int>? counts) || counts == null)
        {
            counts = new Dictionary<int, int>();
            data._hotDictionary[idPrank] = counts;
        }
        counts[idSound] = counts.TryGetValue(idSound, out int n) ? n + 1 : 1;
    }
}
