namespace Zonkbox.Ads;

/// <summary>The wait before reloading a format after consecutive failed loads: 2, 4, 8 … 64 s, then 64 s.</summary>
public static class AdRetry
{
    public const int MaxExponent = 6;

    public static double DelaySeconds(int failures) => Math.Pow(2, Math.Min(MaxExponent, Math.Max(0, failures)));
}
