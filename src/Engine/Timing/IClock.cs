namespace Engine.Timing;

/// <summary>Monotonic seconds since an arbitrary origin. The engine reads time only through this.</summary>
public interface IClock
{
    double Now { get; }

    /// <summary>The local date and time of day (for what the user reads as a date, never for timing).</summary>
    DateTime LocalNow { get; }
}
