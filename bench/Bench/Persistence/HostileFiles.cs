using Zonkbox.Core;
using Zonkbox.Core.Persistence.Nrbf;

namespace Bench.Persistence;

/// <summary>Player files built to make the reader work hardest for their size (one list under many
/// keys, the densest maps and lists the format allows) and the largest records a user can make.</summary>
internal static class HostileFiles
{
    /// <summary>Records our own writer turns into files.</summary>
    public static IEnumerable<(string Name, UserData Record)> Records()
    {
        yield return ("one 200,000-item list under 10,000 keys", SharedList(10_000, 200_000));
        yield return ("900,000 play counts in one category", DenseCounts(900_000));
        yield return ("30,000 categories of one play count", Grown("play counts", 30_000));
        yield return ("100,000 one-item favourite lists", Grown("favourite lists", 100_000));
        yield return ("3,000,000 references to one text", DenseReferences(3_000_000));
        yield return ("30,000 contacts of empty texts", Grown("tiny contacts", 30_000));
        yield return ("10,000 contacts, 200-char Chinese names and paths", LargestContacts(10_000));
        yield return ("12,000 contacts, 200-char Chinese names and paths", LargestContacts(12_000));
        yield return ("one text of 10,000,000 characters", OneLongText(10_000_000));
    }

    /// <summary>Files no writer of ours makes.</summary>
    public static IEnumerable<(string Name, byte[] File)> Crafted()
    {
        yield return ("nearly 16 MiB of one text", OneText((16 << 20) - 4000));
    }

    /// <summary>Contacts as large as the form lets a user make them: 200-character Chinese names,
    /// a number, a ringtone theme and a 200-character picture path.</summary>
    public static UserData LargestContacts(int count)
    {
        var data = new UserData { _isPrivacy = true };
        var start = new DateTime(2026, 1, 1, 8, 0, 0);
        for (int i = 0; i < count; i++)
        {
            string id = start.AddSeconds(i).ToString("M/d/yyyy h:mm:ss tt", System.Globalization.CultureInfo.InvariantCulture);
            string name = string.Create(200, i, (span, seed) => { for (int c = 0; c < span.Length; c++) span[c] = (char)(0x4E00 + (seed * 31 + c * 7) % 20000); });
            string path = "/home/player/Pictures/" + string.Create(178, i, (span, seed) => { for (int c = 0; c < span.Length; c++) span[c] = (char)(0x4E00 + (seed * 17 + c * 3) % 20000); });
            data._contact.Add(id, [name, $"+86 138 {i:D8}", i % 2 == 0 ? "Samsung_original" : "iPhone_Tone", path]);
        }
        return data;
    }

    /// <summary>Records of one kind of entry, <paramref name="size"/> of them.</summary>
    public static UserData Grown(string shape, int size)
    {
        var data = new UserData();
        for (int i = 0; i < size; i++)
        {
            switch (shape)
            {
                case "tiny contacts": data._contact.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture), ["", "", "", ""]); break;
                case "play counts": data._hotDictionary.Add(i, new Dictionary<int, int> { [1] = i }); break;
                case "favourite lists": data._loveDictionary.Add(i, [i]); break;
            }
        }
        return data;
    }

    private static UserData SharedList(int keys, int items)
    {
        var list = Enumerable.Range(1, items).ToList();
        var data = new UserData();
        for (int k = 0; k < keys; k++) data._loveDictionary.Add(k, list);
        return data;
    }

    private static UserData DenseCounts(int pairs)
    {
        var counts = new Dictionary<int, int>(pairs);
        for (int i = 0; i < pairs; i++) counts.Add(i, i);
        var data = new UserData();
        data._hotDictionary.Add(1, counts);
        return data;
    }

    private static UserData DenseReferences(int items)
    {
        var data = new UserData();
        data._contact.Add("id", Enumerable.Repeat("x", items).ToList());
        return data;
    }

    private static UserData OneLongText(int chars)
    {
        var data = new UserData();
        data._contact.Add("id", [new string('x', chars)]);
        return data;
    }

    private static byte[] OneText(int bytes)
    {
        var data = new UserData();
        data._contact.Add("id", [new string('x', bytes - 1000)]);
        return RecordEncoder.Encode(data);
    }
}
