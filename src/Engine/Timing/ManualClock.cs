namespace Engine.Timing;

/// <summary>A clock that moves only when told to: the headless host's virtual time.</summary>
public sealed class ManualClock : IClock
{
    private long _bits;

    public double Now => BitConverter.Int64BitsToDouble(Interlocked.Read(ref _bits));

    public void Advance(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "time only moves forward");
        }
        Interlocked.Exchange(ref _bits, BitConverter.DoubleToInt64Bits(Now + seconds));
    }
}
