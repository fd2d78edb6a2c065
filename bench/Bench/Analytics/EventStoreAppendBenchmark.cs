/*
 * Measures the time, allocation, heap growth and disk use of appending identical seven-value
 * events, one call at a time, to an event store in a fresh temporary folder. Run first makes 1,000
 * appends outside the measurement, then takes its baselines, times the loop and prints the figures
 * beside two goals: under one second, and under 1 MiB of heap growth.
 */
using System.Diagnostics;
using System.Globalization;
using Zonkbox.Platform;

namespace Bench.Analytics;

/// <summary>Appending events to the local event store as the ad and analytics code does, one at a time.</summary>
public sealed class EventStoreAppendBenchmark : IBenchmark
{
    public string Name => "event-store-append";

    public string Description => "append N events (default 100,000) of the ad_impression shape to the event store (goal under 1 s, memory flat)";

    public void Run(string[] args)
    {
        // A missing, unreadable, zero or negative count falls back to 100,000, so the divisions by
        // count below are safe from zero.
        int count = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 100_000;
        string dir = Directory.CreateTempSubdirectory("zonkbox-events-").FullName;
        try
        {
            // Declared inside the try so that it is disposed before the finally block deletes its
            // folder.
            using var store = new EventStore(dir);
            EventValue[] parameters =
            [
                EventValue.Of("ad_platform", "AppLovin"), EventValue.Of("ad_source", "Zonkbox House"), EventValue.Of("ad_unit_name", "house-banner"),
                EventValue.Of("ad_format", "BANNER"), EventValue.Of("value", 0.000812), EventValue.Of("country_code", "US"), EventValue.Of("currency", "USD"),
            ];
            // Puts first-call costs such as JIT compilation ahead of the baselines.
            for (int i = 0; i < 1000; i++) store.Append("analytics", "warm_up", parameters);

            GC.Collect();
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            // Both this reading and heapAfter force a full collection, so their difference shows
            // objects still held, not garbage awaiting collection.
            long heapBefore = GC.GetTotalMemory(forceFullCollection: true);
            var watch = Stopwatch.StartNew();
            long halfway = 0;
            for (int i = 0; i < count; i++)
            {
                store.Append("analytics", "ad_impression", parameters);
                // Read without forcing a collection, which would stall the timed loop; the figure
                // can therefore include garbage. With 100,000 events it is taken after append
                // 50,001.
                if (i == count / 2) halfway = GC.GetTotalMemory(false);
            }
            watch.Stop();
            long heapAfter = GC.GetTotalMemory(forceFullCollection: true);
            // Counts this thread's allocations only; anything allocated on another thread is left
            // out.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            long bytes = EventStore.Files(dir).Where(File.Exists).Sum(f => new FileInfo(f).Length);

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {count} events in {watch.Elapsed.TotalMilliseconds:0} ms ({watch.Elapsed.TotalMilliseconds * 1000 / count:0.00} µs each), {bytes / 1024} KiB on disk in {EventStore.Files(dir).Count(File.Exists)} files, dropped {store.Dropped}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  allocated {allocated / (double)count:0} bytes an event; heap {heapBefore / 1024} KiB before, {halfway / 1024} KiB halfway, {heapAfter / 1024} KiB after"));
            bool fast = watch.Elapsed < TimeSpan.FromSeconds(1);
            bool flat = heapAfter - heapBefore < 1024 * 1024;
            Console.WriteLine($"  goal under 1 s: {(fast ? "holds" : "falls short")}; memory flat (heap grows under 1 MiB): {(flat ? "holds" : "falls short")}");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
