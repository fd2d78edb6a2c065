using System.Formats.Nrbf;
using Quorrel;

namespace Zonkbox.Core.Persistence.Nrbf;

/// <summary>The checks and mapping of one decoded graph. Any broken rule throws
/// <see cref="InvalidDataException"/>, which makes the whole file undecodable. A null text, list or
/// map (other writers may leave one) is read as an empty one, so the rest of the record is kept.</summary>
internal sealed class RecordWalk(int payloadSize)
{
    /// <summary>The most the mapped record may cost for each byte of the file. Through references a
    /// tiny file can name one large list under any number of keys, and each key gets its own copy.</summary>
    public const int BudgetPerFileByte = 4;

    // What a mapped item costs: a map entry with its bucket; a list slot; a text's characters, the
    // first time that text is met (a text named again is the same string, not a copy).
    private const int MapEntryCost = 24;
    private const int IntItemCost = 4;
    private const int ReferenceItemCost = 8;
    private const int TextHeaderCost = 20;

    private readonly HashSet<SerializationRecordId> _path = [];
    private readonly HashSet<string> _textsCounted = new(ReferenceEqualityComparer.Instance);
    private long _budget = (long)BudgetPerFileByte * payloadSize;

    public UserData UserData(ClassRecord root) => new()
    {
        _qualitySettingsIndex = Int32(root, "_qualitySettingsIndex"),
        _isPrivacy = Boolean(root, "_isPrivacy"),
        _isRate = Boolean(root, "_isRate"),
        _playAmount = Int32(root, "_playAmount"),
        _firstTrigger = Boolean(root, "_firstTrigger"),
        _isOverTenSeconds = Boolean(root, "_isOverTenSeconds"),
        _hotDictionary = Map(Class(root, "_hotDictionary"), IntKey, pair => Map(Class(pair, "value"), IntKey, pair => Int32(pair, "value"))),
        _loveDictionary = Map(Class(root, "_loveDictionary"), IntKey, pair => IntList(Class(pair, "value"))),
        _contact = Map(Class(root, "_contact"), StringKey, pair => StringList(Class(pair, "value"))),
    };

    public static MirvGameConfig Settings(ClassRecord root) => new()
    {
        notificationTitle = Present(root, "notificationTitle").GetString("notificationTitle") ?? "",
        notificationDesc = Present(root, "notificationDesc").GetString("notificationDesc") ?? "",
        isInternetConnectionRequired = Boolean(root, "isInternetConnectionRequired"),
    };

    /// <summary>A map record (Version, Comparer, HashSize, KeyValuePairs). The comparer is not looked
    /// at: writers name different ones, and ours always uses the key type's default.</summary>
    private Dictionary<TKey, TValue> Map<TKey, TValue>(ClassRecord? record, Func<ClassRecord, TKey> key, Func<ClassRecord, TValue> value)
        where TKey : notnull => record is null ? [] : Mapped(record, () =>
    {
        Int32(record, "Version");
        int hashSize = Int32(record, "HashSize");
        Check(hashSize >= 0, $"a map has a negative hash size {hashSize}");
        ArrayRecord? pairs = record.HasMember("KeyValuePairs") ? record.GetArrayRecord("KeyValuePairs") : null;
        if (pairs is null)
        {
            // Writers leave the pairs out only for a map that never had a table.
            Check(hashSize == 0, "a map with a hash table has no pairs");
            return new Dictionary<TKey, TValue>();
        }
        // Paid for before the pairs are materialised, so a map named under many keys stops early.
        Spend((long)SlotCount(pairs, "map pairs") * MapEntryCost);
        var elements = Elements<SerializationRecord>(pairs, "map pairs", allowNulls: false);
        var map = new Dictionary<TKey, TValue>(elements.Length);
        foreach (var element in elements)
        {
            var pair = element as ClassRecord ?? throw new InvalidDataException($"a map pair is a {element.RecordType} record");
            Check(map.TryAdd(key(pair), value(pair)), "a map holds the same key twice");
        }
        return map;
    });

