using Engine.Hosting;

namespace Engine.Timing;

/// <summary>
/// Frame time of the running engine. Inside a fixed step, <see cref="deltaTime"/> is the fixed
/// step and <see cref="time"/> the fixed time, so fixed-step code reads one clock.
/// </summary>
public static class Time
{
    private static TimeState S => EngineRuntime.RequireCurrent().Time;

    /// <summary>The last frame's duration in seconds, clamped and scaled (the fixed step inside FixedUpdate).</summary>
    public static float deltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;

    /// <summary>The last frame's real duration, neither clamped nor scaled.</summary>
    public static float unscaledDeltaTime => S.UnscaledDeltaTime;

    public static float timeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = Math.Max(0f, value);
    }

    /// <summary>Length of the fixed step in seconds (project setting, 0.02 by default).</summary>
    public static float fixedDeltaTime
    {
        get => S.FixedDeltaTime;
        set => S.FixedDeltaTime = value > 0 ? value : S.FixedDeltaTime;
    }

    /// <summary>Longest frame time counted per frame; longer frames are clamped so nothing spirals.</summary>
    public static float maximumDeltaTime
    {
        get => S.MaximumDeltaTime;
        set => S.MaximumDeltaTime = Math.Max(0.01f, value);
    }

    /// <summary>Scaled seconds since start (the fixed time inside FixedUpdate).</summary>
    public static float time => (float)(S.InFixedStep ? S.FixedTime : S.Time);

    public static double timeAsDouble => S.InFixedStep ? S.FixedTime : S.Time;

    public static float unscaledTime => (float)S.UnscaledTime;

    public static float fixedTime => (float)S.FixedTime;

    /// <summary>Real seconds since the runtime started (virtual seconds on the headless host).</summary>
    public static float realtimeSinceStartup => (float)S.RealtimeSinceStartup;

    public static double realtimeSinceStartupAsDouble => S.RealtimeSinceStartup;

    public static int frameCount => S.FrameCount;

    /// <summary>The local date and time from the host's clock (settable on the headless host's manual clock).</summary>
    public static DateTime localNow => EngineRuntime.RequireCurrent().Clock.LocalNow;

    public static bool inFixedTimeStep => S.InFixedStep;
}
