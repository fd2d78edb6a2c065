using System.Runtime.CompilerServices;

namespace Zonkbox.Core.Persistence.Nrbf;

/// <summary>
/// The collection state the standard formatter stores for a list (its backing array and change
/// counter) and a map (its change counter). Read through accessors so that these values are the
/// ones the formatter would store; should a runtime ever rename these fields, an equivalent state
/// built from the public members is written instead, which every reader accepts the same.
/// </summary>
internal static class CollectionInternals<T>
{
    private static readonly bool Available = Probe();

    /// <summary>The list's backing array: its length is the capacity, slots past the count are spare.</summary>
    public static T[] Items(List<T> list)
    {
        if (Available) return ItemsField(list);
        var items = new T[list.Capacity];
        list.CopyTo(items);
        return items;
    }

    public static int Version(List<T> list) => Available ? VersionField(list) : list.Count;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_items")]
    private static extern ref T[] ItemsField(List<T> list);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    private static extern ref int VersionField(List<T> list);

    private static bool Probe()
    {
        try
        {
            var probe = new List<T>();
            _ = ItemsField(probe);
            _ = VersionField(probe);
            return true;
        }
        catch (MissingMemberException)
        {
            return false;
        }
    }
}

/// <inheritdoc cref="CollectionInternals{T}"/>
internal static class CollectionInternals<TKey, TValue> where TKey : notnull
{
    private static readonly bool Available = Probe();

    public static int Version(Dictionary<TKey, TValue> map) => Available ? VersionField(map) : map.Count;

    /// <summary>The size of the map's hash table; 0 while it has never held an entry.</summary>
    public static int HashSize(Dictionary<TKey, TValue> map) => map.EnsureCapacity(0);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    private static extern ref int VersionField(Dictionary<TKey, TValue> map);

    private static bool Probe()
    {
        try
        {
            _ = VersionField(new Dictionary<TKey, TValue>());
            return true;
        }
        catch (MissingMemberException)
        {
            return false;
        }
    }
}
