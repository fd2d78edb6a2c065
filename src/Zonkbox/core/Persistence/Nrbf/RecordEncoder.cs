/*
 * Builds the complete file in memory for a player record or a settings record. Each Encode hands
 * the graph writer a callback for the root, and that callback writes the members in the order its
 * class shape lists them, since the bytes carry no names beside the values. Maps, lists and their
 * arrays go through graph.Reference, which writes only an id and queues the body, so nested
 * callbacks run later, once the enclosing bodies are finished. All of them share one record writer
 * and its id counter.
 */
using Quorrel;
using static Zonkbox.Core.Persistence.Nrbf.RecordLayouts;

namespace Zonkbox.Core.Persistence.Nrbf;

/// <summary>Writes the player and settings records in MS-NRBF, as the standard binary formatter lays them out.</summary>
internal static class RecordEncoder
{
    public static byte[] Encode(UserData data) => Encode(data, out _);

    /// <summary>The file, and at least what decoding it will allocate (see <see cref="NrbfRecordWriter.DecodeCost"/>).</summary>
    public static byte[] Encode(UserData data, out long decodeCost)
    {
        ArgumentNullException.ThrowIfNull(data);
        var output = new NrbfRecordWriter(EstimateSize(data));
        var graph = new FormatterGraphWriter(output);
        graph.WriteGraph(data, id =>
        {
            graph.ClassStart(id, RecordLayouts.UserData);
            output.Int32(data._qualitySettingsIndex);
            output.Boolean(data._isPrivacy);
            output.Boolean(data._isRate);
            output.Int32(data._playAmount);
            output.Boolean(data._firstTrigger);
            output.Boolean(data._isOverTenSeconds);
            // A null map at either level is written as an empty one, so the file holds no null in
            // its place.
            Map(graph, data._hotDictionary ?? [], Hot, output.Int32, (g, counts) => Map(g, counts ?? [], HotCounts, output.Int32, (_, count) => output.Int32(count)));
            Map(graph, data._loveDictionary ?? [], Love, output.Int32, IntList);
            Map(graph, data._contact ?? [], Contact, graph.String, StringList);
        });
        // Read only after WriteGraph returns, because the cost grows with each record, including
        // those of the queued bodies.
        decodeCost = output.DecodeCost;
        return output.WrittenSpan.ToArray();
    }

    public static byte[] Encode(MirvGameConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var output = new NrbfRecordWriter(256);
        var graph = new FormatterGraphWriter(output);
        graph.WriteGraph(config, id =>
        {
            graph.ClassStart(id, Settings);
            // A null text here becomes a null record, not an empty string.
            graph.String(config.notificationTitle);
            graph.String(config.notificationDesc);
            output.Boolean(config.isInternetConnectionRequired);
        });
        return output.WrittenSpan.ToArray();
    }

    private static void Map<TKey, TValue>(FormatterGraphWriter graph, Dictionary<TKey, TValue> map, MapLayout layout,
        Action<TKey> writeKey, Action<FormatterGraphWriter, TValue> writeValue) where TKey : notnull
    {
        graph.Reference(map, id =>
        {
            var output = graph.Output;
            // Zero only if the map has never held an entry. One that was filled and then emptied
            // keeps its table, so it takes the WithPairs shape with an array of length 0.
            int hashSize = CollectionInternals<TKey, TValue>.HashSize(map);
            graph.ClassStart(id, hashSize == 0 ? layout.WithoutPairs : layout.WithPairs);
            output.Int32(CollectionInternals<TKey, TValue>.Version(map));
            // Objects are matched by identity, so maps passing the same ComparerKey instance share
            // one comparer record.
            graph.Reference(layout.ComparerKey, comparerId => graph.ClassStart(comparerId, layout.Comparer));
            output.Int32(hashSize);
            if (hashSize == 0) return;
            var pairs = map.ToArray();
            graph.Reference(pairs, pairsId =>
            {
                output.SystemClassArrayStart(pairsId, pairs.Length, layout.PairName);
                foreach (var pair in pairs)
                {
                    graph.ClassStart(graph.ValueTypeId(), layout.Pair);
                    writeKey(pair.Key);
                    writeValue(graph, pair.Value);
                }
            });
        });
    }

    /// <summary>
    /// The assignment matters: the callback captures the parameter and later reads the substituted
    /// empty list through it.
    /// </summary>
    private static void IntList(FormatterGraphWriter graph, List<int>? list) => graph.Reference(list ??= [], id =>
    {
        graph.ClassStart(id, RecordLayouts.IntList.Shape);
        // The whole backing array is written, spare slots included. Three numbers added to a new
        // list give an array of 4 followed by a count of 3.
        var items = CollectionInternals<int>.Items(list);
        graph.Reference(items, itemsId => graph.Output.Int32Array(itemsId, items));
        graph.Output.Int32(list.Count);
        graph.Output.Int32(CollectionInternals<int>.Version(list));
    });

    private static void StringList(FormatterGraphWriter graph, List<string>? list) => graph.Reference(list ??= [], id =>
    {
        graph.ClassStart(id, RecordLayouts.StringList.Shape);
        // Only the first Count slots are searched for nulls, as spare slots are null anyway and
        // get folded into one record.
        string?[] items = CollectionInternals<string>.Items(list);
        // A null collection or entry is a fault elsewhere in the app; writing it as empty lets the
        // rest of the record save and load.
        if (items.AsSpan(0, list.Count).Contains(null)) items = [.. list.Select(item => item ?? "")];
        graph.Reference(items, itemsId =>
        {
            graph.Output.StringArrayStart(itemsId, items.Length);
            graph.StringElements(items);
        });
        graph.Output.Int32(list.Count);
        graph.Output.Int32(CollectionInternals<string>.Version(list));
    });

    /// <summary>
    /// Sets just the initial buffer, which grows when needed, so a low guess costs copying and not
    /// correctness. Ten hot entries and 100 contacts give 4096 + 5760 + 22000 = 31856 bytes.
    /// </summary>
    private static int EstimateSize(UserData data) =>
        4096 + 48 * (data._hotDictionary?.Count ?? 0) * 12 + 220 * (data._contact?.Count ?? 0);
}
