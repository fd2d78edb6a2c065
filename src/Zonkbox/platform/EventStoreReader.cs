/*
 * Turns the store's JSON lines back into events, oldest file first. Read walks the paths
 * EventStore.Files gives and hands each line to Parse, which returns null for a line that holds no
 * JSON object. It is a lazy iterator: files are opened and read while the caller enumerates, and
 * each new enumeration starts over from disk.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Zonkbox.Platform;

/// <summary>One event as read back from the store.</summary>
public sealed record StoredEvent(string Time, string Source, string Name, IReadOnlyList<(string Name, string Value)> Parameters);

/// <summary>
/// Reads the event store without locking it, so it works while the app appends: files are opened
/// with every kind of sharing, and a line that is not a whole event (the one being written) is skipped.
/// </summary>
public static class EventStoreReader
{
    public static IEnumerable<StoredEvent> Read(string folder)
    {
        foreach (string file in EventStore.Files(folder))
        {
            if (!File.Exists(file))
            {
                continue;
            }
            // Opened in a try of its own because C# allows no yield return inside a try that has a
            // catch. A file that vanishes or is refused after the Exists check is skipped and the
            // next one is read.
            FileStream stream;
            try
            {
                stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            using (stream)
            using (var reader = new StreamReader(stream, Encoding.UTF8))
            {
                string? line;
                while ((line = reader.ReadLine()) != null)
                {
                    if (Parse(line) is { } e)
                    {
                        yield return e;
                    }
                }
            }
        }
    }

    public static StoredEvent? Parse(string line)
    {
        if (string.IsNullOrWhiteSpace(line))
        {
            return null;
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(line);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return null;
            }
            var ps = new List<(string, string)>();
            if (root.TryGetProperty("params", out JsonElement p) && p.ValueKind == JsonValueKind.Object)
            {
                foreach (JsonProperty prop in p.EnumerateObject())
                {
                    // Strings come back unquoted and numbers in round-trip form, so 0.5 gives
                    // "0.5" in any culture; other kinds keep their raw JSON, such as "true".
                    // Append writes NaN and infinities as strings, so they take the first branch.
                    ps.Add((prop.Name, prop.Value.ValueKind == JsonValueKind.String
                        ? prop.Value.GetString() ?? ""
                        : prop.Value.ValueKind == JsonValueKind.Number ? prop.Value.GetDouble().ToString("R", CultureInfo.InvariantCulture) : prop.Value.GetRawText()));
                }
            }
            return new StoredEvent(Text(root, "time"), Text(root, "source"), Text(root, "name"), ps);
        }
        catch (JsonException)
        {
            // A half-written line ends up here, since cut-off JSON does not parse.
            return null;
        }
    }

    /// <summary>
    /// A missing or non-string property reads as "", so an object without a time or name still
    /// counts as an event.
    /// </summary>
    private static string Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
}
