namespace Zonkbox.Platform;

/// <summary>
/// The two simulated ad SDKs of one run, built from the same settings: the mediation SDK and the ad
/// network SDK, with the presenter that draws their ads and the record of the calls made on them.
/// </summary>
public sealed class AdNetworks : IDisposable
{
    private readonly AdSimulator _mediationSim;
    private readonly AdSimulator _networkSim;

    public AdNetworks(AdSimulationSettings? settings = null, IReadOnlyList<HouseCreative>? creatives = null)
    {
        Settings = settings ?? new AdSimulationSettings();
        creatives ??= HouseCreatives.All;
        _mediationSim = new AdSimulator(Settings, creatives, "mediation-sdk-events", Requests);
        _networkSim = new AdSimulator(Settings, creatives, "ad-network-sdk-events", Requests);
        Mediation = new SimulatedMediationSdk(_mediationSim);
        Network = new SimulatedAdNetworkSdk(_networkSim);
    }

    /// <summary>The networks as "ad-simulation.json" in the data folder says (written with defaults at first use).</summary>
    public static AdNetworks FromDataFolder(string dataFolder) => new(AdSimulationFile.Load(dataFolder));

    public AdSimulationSettings Settings { get; }

    public SimulatedMediationSdk Mediation { get; }

    public SimulatedAdNetworkSdk Network { get; }

    public AdRequestLog Requests { get; } = new();

    /// <summary>Runs both SDKs on the engine's frames (called once the engine runs, on its main thread).</summary>
    public void AttachTo(Engine.Hosting.EngineRuntime runtime)
    {
        _mediationSim.Attach(runtime);
        _networkSim.Attach(runtime);
    }

    /// <summary>What draws the ads of both SDKs (a presenter that draws nothing until set).</summary>
    public IAdPresenter Presenter
    {
        get => _mediationSim.Presenter;
        set
        {
            _mediationSim.Presenter = value ?? new NoAdPresenter();
            _networkSim.Presenter = _mediationSim.Presenter;
        }
    }

    public void Dispose()
    {
        Mediation.Dispose();
        Network.Dispose();
    }
}
