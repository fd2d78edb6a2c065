using System.Formats.Nrbf;
using Quorrel;

namespace Zonkbox.Core.Persistence.Nrbf;

/// <summary>The checks and mapping of one decoded graph. Any broken rule throws
/// <see cref="InvalidDataException"/>, which makes the whole file undecodable.</summary>
internal sealed class RecordWalk(int payloadSize)
{
    private readonly HashSet<SerializationRecordId> _path = [];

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

    public MirvGameConfig Settings(ClassRecord root) => new()
    {
        notificationTitle = String(root, "notificationTitle"),
        notificationDesc = String(root, "notificationDesc"),
        isInternetConnectionRequired = Boolean(root, "isInternetConnectionRequired"),
    };

    /// <summary>A map record (Version, Comparer, HashSize, KeyValuePairs). The comparer is not looked
    /// at: writers name different ones, and ours always uses the key type's default.</summary>
    private Dictionary<TKey, TValue> Map<TKey, TValue>(ClassRecord record, Func<ClassRecord, TKey> key, Func<ClassRecord, TValue> value)
        where TKey : notnull => Mapped(record, () =>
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
    private List<int> IntList(ClassRecord record) => Mapped(record, () =>
    {
        int[] items = Elements<int>(Array(record, "_items"), "list items", allowNulls: false);
        int size = ListSize(record, items.Length);
        var list = new List<int>(size);
        list.AddRange(new ArraySegment<int>(items, 0, size));
        return list;
    });

    private List<string> StringList(ClassRecord record) => Mapped(record, () =>
    {
        string?[] items = Elements<string?>(Array(record, "_items"), "list items", allowNulls: true);
        int size = ListSize(record, items.Length);
        var list = new List<string>(size);
        for (int i = 0; i < size; i++) list.Add(items[i] ?? throw new InvalidDataException("a list of texts holds a null text"));
        return list;
    });

    private static int ListSize(ClassRecord record, int arrayLength)
    {
        int size = Int32(record, "_size");
        Int32(record, "_version");
        Check(size >= 0 && size <= arrayLength, $"a list claims {size} items in an array of {arrayLength}");
        return size;
    }

    private T[] Elements<T>(ArrayRecord array, string what, bool allowNulls)
    {
        Check(array.Rank == 1, $"the {what} are not a one-dimensional array");
        // Null runs let a tiny file claim a vast array; no array of ours has more slots than the file has bytes.
        int length = array.Lengths[0];
        Check(length <= payloadSize, $"the {what} claim {length} slots in a file of {payloadSize} bytes");
        var typed = array as SZArrayRecord<T> ?? throw new InvalidDataException($"the {what} are not an array of {typeof(T).Name}");
        return typed.GetArray(allowNulls)!;
    }

    /// <summary>Maps a collection record, refusing one that (through references) contains itself.
    /// A record referenced twice (one list under two keys) is mapped to two equal copies.</summary>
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

    private static string StringKey(ClassRecord pair) => String(pair, "key");

    private static ClassRecord Class(ClassRecord record, string member) =>
        Present(record, member).GetClassRecord(member) ?? throw Null(record, member);

    private static ArrayRecord Array(ClassRecord record, string member) =>
        Present(record, member).GetArrayRecord(member) ?? throw Null(record, member);

    private static string String(ClassRecord record, string member) =>
        Present(record, member).GetString(member) ?? throw Null(record, member);

    private static int Int32(ClassRecord record, string member) => Present(record, member).GetInt32(member);

    private static bool Boolean(ClassRecord record, string member) => Present(record, member).GetBoolean(member);

    private static ClassRecord Present(ClassRecord record, string member)
    {
        Check(record.HasMember(member), $"{record.TypeName.Name} has no member {member}");
        return record;
    }

    private static InvalidDataException Null(ClassRecord record, string member) =>
        new($"{record.TypeName.Name}.{member} is null");

    private static void Check(bool rule, string broken)
    {
        if (!rule) throw new InvalidDataException(broken);
    }
}
