using Zonkbox.Platform;
namespace Zonkbox.Ads;

/// <summary>The app-open and native ad source of this build: its only ad is the stand-in network's
/// app-open switch, used up when shown.</summary>
public sealed class StandInAppOpenController
{
    private readonly StandInAdNetwork _network;

    public StandInAppOpenController(StandInAdNetwork network)
    {
        _network = network ?? throw new ArgumentNullException(nameof(network));
    }

    public void Init() { }

    public bool IsAppOpenAdLoaded => _network.AppOpenReady;

    public void ShowOAA()
    {
        _network.Record("ShowOAA");
        _network.AppOpenReady = false;
    }
}
