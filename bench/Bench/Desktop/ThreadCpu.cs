using System.Globalization;

namespace Bench.Desktop;

/// <summary>
/// CPU time of this process's threads by name, read from Linux's per-thread scheduler figures
/// (nanoseconds, unlike the 10 ms ticks of the process total), so a figure can say which thread spent it.
/// </summary>
public sealed class ThreadCpu
{
    private readonly Dictionary<int, (string Name, long Nanoseconds)> _at;

    private ThreadCpu(Dictionary<int, (string, long)> at) => _at = at;

    public static ThreadCpu Now()
    {
        var threads = new Dictionary<int, (string, long)>();
        if (!Directory.Exists("/proc/self/task"))
        {
            return new ThreadCpu(threads);
        }
        foreach (string dir in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                int tid = int.Parse(Path.GetFileName(dir), CultureInfo.InvariantCulture);
                string name = File.ReadAllText(Path.Combine(dir, "comm")).Trim();
                string first = File.ReadAllText(Path.Combine(dir, "schedstat")).Split(' ')[0];
                threads[tid] = (name, long.Parse(first, CultureInfo.InvariantCulture));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                // The thread ended while being read.
            }
        }
        return new ThreadCpu(threads);
    }

    /// <summary>Seconds of CPU spent since <paramref name="earlier"/> by the threads whose name starts with <paramref name="prefix"/>.</summary>
    public double SecondsSince(ThreadCpu earlier, string prefix)
    {
        long ns = 0;
        foreach (var (tid, (name, now)) in _at)
        {
            if (name.StartsWith(prefix, StringComparison.Ordinal))
            {
                ns += now - (earlier._at.TryGetValue(tid, out var then) ? then.Nanoseconds : 0);
            }
        }
        return ns / 1e9;
    }

    /// <summary>
    /// Waits until the threads named with <paramref name="prefix"/> have spent nothing for
    /// <paramref name="quiet"/> (at most <paramref name="limit"/>); returns how long that took.
    /// </summary>
    public static async Task<TimeSpan> WaitQuiet(string prefix, TimeSpan quiet, TimeSpan limit)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var last = Now();
        TimeSpan quietSince = TimeSpan.Zero;
        while (clock.Elapsed < limit)
        {
            await Task.Delay(250).ConfigureAwait(false);
            var now = Now();
            if (now.SecondsSince(last, prefix) > 0)
            {
                quietSince = clock.Elapsed;
            }
            else if (clock.Elapsed - quietSince >= quiet)
            {
                break;
            }
            last = now;
        }
        return clock.Elapsed;
    }

    /// <summary>Seconds of CPU of every thread alive now, spent since <paramref name="earlier"/>.</summary>
    public double LiveSecondsSince(ThreadCpu earlier) => SecondsSince(earlier, "");

    /// <summary>Names of the threads alive at <paramref name="earlier"/> that have ended since.</summary>
    public string Ended(ThreadCpu earlier) =>
        string.Join(", ", earlier._at.Where(t => !_at.ContainsKey(t.Key)).GroupBy(t => t.Value.Name).Select(g => g.Count() > 1 ? $"{g.Key} ×{g.Count()}" : g.Key));

    /// <summary>The busiest thread names since <paramref name="earlier"/> with their share of a core over <paramref name="wallSeconds"/>.</summary>
    public string Top(ThreadCpu earlier, double wallSeconds, int count = 4)
    {
        var byName = new Dictionary<string, long>();
        foreach (var (tid, (name, now)) in _at)
        {
            long spent = now - (earlier._at.TryGetValue(tid, out var then) ? then.Nanoseconds : 0);
            byName[name] = byName.GetValueOrDefault(name) + spent;
        }
        return string.Join(", ", byName.OrderByDescending(p => p.Value).Take(count)
            .Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key} {100 * p.Value / 1e9 / wallSeconds:0.00} %")));
    }
}
