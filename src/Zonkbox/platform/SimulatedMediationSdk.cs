/*
 * Simulates ad mediation on top of an AdSimulator, which supplies the settings, delays, load
 * results, event delivery and presenter. A full-screen ad is loaded into a slot in _ready, and
 * showing it empties that slot. Banners and MRECs are placements that load themselves and are
 * drawn while they are both wanted and filled. Both paths key their state by format and unit and
 * guard it with _gate, and events are raised outside that lock. A caller subscribes, starts the
 * SDK, then loads before showing, or creates a placement before showing or hiding it.
 */
using Engine.Logging;
using Engine.Routines;

namespace Zonkbox.Platform;

/// <summary>What the mediation network reports once it has started.</summary>
public sealed record SdkConfiguration(string CountryCode);

/// <summary>
/// Our simulated mediation SDK: interstitial, rewarded, banner and MREC ads per ad unit. It starts
/// after a short delay, loads with the configured latency and fill rate, shows its ads through the
/// presenter and delivers every event on its own worker thread.
/// </summary>
public sealed class SimulatedMediationSdk : IDisposable
{
    public const string NETWORK = "Zonkbox House";
    private const double PlacementRetrySeconds = 10;

    /// <summary>
    /// Owned by this object: Dispose goes straight through to it, so a simulator shared with other
    /// code ends together with the SDK.
    /// </summary>
    private readonly AdSimulator _sim;
    /// <summary>
    /// Guards _ready, _placements, the fields of each Placement, and _starting. It is released
    /// before events are raised or the presenter is called.
    /// </summary>
    private readonly object _gate = new();
    /// <summary>
    /// Holds one creative per key: a second load before a show replaces the first, and a show
    /// removes it.
    /// </summary>
    private readonly Dictionary<string, HouseCreative> _ready = new();
    /// <summary>
    /// Entries are added by CreatePlacement and never removed, which is why LoadPlacement and
    /// Present may index by key without a check.
    /// </summary>
    private readonly Dictionary<string, Placement> _placements = new();
    private readonly string _countryCode;
    /// <summary>
    /// Volatile because the scheduled callback sets it while other threads read it without the
    /// lock.
    /// </summary>
    private volatile bool _initialised;
    /// <summary>
    /// Set by the first InitializeSdk and never reset, so later calls return at once, even while
    /// the start-up delay is still running.
    /// </summary>
    private bool _starting;

    internal SimulatedMediationSdk(AdSimulator sim, string countryCode = "US")
    {
        _sim = sim;
        _countryCode = countryCode;
    }

    public string SdkKey { get; private set; } = "";

    public bool IsInitialized => _initialised;

    public SdkConfiguration Configuration => new(_countryCode);

    public event Action<SdkConfiguration>? OnSdkInitialized;
    public event Action<AdFormat, string, AdInfo>? OnAdLoaded;
    public event Action<AdFormat, string, AdError>? OnAdLoadFailed;
    public event Action<AdFormat, string, AdInfo>? OnAdDisplayed;
    public event Action<AdFormat, string, AdError, AdInfo>? OnAdDisplayFailed;
    public event Action<AdFormat, string, AdInfo>? OnAdClicked;
    public event Action<AdFormat, string, AdInfo>? OnAdHidden;
    public event Action<AdFormat, string, AdInfo>? OnAdRevenuePaid;
    public event Action<string, AdInfo>? OnRewardReceived;
    public event Action<AdFormat, string, AdInfo>? OnAdExpanded;
    public event Action<AdFormat, string, AdInfo>? OnAdCollapsed;

    public void SetSdkKey(string key) => SdkKey = key ?? "";

    /// <summary>Starts the SDK once; <see cref="OnSdkInitialized"/> follows on the worker thread after the start-up delay.</summary>
    public void InitializeSdk()
    {
        // Test and set share one lock, so two simultaneous callers cannot both schedule a start.
        lock (_gate)
        {
            if (_starting)
            {
                return;
            }
            _starting = true;
        }
        _sim.Record("InitializeSdk");
        // The flag is set before the event is raised, so a handler that reads IsInitialized
        // already gets true.
        _sim.Schedule(_sim.Settings.initDelaySeconds, () =>
        {
            _initialised = true;
            _sim.Events.Raise(() => OnSdkInitialized?.Invoke(Configuration));
        });
    }

    public void LoadInterstitial(string unit) => LoadFullScreen(AdFormat.Interstitial, unit);

    public void LoadRewardedAd(string unit) => LoadFullScreen(AdFormat.Rewarded, unit);

    public void LoadAppOpenAd(string unit) => LoadFullScreen(AdFormat.AppOpen, unit);

    public bool IsAppOpenAdReady(string unit) => IsReady(AdFormat.AppOpen, unit);

    public void ShowAppOpenAd(string unit) => ShowFullScreen(AdFormat.AppOpen, unit);

    public bool IsInterstitialReady(string unit) => IsReady(AdFormat.Interstitial, unit);

