using System.Globalization;

namespace Quorrel;

/// <summary>Small text conversions of the utility layer.</summary>
public static class MirvConverter
{
    /// <summary>"mm:ss" with at least two digits each: 75 → "01:15", 6000 → "100:00", -5 → "-01:55"
    /// (whole minutes are floored, so the seconds part is never negative).</summary>
    public static string SecondsToMinutes(int timer)
    {
        long minutes = (long)MathF.Floor(timer / 60f);
        long seconds = timer - minutes * 60;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
    }
}