    /// <summary>A list record (_items, _size, _version); only the first _size items are the list.</summary>
    private List<int> IntList(ClassRecord? record) => record is null ? [] : Mapped(record, () =>
    {
        var array = Array(record, "_items");
        int size = ListSize(record, array is null ? 0 : SlotCount(array, "list items"));
        Spend((long)size * IntItemCost);
        int[] items = array is null ? [] : Elements<int>(array, "list items", allowNulls: false);
        var list = new List<int>(size);
        list.AddRange(new ArraySegment<int>(items, 0, size));
        return list;
    });

    private List<string> StringList(ClassRecord? record) => record is null ? [] : Mapped(record, () =>
    {
        var array = Array(record, "_items");
        int size = ListSize(record, array is null ? 0 : SlotCount(array, "list items"));
        Spend((long)size * ReferenceItemCost);
        string?[] items = array is null ? [] : Elements<string?>(array, "list items", allowNulls: true);
        var list = new List<string>(size);
        for (int i = 0; i < size; i++) list.Add(Text(items[i]));
        return list;
    });

    /// <summary>A decoded text, counted against the budget; null reads as empty.</summary>
    private string Text(string? text)
    {
        if (text is null) return "";
        if (_textsCounted.Add(text)) Spend(TextHeaderCost + 2L * text.Length);
        return text;
    }

    private void Spend(long cost)
    {
        _budget -= cost;
        if (_budget < 0)
            throw new InvalidDataException($"the record maps to more than {BudgetPerFileByte} times the file's {payloadSize} bytes (lists or maps named under many keys)");
    }

    private static int ListSize(ClassRecord record, int arrayLength)
    {
        int size = Int32(record, "_size");
        Int32(record, "_version");
        Check(size >= 0 && size <= arrayLength, $"a list claims {size} items in an array of {arrayLength}");
        return size;
    }

    private int SlotCount(ArrayRecord array, string what)
    {
        Check(array.Rank == 1, $"the {what} are not a one-dimensional array");
        // Null runs let a tiny file claim a vast array; no array of ours has more slots than the file has bytes.
        int length = array.Lengths[0];
        Check(length <= payloadSize, $"the {what} claim {length} slots in a file of {payloadSize} bytes");
        return length;
    }

    private T[] Elements<T>(ArrayRecord array, string what, bool allowNulls)
    {
        SlotCount(array, what);
        var typed = array as SZArrayRecord<T> ?? throw new InvalidDataException($"the {what} are not an array of {typeof(T).Name}");
        return typed.GetArray(allowNulls)!;
    }

    /// <summary>Maps a collection record, refusing one that (through references) contains itself.
    /// A record referenced twice (one list under two keys) is mapped to two equal copies, each paid
    /// for from the budget.</summary>
    private T Mapped<T>(ClassRecord record, Func<T> map)
    {
        Check(_path.Add(record.Id), "a record refers back to itself");
        try
        {
            return map();
        }
        finally
        {
            _path.Remove(record.Id);
        }
    }

    private static int IntKey(ClassRecord pair) => Int32(pair, "key");

    private string StringKey(ClassRecord pair) => String(pair, "key");

    private static ClassRecord? Class(ClassRecord record, string member) => Present(record, member).GetClassRecord(member);

    private static ArrayRecord? Array(ClassRecord record, string member) => Present(record, member).GetArrayRecord(member);

    private string String(ClassRecord record, string member) => Text(Present(record, member).GetString(member));

    private static int Int32(ClassRecord record, string member) => Present(record, member).GetInt32(member);

    private static bool Boolean(ClassRecord record, string member) => Present(record, member).GetBoolean(member);

    private static ClassRecord Present(ClassRecord record, string member)
    {
        Check(record.HasMember(member), $"{record.TypeName.Name} has no member {member}");
        return record;
    }

    private static void Check(bool rule, string broken)
    {
        if (!rule) throw new InvalidDataException(broken);
    }
}
