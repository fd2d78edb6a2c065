namespace Engine.Timing;

/// <summary>Monotonic seconds since an arbitrary origin. The engine reads time only through this.</summary>
public interface IClock
{
    double Now { get; }
}
