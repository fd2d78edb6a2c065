using Zonkbox.Core.Persistence.Nrbf;
using static Zonkbox.Core.Persistence.Nrbf.RecordLayouts;

namespace Zonkbox.Tests.Persistence;

/// <summary>Hand-made, well-formed MS-NRBF player files that break one rule of the record, for
/// inputs no formatter would write. Each holds empty maps except the one being tampered with.</summary>
internal static class CraftedFiles
{
    /// <summary>The love map holds one pair per key, each value written by <paramref name="value"/>
    /// (which gets the graph and the love map object, to refer back to it).</summary>
    public static byte[] Love(int[] keys, Action<FormatterGraphWriter, object> value) =>
        Player(love: (graph, mapId, map) => Pairs(graph, mapId, RecordLayouts.Love, keys.Length, i => graph.Output.Int32(keys[i]), () => value(graph, map)));

    /// <summary>The contact map holds one pair, key "id", its value written by <paramref name="value"/>.</summary>
    public static byte[] Contact(Action<FormatterGraphWriter> value) =>
        Player(contact: (graph, mapId, _) => Pairs(graph, mapId, RecordLayouts.Contact, 1, _ => graph.String("id"), () => value(graph)));

    /// <summary>The contact map itself is a null member, as another writer may leave it.</summary>
    public static byte[] NullContactMap() => Player(nullContact: true);

    public static void IntList(FormatterGraphWriter graph, int[] items, int size) => graph.Reference(new object(), id =>
    {
        graph.ClassStart(id, RecordLayouts.IntList.Shape);
        graph.Reference(items, itemsId => graph.Output.Int32Array(itemsId, items));
        graph.Output.Int32(size);
        graph.Output.Int32(0);
    });

    /// <summary>A list of texts whose array has <paramref name="length"/> slots: the items, then nulls.</summary>
    public static void StringList(FormatterGraphWriter graph, string?[] items, int size, int length) => graph.Reference(new object(), id =>
    {
        graph.ClassStart(id, RecordLayouts.StringList.Shape);
        graph.Reference(new object(), itemsId =>
        {
            graph.Output.StringArrayStart(itemsId, length);
            graph.StringElements(items);
            if (length > items.Length) graph.Output.Nulls(length - items.Length);
        });
        graph.Output.Int32(size);
        graph.Output.Int32(0);
    });

    private static byte[] Player(MapBody? love = null, MapBody? contact = null, bool nullContact = false)
    {
        var output = new NrbfRecordWriter();
        var graph = new FormatterGraphWriter(output);
        graph.WriteGraph(new object(), id =>
        {
            graph.ClassStart(id, RecordLayouts.UserData);
            output.Int32(2);
            output.Boolean(false);
            output.Boolean(false);
            output.Int32(0);
            output.Boolean(false);
            output.Boolean(false);
            EmptyMap(graph, Hot);
            Map(graph, RecordLayouts.Love, love);
            if (nullContact) graph.String(null);
            else Map(graph, RecordLayouts.Contact, contact);
        });
        return output.WrittenSpan.ToArray();
    }

    private delegate void MapBody(FormatterGraphWriter graph, int id, object map);

    private static void Map(FormatterGraphWriter graph, MapLayout layout, MapBody? body)
    {
        if (body is null) EmptyMap(graph, layout);
        else
        {
            var map = new object();
            graph.Reference(map, id => body(graph, id, map));
        }
    }

    private static void EmptyMap(FormatterGraphWriter graph, MapLayout layout) => graph.Reference(new object(), id =>
    {
        graph.ClassStart(id, layout.WithoutPairs);
        graph.Output.Int32(0);
        graph.Reference(layout.ComparerKey, c => graph.ClassStart(c, layout.Comparer));
        graph.Output.Int32(0);
    });

    private static void Pairs(FormatterGraphWriter graph, int mapId, MapLayout layout, int count, Action<int> key, Action value)
    {
        graph.ClassStart(mapId, layout.WithPairs);
        graph.Output.Int32(count);
        graph.Reference(layout.ComparerKey, c => graph.ClassStart(c, layout.Comparer));
        graph.Output.Int32(3);
        graph.Reference(new object(), arrayId =>
        {
            graph.Output.SystemClassArrayStart(arrayId, count, layout.PairName);
            for (int i = 0; i < count; i++)
            {
                graph.ClassStart(graph.ValueTypeId(), layout.Pair);
                key(i);
                value();
            }
        });
    }
}
