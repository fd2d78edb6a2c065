using Engine.Hosting;
using Engine.Logging;

namespace Zonkbox.Platform;

/// <summary>
/// What both simulated SDKs share: the settings, fill-rate draws, load latency, the house creatives
/// in turn, plausible revenue, the presenter that draws their ads, the record of the calls the app
/// made, and the worker thread that delivers their events.
/// Timed work (start-up, load latency) runs on the engine's frames, measured in real time (virtual
/// on the headless host). On the headless host each frame also waits until the worker has delivered
/// what it was given, so a run on the manual clock sees the same events on the same frames every time.
/// </summary>
internal sealed class AdSimulator : IFrameService, IDisposable
{
    private static readonly TimeSpan DeliveryWait = TimeSpan.FromSeconds(10);

    private readonly object _gate = new();
    private readonly Random _random;
    private readonly Dictionary<AdFormat, int> _loads = new();
    private readonly IReadOnlyList<HouseCreative> _creatives;
    private readonly List<Scheduled> _scheduled = new();
    private EngineRuntime? _runtime;
    private readonly AdRequestLog _requests;
    private int _nextCreative;
    private double _now;
    private bool _warnedSlow;

    public AdSimulator(AdSimulationSettings settings, IReadOnlyList<HouseCreative> creatives, string threadName, AdRequestLog requests)
    {
        Settings = settings ?? new AdSimulationSettings();
        _creatives = creatives is { Count: > 0 } ? creatives : HouseCreatives.All;
        _random = Settings.seed != 0 ? new Random(Settings.seed) : new Random();
        _requests = requests;
        Events = new SdkEventThread(threadName);
    }

    /// <summary>Runs the simulation on <paramref name="runtime"/>'s frames (main thread, once per run).</summary>
    public void Attach(EngineRuntime runtime)
    {
        if (ReferenceEquals(_runtime, runtime))
        {
            return;
        }
        _runtime?.RemoveService(this);
        _runtime = runtime;
        runtime.AddService(this);
        DeliverWithinFrame = runtime.IsHeadless;
    }

    public AdSimulationSettings Settings { get; }

    public IAdPresenter Presenter { get; set; } = new NoAdPresenter();

    public SdkEventThread Events { get; }

    /// <summary>Each frame waits for the worker to deliver what it was given (the headless host's default).</summary>
    public bool DeliverWithinFrame { get; set; }

    public void Record(string call) => _requests.Add(call);

    /// <summary>Runs <paramref name="action"/> on the main thread on the first frame <paramref name="seconds"/> of real time from now.</summary>
    public void Schedule(double seconds, Action action, CancellationToken cancellation = default)
    {
        lock (_gate)
        {
            _scheduled.Add(new Scheduled(_now + Math.Max(0, seconds), action, cancellation));
        }
    }

    /// <summary>Waits the format's latency, then decides whether the load filled; <paramref name="done"/> runs on the main thread.</summary>
    public void Load(AdFormat format, Action<HouseCreative?, AdError?> done, CancellationToken cancellation = default)
    {
        AdFormatSimulation sim = Settings.For(format);
        int attempt;
        lock (_gate)
        {
            _loads.TryGetValue(format, out attempt);
            _loads[format] = attempt + 1;
        }
        Schedule(sim.latencySeconds, () =>
        {
            if (attempt < sim.failFirstLoads)
            {
                done(null, new AdError(-1, "Simulated failure on demand", "request failed", 3));
                return;
            }
            bool filled;
            lock (_gate)
            {
                filled = sim.fillRate >= 1 || _random.NextDouble() < sim.fillRate;
            }
            if (filled)
            {
                done(NextCreative(), null);
            }
            else
            {
                done(null, new AdError(204, "No Fill", "no ad to show", 3));
            }
        }, cancellation);
    }

    public HouseCreative NextCreative()
    {
        lock (_gate)
        {
            HouseCreative c = _creatives[_nextCreative % _creatives.Count];
            _nextCreative++;
            return c;
        }
    }

    /// <summary>What one impression of the format earns, in US dollars: small, varying, never zero.</summary>
    public double RevenueUsd(AdFormat format)
    {
        (double low, double high) = format switch
        {
            AdFormat.Interstitial => (0.004, 0.02),
            AdFormat.Rewarded => (0.01, 0.04),
            AdFormat.AppOpen => (0.005, 0.015),
            AdFormat.Mrec => (0.001, 0.004),
            AdFormat.Native => (0.001, 0.005),
            _ => (0.0002, 0.001),
        };
        lock (_gate)
        {
            return Math.Round(low + _random.NextDouble() * (high - low), 6);
        }
    }

    /// <summary>Frames are needed while timed work waits or events are on their way.</summary>
    public bool HasPendingWork
    {
        get
        {
            lock (_gate)
            {
                return _scheduled.Count > 0 || Events.Pending > 0;
            }
        }
    }

    public void OnFrame(in FrameInfo frame)
    {
        List<Scheduled>? due = null;
        lock (_gate)
        {
            _now = frame.Realtime;
            for (int i = 0; i < _scheduled.Count; i++)
            {
                Scheduled s = _scheduled[i];
                if (s.Cancellation.IsCancellationRequested || s.Due <= _now + 1e-9)
                {
                    (due ??= new List<Scheduled>()).Add(s);
                    _scheduled.RemoveAt(i--);
                }
            }
        }
        if (due != null)
        {
            foreach (Scheduled s in due)
            {
                if (s.Cancellation.IsCancellationRequested)
                {
                    continue;
                }
                try
                {
                    s.Action();
                }
                catch (Exception e)
                {
                    Log.Error("Ad simulation step failed", e);
                }
            }
        }
        if (DeliverWithinFrame && Events.Pending > 0 && !Events.WaitIdle(DeliveryWait) && !_warnedSlow)
        {
            _warnedSlow = true;
            Log.Warning("Ad simulation: the SDK's event handlers are still busy after 10 s; frames go on without them");
        }
    }

    public void Dispose()
    {
        _runtime?.RemoveService(this);
        Events.Dispose();
    }

    private readonly record struct Scheduled(double Due, Action Action, CancellationToken Cancellation);
}

/// <summary>The calls the app made on the simulated SDKs, in order ("ShowBanner", "ShowInterstitial", ...).</summary>
public sealed class AdRequestLog
{
    private readonly List<string> _calls = new();

    public void Add(string call)
    {
        lock (_calls)
        {
            _calls.Add(call);
        }
    }

    public IReadOnlyList<string> Snapshot()
    {
        lock (_calls)
        {
            return _calls.ToArray();
        }
    }

    public int Count
    {
        get
        {
            lock (_calls)
            {
                return _calls.Count;
            }
        }
    }
}
