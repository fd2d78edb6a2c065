/*
 * Counts seconds from the instance's creation by dividing elapsed Stopwatch ticks by their
 * frequency; LocalNow reads DateTime.Now separately.
 */
using System.Diagnostics;

namespace Engine.Timing;

/// <summary>The real monotonic clock (desktop host).</summary>
public sealed class SystemClock : IClock
{
    private readonly long _origin = Stopwatch.GetTimestamp();

    public double Now => (Stopwatch.GetTimestamp() - _origin) / (double)Stopwatch.Frequency;

    public DateTime LocalNow => DateTime.Now;
}
