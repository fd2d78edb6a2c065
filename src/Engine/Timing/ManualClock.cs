namespace Engine.Timing;

/// <summary>
/// A clock that moves only when told to: the headless host's virtual time. Its local date and time
/// start at the machine's when the clock is made (or wherever a test sets them) and then move with
/// the virtual time.
/// </summary>
public sealed class ManualClock : IClock
{
    private readonly Lock _gate = new();
    private long _bits;
    private DateTime _localAtSet = DateTime.Now;
    private double _nowAtSet;

    public double Now => BitConverter.Int64BitsToDouble(Interlocked.Read(ref _bits));

    public DateTime LocalNow
    {
        get
        {
            lock (_gate)
            {
                return _localAtSet.AddSeconds(Now - _nowAtSet);
            }
        }
    }

    /// <summary>Sets the local date and time as of now; it goes on with the virtual time.</summary>
    public void SetLocalTime(DateTime local)
    {
        lock (_gate)
        {
            _localAtSet = DateTime.SpecifyKind(local, DateTimeKind.Local);
            _nowAtSet = Now;
        }
    }

    public void Advance(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "time only moves forward");
        }
        Interlocked.Exchange(ref _bits, BitConverter.DoubleToInt64Bits(Now + seconds));
    }
}
