using System.Net.NetworkInformation;
using Engine.Logging;

namespace Engine.Platform;

/// <summary>
/// "Is any non-loopback interface up with an address?", cached: asking costs nothing, and the answer is refreshed
/// in the background at most once a second so asking every fixed step never stalls a frame.
/// </summary>
internal sealed class ReachabilityMonitor
{
    private readonly Func<bool> _probe;
    private readonly Func<double> _now;
    private readonly object _firstCheck = new();
    private volatile bool _reachable;
    private double _checkedAt = double.NegativeInfinity;
    private int _refreshing;
    // Set only after the first answer is stored: a caller on another thread (the start-up
    // connectivity check runs on a worker) must never read the default "unreachable" before it.
    private volatile bool _known;

    public ReachabilityMonitor(Func<bool>? probe, Func<double> now)
    {
        _probe = probe ?? AnyInterfaceUp;
        _now = now;
    }

    /// <summary>Called on a pool thread when a refresh finds a different answer (the runtime wakes its host).</summary>
    public Action? Changed { get; set; }

    /// <summary>Refreshes the answer in the background now (the system reported a network change).</summary>
    public void RefreshSoon()
    {
        if (_known && Interlocked.Exchange(ref _refreshing, 1) == 0)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static m => m.Refresh(), this, preferLocal: false);
        }
    }

    public bool IsReachable
    {
        get
        {
            double now = _now();
            if (!_known)
            {
                lock (_firstCheck)
                {
                    if (!_known)
                    {
                        _checkedAt = now;
                        _reachable = SafeProbe();
                        _known = true;
                    }
                }
            }
            else if (now - _checkedAt >= 1.0 && Interlocked.Exchange(ref _refreshing, 1) == 0)
            {
                _checkedAt = now;
                ThreadPool.UnsafeQueueUserWorkItem(static m => m.Refresh(), this, preferLocal: false);
            }
            return _reachable;
        }
    }

    private void Refresh()
    {
        bool was = _reachable;
        _reachable = SafeProbe();
        Volatile.Write(ref _refreshing, 0);
        if (_reachable != was)
        {
            Changed?.Invoke();
        }
    }

    private bool SafeProbe()
    {
        try
        {
            return _probe();
        }
        catch (Exception e)
        {
            Log.Warning($"Network check failed ({e.Message}); reporting no network");
            return false;
        }
    }

    private static bool AnyInterfaceUp()
    {
        foreach (NetworkInterface n in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (n.OperationalStatus == OperationalStatus.Up &&
                n.NetworkInterfaceType != NetworkInterfaceType.Loopback &&
                n.GetIPProperties().UnicastAddresses.Count > 0)
            {
                return true;
            }
        }
        return false;
    }
}
