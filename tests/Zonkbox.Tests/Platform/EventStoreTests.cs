/*
 * Sends events through EventStore and reads them back through EventStoreReader, which meet in the
 * data folder: the store appends and rotates its files, and the reader joins them into one
 * sequence. Other cases damage the last line or make the store's path unwritable. The final case
 * needs no store and checks the table that EventsCommand prints from ready-made events.
 */
using Engine.Logging;
using Zonkbox.Platform;
using Zonkbox.TestSupport;

namespace Zonkbox.Tests.Platform;

/// <summary>The local event store: appended line by line, rotated by size, read back without a lock.</summary>
public class EventStoreTests
{
    /// <summary>
    /// Used as the clock so that stored times are predictable; with a zero offset the hour is
    /// stored unchanged.
    /// </summary>
    private static readonly DateTimeOffset At = new(2026, 12, 24, 10, 30, 0, TimeSpan.Zero);

    [Fact]
    public void EventsReadBackInOrderWithTimeSourceNameAndParameters()
    {
        using var t = new HeadlessHarness().Start();
        using var store = new EventStore(t.DataDir, clock: () => At);
        store.Append("analytics", "User_Play_Sound");
        store.Append("analytics", "ad_impression", [EventValue.Of("ad_platform", "AdMob"), EventValue.Of("value", 2.5)]);
        store.Append("attribution", "af_inters_displayed");

        // The store is still open here, so appended events must already have reached the file, and
        // the open store must not block a reader.
        List<StoredEvent> events = EventStoreReader.Read(t.DataDir).ToList();

        Assert.Equal(["User_Play_Sound", "ad_impression", "af_inters_displayed"], events.Select(e => e.Name));
        Assert.Equal(["analytics", "analytics", "attribution"], events.Select(e => e.Source));
        Assert.Equal("2026-12-24T10:30:00.000Z", events[0].Time);
        // Values come back as text whatever type was appended: the number 2.5 is read as "2.5".
        Assert.Equal([("ad_platform", "AdMob"), ("value", "2.5")], events[1].Parameters);
    }

    [Fact]
    public void APartlyWrittenLastLineIsSkippedAndTheRestIsRead()
    {
        using var t = new HeadlessHarness().Start();
        // The block disposes the store before the raw append below, so the torn text lands after
        // the last complete line.
        using (var store = new EventStore(t.DataDir, clock: () => At))
        {
            store.Append("analytics", "one");
        }
        File.AppendAllText(Path.Combine(t.DataDir, EventStore.FILE_NAME), "{\"time\":\"2026-12-24T10:30:00.000Z\",\"source\":\"anal");
        Assert.Equal(["one"], EventStoreReader.Read(t.DataDir).Select(e => e.Name));
    }

    [Fact]
    public void AFullFileMovesAsideAndTwoOldFilesAreKept()
    {
        using var t = new HeadlessHarness().Start();
        using var store = new EventStore(t.DataDir, maxBytes: 2048, clock: () => At);
        // Time, source and name alone take 24 + 9 + 8 = 41 characters a line, so 200 events exceed
        // 8,200 bytes. Three files of 2048 hold 6,144, which forces the oldest events out.
        for (int i = 0; i < 200; i++)
        {
            store.Append("analytics", "event" + i.ToString("000"));
        }

        Assert.True(File.Exists(Path.Combine(t.DataDir, "events.1.jsonl")));
        Assert.True(File.Exists(Path.Combine(t.DataDir, "events.2.jsonl")));
        Assert.False(File.Exists(Path.Combine(t.DataDir, "events.3.jsonl")));
        Assert.All(EventStore.Files(t.DataDir).Where(File.Exists), f => Assert.InRange(new FileInfo(f).Length, 1, 2048));
        List<string> names = EventStoreReader.Read(t.DataDir).Select(e => e.Name).ToList();
        Assert.Equal("event199", names[^1]);
        // The three-digit padding makes ordinal order equal to append order, so this fails if the
        // reader doesn't go from the oldest file to the newest. Which early events are gone is
        // left open.
        Assert.Equal(names.OrderBy(n => n, StringComparer.Ordinal), names);
    }

    [Fact]
    public void AnUnwritableStoreDropsEventsWithOneWarningAndNeverThrows()
    {
        using var t = new HeadlessHarness().Start();
        // A folder where the store's file should be: every write fails.
        Directory.CreateDirectory(Path.Combine(t.DataDir, EventStore.FILE_NAME));
        using var store = new EventStore(t.DataDir, clock: () => At);

        for (int i = 0; i < 5; i++)
        {
            store.Append("analytics", "lost");
        }

        // Each lost event is counted, but only one warning is logged for all five.
        Assert.Equal(5, store.Dropped);
        Assert.Single(t.Lines(LogLevel.Warning), l => l.StartsWith("Event store: ", StringComparison.Ordinal));
        Assert.Empty(EventStoreReader.Read(t.DataDir));
    }

    [Fact]
    public void TheEventsTableShowsEachEventOnOneLine()
    {
        var output = new StringWriter();
        Zonkbox.EventsCommand.Print(output, [
            new StoredEvent("2026-12-24T10:30:00.000Z", "analytics", "Show_Inter", []),
            new StoredEvent("2026-12-24T10:30:01.000Z", "analytics", "ads_reward_fail", [("placement", "a\nb"), ("errormsg", "x")]),
        ]);
        string[] lines = output.ToString().TrimEnd().Split('\n');
        Assert.Equal(4, lines.Length);
        Assert.StartsWith("time", lines[0]);
        Assert.Contains("Show_Inter", lines[1]);
        Assert.EndsWith("placement=a\\u000ab, errormsg=x", lines[2].TrimEnd('\r'));
        Assert.Equal("2 events", lines[3].TrimEnd('\r'));
    }
}
