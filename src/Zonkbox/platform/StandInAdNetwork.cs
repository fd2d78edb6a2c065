using Engine.Logging;

namespace Zonkbox.Platform;

/// <summary>
/// What this build has in place of the ad SDKs: nothing is ever loaded unless a test says so.
/// It initialises at once by default, keeps the readiness of each ad kind as a switch, and records
/// every request that reached it, so runs and tests can see what the app asked for.
/// </summary>
public sealed class StandInAdNetwork
{
    private readonly List<string> _requests = new();

    /// <summary>When false, the mediation waits for <see cref="CompleteInit"/> (tests of the start-up wait).</summary>
    public bool InitializesAtOnce { get; set; } = true;

    public bool InterstitialReady { get; set; }

    public bool RewardedReady { get; set; }

    public bool AppOpenReady { get; set; }

    /// <summary>Requests that reached the network, in order ("ShowBanner", "ShowInterstitial", ...).</summary>
    public IReadOnlyList<string> Requests => _requests;

    internal event Action? InitCompleted;

    internal bool IsInitialised { get; private set; }

    /// <summary>Finishes a held-back initialisation; a second call does nothing.</summary>
    public void CompleteInit()
    {
        if (IsInitialised)
        {
            return;
        }
        IsInitialised = true;
        InitCompleted?.Invoke();
    }

    internal void Record(string request)
    {
        _requests.Add(request);
        Log.Info("Ad network stand-in: " + request);
    }
}
