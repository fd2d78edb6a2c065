namespace Engine.Timing;

/// <summary>The frame clock of one runtime; read through <see cref="Time"/>.</summary>
internal sealed class TimeState
{
    // Comparisons against accumulated doubles allow for rounding (72 frames of 1/144 s make 0.5 s).
    public const double Epsilon = 1e-7;

    private readonly IClock _clock;
    private readonly double _origin;
    private double _lastFrameAt;

    public TimeState(IClock clock)
    {
        _clock = clock;
        _origin = clock.Now;
        _lastFrameAt = _origin;
    }

    public float TimeScale = 1f;
    public float FixedDeltaTime = 0.02f;
    public float MaximumDeltaTime = 1f / 3f;

    public double Time;
    public double UnscaledTime;
    public double FixedTime;
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public int FrameCount;
    public bool InFixedStep;

    public double RealtimeSinceStartup => _clock.Now - _origin;

    /// <summary>Reads the clock and advances frame time; returns the number of fixed steps due this frame.</summary>
    private double _wakeInterval;

    /// <summary>The host slept with nothing pending: the next frame counts as one frame of this length.</summary>
    public void WokeFromIdle(double frameInterval) => _wakeInterval = frameInterval;

    public int BeginFrame()
    {
        double now = _clock.Now;
        double raw = Math.Max(0, now - _lastFrameAt);
        if (_wakeInterval > 0)
        {
            // Nothing was pending while the host slept, so the sleep is not frame time: a tween
            // started by the waking tap begins at its start instead of a clamp's worth in.
            raw = Math.Min(raw, _wakeInterval);
            _wakeInterval = 0;
        }
        _lastFrameAt = now;
        FrameCount++;
        UnscaledDeltaTime = (float)raw;
        UnscaledTime += raw;
        double clamped = Math.Min(raw, MaximumDeltaTime);
        double scaled = clamped * Math.Max(0f, TimeScale);
        DeltaTime = (float)scaled;
        Time += scaled;
        if (FixedDeltaTime <= 0)
        {
            return 0;
        }
        int steps = 0;
        // Whatever fixed time is owed beyond the clamp is dropped, so a stall never spirals.
        double owed = Time - FixedTime;
        double cap = MaximumDeltaTime * Math.Max(1f, TimeScale) + FixedDeltaTime;
        if (owed > cap)
        {
            FixedTime = Time - cap;
        }
        double t = FixedTime;
        while (t + FixedDeltaTime <= Time + Epsilon)
        {
            t += FixedDeltaTime;
            steps++;
        }
        return steps;
    }

    public void BeginFixedStep()
    {
        FixedTime += FixedDeltaTime;
        InFixedStep = true;
    }

    public void EndFixedStep() => InFixedStep = false;
}
