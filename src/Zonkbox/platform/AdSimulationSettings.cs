using System.Text.Json.Serialization;

namespace Zonkbox.Platform;

/// <summary>How one ad format of the simulated networks behaves.</summary>
public sealed class AdFormatSimulation
{
    /// <summary>Share of loads that get an ad, 0..1.</summary>
    public double fillRate { get; set; } = 1.0;

    /// <summary>Seconds a load takes, 0..60.</summary>
    public double latencySeconds { get; set; } = 0.8;

    /// <summary>The first this many loads fail whatever the fill rate (failures on demand).</summary>
    public int failFirstLoads { get; set; }

    /// <summary>Every display of this format fails.</summary>
    public bool failDisplay { get; set; }

    /// <summary>Seconds a full-screen ad counts down before it can be closed (or earns its reward).</summary>
    public double countdownSeconds { get; set; } = 5;

    internal string? Problem(string name)
    {
        if (!(fillRate >= 0 && fillRate <= 1)) return $"{name}.fillRate {fillRate} is not between 0 and 1";
        if (!(latencySeconds >= 0 && latencySeconds <= 60)) return $"{name}.latencySeconds {latencySeconds} is not between 0 and 60";
        if (failFirstLoads < 0 || failFirstLoads > 1_000_000) return $"{name}.failFirstLoads {failFirstLoads} is out of range";
        if (!(countdownSeconds >= 0 && countdownSeconds <= 120)) return $"{name}.countdownSeconds {countdownSeconds} is not between 0 and 120";
        return null;
    }
}

/// <summary>
/// What the simulated mediation and ad-network SDKs do: their start-up delay and, per format, fill
/// rate, latency and failures. Read from "ad-simulation.json" in the data folder.
/// </summary>
public sealed class AdSimulationSettings
{
    public const string FILE_NAME = "ad-simulation.json";

    /// <summary>Seconds the SDKs take to initialise, 0..30.</summary>
    public double initDelaySeconds { get; set; } = 0.3;

    /// <summary>Seed of the fill-rate draws; 0 draws differently on every run.</summary>
    public int seed { get; set; }

    public AdFormatSimulation interstitial { get; set; } = new() { latencySeconds = 1.0 };

    public AdFormatSimulation rewarded { get; set; } = new() { latencySeconds = 1.2, countdownSeconds = 8 };

    public AdFormatSimulation banner { get; set; } = new() { latencySeconds = 0.5 };

    public AdFormatSimulation mrec { get; set; } = new() { latencySeconds = 0.6 };

    public AdFormatSimulation appOpen { get; set; } = new() { latencySeconds = 0.7, countdownSeconds = 3 };

    public AdFormatSimulation native { get; set; } = new() { latencySeconds = 0.6 };

    [JsonIgnore]
    public IEnumerable<(string Name, AdFormatSimulation Format)> Formats =>
    [
        ("interstitial", interstitial), ("rewarded", rewarded), ("banner", banner),
        ("mrec", mrec), ("appOpen", appOpen), ("native", native),
    ];

    public AdFormatSimulation For(AdFormat format) => format switch
    {
        AdFormat.Interstitial => interstitial,
        AdFormat.Rewarded => rewarded,
        AdFormat.Banner => banner,
        AdFormat.Mrec => mrec,
        AdFormat.AppOpen => appOpen,
        _ => native,
    };

    /// <summary>The first value out of range, or null when every value is usable.</summary>
    public string? Problem()
    {
        if (!(initDelaySeconds >= 0 && initDelaySeconds <= 30)) return $"initDelaySeconds {initDelaySeconds} is not between 0 and 30";
        foreach (var (name, f) in Formats)
        {
            if (f == null) return $"{name} is missing";
            if (f.Problem(name) is { } p) return p;
        }
        return null;
    }

    /// <summary>The networks start at once and never fill (runs that must see no ad).</summary>
    public static AdSimulationSettings NoFill()
    {
        AdSimulationSettings s = Instant();
        foreach (var (_, f) in s.Formats)
        {
            f.fillRate = 0;
        }
        return s;
    }

    /// <summary>Every format loads at once and fills (tests and scripts that want ads).</summary>
    public static AdSimulationSettings Instant()
    {
        var s = new AdSimulationSettings { initDelaySeconds = 0 };
        foreach (var (_, f) in s.Formats)
        {
            f.latencySeconds = 0;
        }
        return s;
    }
}
