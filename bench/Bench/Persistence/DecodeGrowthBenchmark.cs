using System.Diagnostics;
using Zonkbox.Core.Persistence.Nrbf;

namespace Bench.Persistence;

/// <summary>
/// Player file decoding against the number of contacts (200-character Chinese names and paths, the
/// largest a user can make), up to the largest record a save accepts. Medians, not the fastest runs:
/// the collections that large files set off are part of what a start-up pays. Growth is linear when
/// the median per contact at every size stays within 1.5 times the smallest size's.
/// </summary>
public sealed class DecodeGrowthBenchmark : IBenchmark
{
    private const double LinearWithin = 1.5;

    public string Name => "persistence-decode-growth";
    public string Description => "player file decode medians per contact count, up to the file cap [rounds]";

    public void Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) ? r : 21;
        int largest = LargestAccepted();
        int[] counts = [largest / 16, largest / 8, largest / 4, largest / 2, 10_000, largest];
        Array.Sort(counts);
        WarmUp();
        Console.WriteLine($"{"contacts",9} {"bytes",12} {"median ms",10} {"fastest",8} {"slowest",8} {"us/contact",11}   ({rounds} rounds each)");
        double? first = null;
        double worst = 0;
        foreach (int count in counts)
        {
            byte[] file = RecordEncoder.Encode(HostileFiles.LargestContacts(count));
            var times = new double[rounds];
            for (int i = 0; i < rounds; i++)
            {
                long start = Stopwatch.GetTimestamp();
                var result = RecordDecoder.DecodeUserData(file);
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (result.Status != DecodeStatus.Ok) throw new InvalidOperationException($"{count} contacts: {result.Detail}");
            }
            Array.Sort(times);
            double median = times[rounds / 2];
            double perContact = median * 1000 / count;
            first ??= perContact;
            worst = Math.Max(worst, perContact / first.Value);
            Console.WriteLine($"{count,9:N0} {file.Length,12:N0} {median,10:F2} {times[0],8:F2} {times[^1],8:F2} {perContact,11:F2}");
        }
        Console.WriteLine($"the most a contact costs at any size is {worst:F2} times its cost at the smallest: " +
                          (worst <= LinearWithin ? "linear growth holds" : $"linear growth falls short (over {LinearWithin})"));
        Console.WriteLine($"the largest record a save accepts holds {largest:N0} such contacts");
    }

    private static int LargestAccepted()
    {
        int fits = 1_000, fails = 32_000;
        while (fails - fits > 50)
        {
            int middle = (fits + fails) / 2;
            if (Zonkbox.Core.Persistence.SaveSystem.WouldFit(HostileFiles.LargestContacts(middle))) fits = middle;
            else fails = middle;
        }
        return fits;
    }

    private static void WarmUp()
    {
        byte[] file = RecordEncoder.Encode(HostileFiles.LargestContacts(500));
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < 2000) RecordDecoder.DecodeUserData(file);
    }
}
