using System.Text;
using Zonkbox.Platform;

namespace Zonkbox;

/// <summary>
/// <c>--events</c>: prints the data folder's event store as a table (time, source, name, parameters),
/// oldest first, so a user can see what the app reported. It takes no lock, so it works while the app runs.
/// </summary>
public static class EventsCommand
{
    public const string Option = "--events";

    /// <summary>Prints the store of <paramref name="dataFolder"/>; 0, or 1 when it cannot be read.</summary>
    public static int Run(string dataFolder, TextWriter output, TextWriter error)
    {
        try
        {
            Print(output, EventStoreReader.Read(dataFolder));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"Could not read the event store: {e.Message}");
            return 1;
        }
    }

    public static void Print(TextWriter output, IEnumerable<StoredEvent> events)
    {
        output.WriteLine($"{"time",-24}  {"source",-11}  {"name",-28}  parameters");
        int count = 0;
        foreach (StoredEvent e in events)
        {
            var ps = new StringBuilder();
            foreach (var (name, value) in e.Parameters)
            {
                if (ps.Length > 0) ps.Append(", ");
                ps.Append(name).Append('=').Append(Clean(value));
            }
            output.WriteLine($"{Clean(e.Time),-24}  {Clean(e.Source),-11}  {Clean(e.Name),-28}  {ps}");
            count++;
        }
        output.WriteLine(count == 1 ? "1 event" : $"{count} events");
    }

    // A stored text could hold line breaks or terminal controls; the table shows them escaped.
    private static string Clean(string s)
    {
        var b = new StringBuilder(s.Length);
        foreach (char ch in s)
        {
            if (char.IsControl(ch)) b.Append("\\u").Append(((int)ch).ToString("x4"));
            else b.Append(ch);
        }
        return b.ToString();
    }
}