    public bool IsRewardedAdReady(string unit) => IsReady(AdFormat.Rewarded, unit);

    public void ShowInterstitial(string unit) => ShowFullScreen(AdFormat.Interstitial, unit);

    public void ShowRewardedAd(string unit) => ShowFullScreen(AdFormat.Rewarded, unit);

    /// <summary>
    /// Unit "abc" as an interstitial gives "Interstitial/abc", so the same unit under two formats
    /// keeps separate state.
    /// </summary>
    private static string Key(AdFormat format, string unit) => format + "/" + unit;

    private static string Waterfall(AdFormat format) => $"Waterfall[{format}] {NETWORK}";

    /// <summary>
    /// Revenue stays 0 unless the caller passes an amount, as the impression paths do. A format
    /// without its own arm is labelled "BANNER".
    /// </summary>
    private static AdInfo Info(AdFormat format, string unit, double revenue = 0) =>
        new(unit, format switch
        {
            AdFormat.Interstitial => "INTER",
            AdFormat.Rewarded => "REWARDED",
            AdFormat.Mrec => "MREC",
            AdFormat.AppOpen => "APPOPEN",
            _ => "BANNER",
        }, NETWORK, revenue, Waterfall(format));

    private void LoadFullScreen(AdFormat format, string unit)
    {
        _sim.Record("Load" + format);
        // An early load is only warned about; the request still goes on to the simulator.
        if (!_initialised)
        {
            Log.Warning($"Mediation: {format} load before the SDK has started");
        }
        _sim.Load(format, (ad, error) =>
        {
            if (ad != null)
            {
                // Stored before OnAdLoaded is raised, so a handler can show the ad straight away.
                lock (_gate)
                {
                    _ready[Key(format, unit)] = ad;
                }
                _sim.Events.Raise(() => OnAdLoaded?.Invoke(format, unit, Info(format, unit)));
            }
            else
            {
                // Relies on the simulator giving an error whenever it gives no ad. The copy adds
                // the waterfall text and leaves the simulator's own error unchanged.
                AdError e = error! with { WaterfallDescription = Waterfall(format) };
                _sim.Events.Raise(() => OnAdLoadFailed?.Invoke(format, unit, e));
            }
        });
    }

    private bool IsReady(AdFormat format, string unit)
    {
        lock (_gate)
        {
            return _ready.ContainsKey(Key(format, unit));
        }
    }

    private void ShowFullScreen(AdFormat format, string unit)
    {
        HouseCreative? creative;
        lock (_gate)
        {
            // Finding and taking the creative is one step, so two shows cannot get the same one.
            // The slot is empty from here on, even if the display then fails, and the unit must be
            // loaded again.
            if (_ready.Remove(Key(format, unit), out HouseCreative? c))
            {
                creative = c;
            }
            else
            {
                creative = null;
            }
        }
        // Ends with a warning alone: no event is raised and no show is recorded.
        if (creative == null)
        {
            Log.Warning($"Mediation: show {format} with nothing loaded");
            return;
        }
        _sim.Record("Show" + format);
        AdFormatSimulation sim = _sim.Settings.For(format);
        if (sim.failDisplay)
        {
            var error = new AdError(-5001, "Ad failed to display", "display failed", 5, "Default Waterfall", Waterfall(format), "[]");
            _sim.Events.Raise(() => OnAdDisplayFailed?.Invoke(format, unit, error, Info(format, unit)));
            return;
        }
        MainThread.Post(() =>
        {
            // The outcome callback raises click, then reward, then hidden, so code that resumes on
            // OnAdHidden comes after the other results of the same ad.
            _sim.Presenter.ShowFullScreen(format, creative, (float)sim.countdownSeconds, outcome =>
            {
                AdInfo info = Info(format, unit);
                if (outcome.Clicked)
                {
                    _sim.Events.Raise(() => OnAdClicked?.Invoke(format, unit, info));
                }
                // The format is checked too, so an earned flag on any other full-screen format
                // gives no reward.
                if (format == AdFormat.Rewarded && outcome.RewardEarned)
                {
                    _sim.Events.Raise(() => OnRewardReceived?.Invoke(unit, info));
                }
                _sim.Events.Raise(() => OnAdHidden?.Invoke(format, unit, info));
            });
            // The revenue is asked for once and shared, so the displayed and paid events report
            // the same amount.
            AdInfo shown = Info(format, unit, _sim.RevenueUsd(format));
            _sim.Events.Raise(() => OnAdDisplayed?.Invoke(format, unit, shown));
            _sim.Events.Raise(() => OnAdRevenuePaid?.Invoke(format, unit, shown));
        });
    }

    // Banner and MREC: created once, loaded by the SDK itself (and reloaded after a failure), drawn
    // while shown and loaded; each time one comes on screen it counts an impression.
    private sealed class Placement
    {
        /// <summary>
        /// Null until a load succeeds; a placement shown before that stays undrawn until
        /// LoadPlacement fills it and calls Present.
        /// </summary>
        public HouseCreative? Creative;
        /// <summary>
        /// What the app last asked for, whether or not there is a creative to draw.
        /// </summary>
        public bool Shown;
        /// <summary>
        /// The result of the last Present. Comparing against it keeps a repeated show from counting
        /// a second impression.
        /// </summary>
        public bool OnScreen;
    }

