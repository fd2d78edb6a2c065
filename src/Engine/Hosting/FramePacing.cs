namespace Engine.Hosting;

/// <summary>How long a host may wait before its next frame for each level of demand; both hosts pace by it.</summary>
public static class FramePacing
{
    /// <summary>Near deadlines: short enough that fixed-step countdowns never lose time to the frame-time clamp.</summary>
    public const double BusyWait = 0.016;

    /// <summary>Pending work with nothing moving: a slow tick that costs next to nothing.</summary>
    public const double TickingWait = 0.050;

    /// <summary>The wait before the next frame, or null when only an event needs one.</summary>
    public static double? WaitFor(FrameDemand demand, double frameInterval) => demand switch
    {
        FrameDemand.Animating => frameInterval,
        FrameDemand.Busy => BusyWait,
        FrameDemand.Ticking => TickingWait,
        _ => null,
    };
}
