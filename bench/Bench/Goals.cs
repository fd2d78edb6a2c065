using System.Globalization;

namespace Bench;

/// <summary>The goals several benchmarks share, and the words every verdict is printed in.</summary>
public static class Goals
{
    /// <summary>Idle with nothing animating: under this share of a core…</summary>
    public const double IdlePercent = 0.6;

    /// <summary>…or under this many times the floor (a bare window with the same audio device) measured in the same run.</summary>
    public const double IdleFloorRatio = 1.3;

    /// <summary>The refresh taken when none is reported (a run with no display).</summary>
    public const int DefaultRefreshHz = 60;

    public static string Verdict(bool holds) => holds ? "holds" : "falls short";

    /// <summary>One display frame in milliseconds at <paramref name="refreshHz"/> (the default refresh for 0 or less).</summary>
    public static double FrameBudgetMs(int refreshHz = 0) => 1000.0 / (refreshHz > 0 ? refreshHz : DefaultRefreshHz);

    /// <summary>"one display frame (16.67 ms at 60 Hz, no display reported)" and the like.</summary>
    public static string FrameBudgetText(int refreshHz = 0) => string.Create(CultureInfo.InvariantCulture,
        $"one display frame ({FrameBudgetMs(refreshHz):0.00} ms at {(refreshHz > 0 ? refreshHz : DefaultRefreshHz)} Hz{(refreshHz > 0 ? "" : ", no display reported")})");

    /// <summary>The idle goal's line for a share of a core, against the floor's idle figure when there is one.</summary>
    public static string Idle(double cpuPercent, double? floorPercent)
    {
        bool holds = cpuPercent < IdlePercent || floorPercent is double fl && fl > 0 && cpuPercent < IdleFloorRatio * fl;
        string floor = floorPercent is double f && f > 0 ? string.Create(CultureInfo.InvariantCulture, $" (floor {f:0.00} %: {cpuPercent / f:0.00} ×)") : " (no floor measured)";
        return string.Create(CultureInfo.InvariantCulture, $"goal under {IdlePercent} % or {IdleFloorRatio} × the floor{floor}: {Verdict(holds)}");
    }

    public static string Load() => string.Create(CultureInfo.InvariantCulture,
        $"machine load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]} on {Environment.ProcessorCount} cores");
}