    public void CreateBanner(string unit) => CreatePlacement(AdFormat.Banner, unit);

    public void SetBannerBackgroundColor(string unit, string colorHex) { }

    public void ShowBanner(string unit) => SetShown(AdFormat.Banner, unit, true);

    public void HideBanner(string unit) => SetShown(AdFormat.Banner, unit, false);

    public void CreateMRec(string unit) => CreatePlacement(AdFormat.Mrec, unit);

    public void ShowMRec(string unit) => SetShown(AdFormat.Mrec, unit, true);

    public void HideMRec(string unit) => SetShown(AdFormat.Mrec, unit, false);

    /// <summary>The MREC's place is decided by the window layout; the position is only noted.</summary>
    public void UpdateMRecPosition(string unit, float x, float y) => Log.Info($"Mediation: MREC position {x}, {y} noted");

    private void CreatePlacement(AdFormat format, string unit)
    {
        // The entry is added under the lock before loading starts, so a repeated create neither
        // records a request nor starts a second load loop.
        lock (_gate)
        {
            if (_placements.ContainsKey(Key(format, unit)))
            {
                return;
            }
            _placements[Key(format, unit)] = new Placement();
        }
        _sim.Record("Create" + format);
        LoadPlacement(format, unit);
    }

    private void LoadPlacement(AdFormat format, string unit)
    {
        _sim.Load(format, (ad, error) =>
        {
            if (ad == null)
            {
                _sim.Events.Raise(() => OnAdLoadFailed?.Invoke(format, unit, error!));
                // Each failure raises its event and plans another try 10 seconds later, without
                // limit. The first success ends the loop, and nothing here reloads the placement
                // afterwards.
                _sim.Schedule(PlacementRetrySeconds, () => LoadPlacement(format, unit));
                return;
            }
            lock (_gate)
            {
                _placements[Key(format, unit)].Creative = ad;
            }
            _sim.Events.Raise(() => OnAdLoaded?.Invoke(format, unit, Info(format, unit)));
            // Draws the ad now if the app asked for it while it was still loading; otherwise this
            // changes nothing on screen.
            Present(format, unit);
        });
    }

    private void SetShown(AdFormat format, string unit, bool shown)
    {
        _sim.Record((shown ? "Show" : "Hide") + format);
        lock (_gate)
        {
            if (!_placements.TryGetValue(Key(format, unit), out Placement? p))
            {
                Log.Warning($"Mediation: {format} {unit} was never created");
                return;
            }
            p.Shown = shown;
        }
        // On the main thread the change is drawn before this returns; from elsewhere it is posted.
        // Present reads the state when it runs, so a show and a hide that both precede it draw
        // nothing and earn nothing.
        if (MainThread.IsCurrent)
        {
            Present(format, unit);
        }
        else
        {
            MainThread.Post(() => Present(format, unit));
        }
    }

    /// <summary>Main thread: brings the drawn view in line with the placement's state.</summary>
    private void Present(AdFormat format, string unit)
    {
        HouseCreative? creative;
        bool show, wasOnScreen;
        lock (_gate)
        {
            // The new state is worked out and stored under one lock, and only a change is acted
            // on. Shown without a creative: false after false, nothing happens. Creative arrives:
            // true after false, drawn and paid once. Shown again: true after true, nothing.
            // Hidden: false after true, removed.
            Placement p = _placements[Key(format, unit)];
            creative = p.Creative;
            show = p.Shown && creative != null;
            wasOnScreen = p.OnScreen;
            p.OnScreen = show;
        }
        if (show && !wasOnScreen)
        {
            _sim.Presenter.ShowPlacement(format, creative!, () => ReportPlacementClick(format, unit));
            // Coming on screen is reported through the paid event alone; OnAdDisplayed belongs to
            // full-screen ads.
            AdInfo info = Info(format, unit, _sim.RevenueUsd(format));
            _sim.Events.Raise(() => OnAdRevenuePaid?.Invoke(format, unit, info));
        }
        else if (!show && wasOnScreen)
        {
            _sim.Presenter.HidePlacement(format);
        }
    }

    /// <summary>A tap on a banner or MREC: counted as a click; nothing opens outside the app.</summary>
    private void ReportPlacementClick(AdFormat format, string unit)
    {
        // Expanded and collapsed are raised as a pair right after the click, so a handler that
        // pauses on one and resumes on the other ends up balanced.
        AdInfo info = Info(format, unit);
        _sim.Events.Raise(() => OnAdClicked?.Invoke(format, unit, info));
        _sim.Events.Raise(() => OnAdExpanded?.Invoke(format, unit, info));
        _sim.Events.Raise(() => OnAdCollapsed?.Invoke(format, unit, info));
    }

    public void Dispose() => _sim.Dispose();
}
