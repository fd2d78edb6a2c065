using System.Diagnostics;
using System.Formats.Nrbf;
using Zonkbox.Core;
using Zonkbox.Core.Persistence.Nrbf;

namespace Bench.Persistence;

/// <summary>
/// What the reader spends on files built to make it work hardest for their size, and on the largest
/// records a user can make: the decoder's allocations against the writer's estimate of them (which a
/// save must never fall below), the whole read's allocations, the time, and how it ends.
/// </summary>
public sealed class DecodeBudgetBenchmark : IBenchmark
{
    public string Name => "persistence-decode-budget";
    public string Description => "reader allocations and outcome on hostile and largest player files (goal: every file over the decoder's cap refused, every file loaded within it, every estimate at or above what the decoder allocates)";

    private static bool _withinCap = true;
    private static bool _estimatesHold = true;

    public void Run(string[] args)
    {
        Console.WriteLine($"{"file",-52} {"bytes",10} {"estimate",10} {"decoder",10} {"ratio",6} {"read",10} {"ms",8}  outcome");
        foreach (var (name, record) in HostileFiles.Records())
        {
            byte[] file = RecordEncoder.Encode(record, out long estimate);
            Report(name, file, estimate);
        }
        foreach (var (name, file) in HostileFiles.Crafted()) Report(name, file, 0);
        Console.WriteLine($"decoder = what the record decoder allocates (capped at {RecordDecoder.MaxDecodeAllocation >> 20} MiB); " +
                          "estimate = the writer's figure for it, which must stay at or above it (ratio = decoder / estimate, under 1).");
        Console.WriteLine($"read = everything a read allocates, the mapped record included; peak working set {Process.GetCurrentProcess().PeakWorkingSet64 >> 20} MiB.");
        Console.WriteLine($"goal: every file whose decoding takes more than {RecordDecoder.MaxDecodeAllocation >> 20} MiB refused and every file loaded within it: {Goals.Verdict(_withinCap)}; every estimate at or above the decoder's allocation: {Goals.Verdict(_estimatesHold)}");
    }

    private static void Report(string name, byte[] file, long estimate)
    {
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long decoder;
        try
        {
            GC.KeepAlive(NrbfDecoder.Decode(new MemoryStream(file, writable: false)));
            decoder = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        catch (Exception)
        {
            decoder = -1;
        }
        GC.Collect();
        before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        var result = RecordDecoder.DecodeUserData(file);
        double ms = clock.Elapsed.TotalMilliseconds;
        long read = GC.GetAllocatedBytesForCurrentThread() - before;
        string ratio = estimate > 0 && decoder > 0 ? $"{decoder / (double)estimate:F2}" : "-";
        // The decoder here runs without the reader's cap, so it shows what a file would cost.
        _withinCap &= !(result.Status == DecodeStatus.Ok && decoder > RecordDecoder.MaxDecodeAllocation);
        _estimatesHold &= !(estimate > 0 && decoder > estimate);
        string outcome = result.Status == DecodeStatus.Ok ? "loads" : $"{result.Status}: {result.Detail}";
        Console.WriteLine($"{name,-52} {file.Length,10:N0} {Mib(estimate),10} {Mib(decoder),10} {ratio,6} {Mib(read),10} {ms,8:F1}  {outcome}");
    }

    private static string Mib(long bytes) => bytes <= 0 ? "-" : $"{bytes / 1048576.0:F1}M";
}
