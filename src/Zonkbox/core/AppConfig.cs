using Zonkbox.Platform;
namespace Zonkbox.Core;

/// <summary>What one run of the app is started with, beyond the engine's own options.</summary>
public sealed class AppConfig
{
    /// <summary>Ads for this run from the command line; null: the stored setting decides.</summary>
    public bool? ShowAds { get; init; }

    /// <summary>The stand-in ad network (tests set its switches); null: one that never has an ad.</summary>
    public StandInAdNetwork? AdNetwork { get; init; }

    /// <summary>The backend's base address for this run (--backend); null: the stored setting.</summary>
    public string? BackendUrl { get; init; }
}
