/*
 * Plays the part of an ad network: it loads full-screen, banner and native ads through a shared
 * AdSimulator and reports their life through events. The SDK object creates ads, views and
 * loaders, and hands each the same simulator, which supplies settings, load results, revenue, the
 * presenter and the event queue. Results travel from the simulator's load callback into
 * Events.Raise, so handlers run on the worker thread in the order raised and must hand UI work to
 * ExecuteOnMainThread. Full-screen ads are good for one Show, while a banner view can be loaded,
 * hidden and shown repeatedly.
 */
using Engine.Routines;

namespace Zonkbox.Platform;

/// <summary>
/// Our simulated ad-network SDK: app-open, interstitial, rewarded, banner-view and native ads loaded
/// per request. It starts after a short delay; loads take the configured latency and fill rate; every
/// result and ad event is delivered on its own worker thread, and <see cref="ExecuteOnMainThread"/>
/// hands work to the next frame, as such SDKs offer.
/// </summary>
public sealed class SimulatedAdNetworkSdk : IDisposable
{
    internal const string ADAPTER = "Zonkbox House (native)";

    private readonly AdSimulator _sim;

    internal SimulatedAdNetworkSdk(AdSimulator sim) => _sim = sim;

    internal AdSimulator Simulator => _sim;

    public bool PausesAppOnFullScreen { get; private set; }

    public IReadOnlyList<string> TestDeviceIds { get; private set; } = [];

    public void SetAppPauseOnBackground(bool pause) => PausesAppOnFullScreen = pause;

    /// <summary>
    /// A null list is stored as an empty one, so readers need no null check.
    /// </summary>
    public void SetRequestConfiguration(bool? childDirected, IReadOnlyList<string> testDeviceIds) => TestDeviceIds = testDeviceIds ?? [];

    /// <summary>Starts the SDK; <paramref name="completed"/> runs on the SDK's worker thread.</summary>
    public void Initialize(Action completed)
    {
        _sim.Record("Initialize");
        _sim.Schedule(_sim.Settings.initDelaySeconds, () => _sim.Events.Raise(completed));
    }

    /// <summary>Runs <paramref name="action"/> on the main thread during a following frame.</summary>
    public void ExecuteOnMainThread(Action action) => MainThread.Post(action);

    public void LoadAppOpenAd(string unit, Action<SimulatedFullScreenAd?, AdError?> done) => LoadFullScreen(AdFormat.AppOpen, unit, done);

    public void LoadInterstitialAd(string unit, Action<SimulatedFullScreenAd?, AdError?> done) => LoadFullScreen(AdFormat.Interstitial, unit, done);

    public void LoadRewardedAd(string unit, Action<SimulatedFullScreenAd?, AdError?> done) => LoadFullScreen(AdFormat.Rewarded, unit, done);

    /// <summary>
    /// Shared path of the three full-screen formats. The call is recorded under the format's name,
    /// for example "LoadRewarded", and done receives a null ad when the load failed.
    /// </summary>
    private void LoadFullScreen(AdFormat format, string unit, Action<SimulatedFullScreenAd?, AdError?> done)
    {
        _sim.Record("Load" + format);
        _sim.Load(format, (ad, error) =>
        {
            SimulatedFullScreenAd? loaded = ad != null ? new SimulatedFullScreenAd(_sim, format, unit, ad) : null;
            _sim.Events.Raise(() => done(loaded, error));
        });
    }

    public SimulatedBannerView CreateBannerView(string unit, AdFormat size) => new(_sim, unit, size);

    /// <summary>A new loader for one native request; each loader reports only to its own handlers.</summary>
    public NativeAdLoader CreateNativeAdLoader(string unit) => new(_sim, unit);

    /// <summary>
    /// Disposes the simulator handed to the constructor, which the ads, views and loaders made here
    /// also use.
    /// </summary>
    public void Dispose() => _sim.Dispose();
}

/// <summary>A loaded app-open, interstitial or rewarded ad of the ad network.</summary>
public sealed class SimulatedFullScreenAd
{
    private readonly AdSimulator _sim;
    /// <summary>
    /// Set by the first accepted Show and never cleared; another showing needs a newly loaded ad.
    /// </summary>
    private bool _shown;

    internal SimulatedFullScreenAd(AdSimulator sim, AdFormat format, string unit, HouseCreative creative)
    {
        _sim = sim;
        Format = format;
        AdUnitId = unit;
        Creative = creative;
    }

    public AdFormat Format { get; }
    public string AdUnitId { get; }
    public HouseCreative Creative { get; }
    public bool IsDestroyed { get; private set; }

    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdImpressionRecorded;
    public event Action<AdValue>? OnAdPaid;

    /// <summary>True when any handler is attached to any of the five events.</summary>
    public bool HasHandlers =>
        OnAdFullScreenContentClosed != null || OnAdFullScreenContentFailed != null || OnAdFullScreenContentOpened != null ||
        OnAdImpressionRecorded != null || OnAdPaid != null;

    /// <summary>
    /// Shows without a reward callback; a reward that is earned is then not reported, though the
    /// close event still is.
    /// </summary>
    public void Show() => Show(null);

    /// <summary>Shows the ad once; <paramref name="rewardEarned"/> runs when a rewarded ad grants its reward.</summary>
    public void Show(Action? rewardEarned)
    {
        _sim.Record("Show" + Format);
        // A repeated or late Show is answered through the failure event, not by an exception. It
        // has already been recorded above, so refused calls appear in the record too.
        if (_shown || IsDestroyed)
        {
            _sim.Events.Raise(() => OnAdFullScreenContentFailed?.Invoke(new AdError(-5001, "The ad has already been shown or destroyed")));
            return;
        }
        // Set before the simulated failure is checked, so a failed display uses up the ad as well.
        _shown = true;
        AdFormatSimulation sim = _sim.Settings.For(Format);
        if (sim.failDisplay)
        {
            _sim.Events.Raise(() => OnAdFullScreenContentFailed?.Invoke(new AdError(-5001, "Simulated display failure")));
            return;
        }
        // Show may be called from a worker-thread handler, so the presenter is reached through the
        // main thread.
        MainThread.Post(() =>
        {
            _sim.Presenter.ShowFullScreen(Format, Creative, (float)sim.countdownSeconds, outcome =>
            {
                // The reward is queued ahead of the close event, so a caller that settles the
                // outcome on closing already knows whether the reward was granted.
                if (outcome.RewardEarned && rewardEarned != null)
                {
                    _sim.Events.Raise(rewardEarned);
                }
                _sim.Events.Raise(() => OnAdFullScreenContentClosed?.Invoke());
            });
            // The amount is in millionths of a dollar: revenue of 0.0125 USD becomes 12500.
            var value = new AdValue((long)Math.Round(_sim.RevenueUsd(Format) * 1_000_000), "USD");
            _sim.Events.Raise(() => OnAdFullScreenContentOpened?.Invoke());
            _sim.Events.Raise(() => OnAdImpressionRecorded?.Invoke());
            _sim.Events.Raise(() => OnAdPaid?.Invoke(value));
        });
    }

    /// <summary>
    /// Only blocks a later Show; an ad already on screen is not closed by it.
    /// </summary>
    public void Destroy() => IsDestroyed = true;
}

/// <summary>A banner-shaped view of the ad network (standard banner or medium rectangle).</summary>
public sealed class SimulatedBannerView
{
    private readonly AdSimulator _sim;
    /// <summary>
    /// Null until the first successful load. A failed reload keeps the earlier creative.
    /// </summary>
    private HouseCreative? _creative;
    /// <summary>
    /// Starts true, so a view presents itself as soon as its ad arrives, without a call to Show.
    /// </summary>
    private bool _shown = true;

    internal SimulatedBannerView(AdSimulator sim, string unit, AdFormat size)
    {
        _sim = sim;
        AdUnitId = unit;
        // Any size other than Mrec is treated as a standard banner.
        Size = size == AdFormat.Mrec ? AdFormat.Mrec : AdFormat.Banner;
    }

    public string AdUnitId { get; }
    public AdFormat Size { get; }
    public bool IsDestroyed { get; private set; }

    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;
    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;

    public void LoadAd()
    {
        _sim.Record("Load" + Size + "View");
        _sim.Load(Size, (ad, error) =>
        {
            if (ad == null)
            {
                _sim.Events.Raise(() => OnBannerAdLoadFailed?.Invoke(error!));
                return;
            }
            // Stored even while the view is hidden; Present then does nothing and a later Show
            // displays it. The loaded event is raised first, so it reaches handlers before the
            // impression and payment.
            _creative = ad;
            _sim.Events.Raise(() => OnBannerAdLoaded?.Invoke());
            Present();
        });
    }

    /// <summary>
    /// Before an ad has loaded this only sets the flag, and the load presents the ad when it
    /// completes.
    /// </summary>
    public void Show()
    {
        _shown = true;
        Present();
    }

    public void Hide()
    {
        _shown = false;
        // The presenter is addressed by size, not by view, so a destroyed view must not clear a
        // placement that another view of that size may be using.
        if (!IsDestroyed)
        {
            _sim.Presenter.HidePlacement(Size);
        }
    }

    public void Destroy()
    {
        // Must come before the flag is set, because Hide leaves the placement alone once the view
        // is destroyed.
        Hide();
        IsDestroyed = true;
    }

    /// <summary>
    /// Called after a load and from Show. Each pass that meets the condition raises a new
    /// impression and payment, so hiding and showing again counts twice.
    /// </summary>
    private void Present()
    {
        if (_shown && !IsDestroyed && _creative != null)
        {
            _sim.Presenter.ShowPlacement(Size, _creative, RaiseClick);
            var value = new AdValue((long)Math.Round(_sim.RevenueUsd(Size) * 1_000_000), "USD");
            _sim.Events.Raise(() => OnAdImpressionRecorded?.Invoke());
            _sim.Events.Raise(() => OnAdPaid?.Invoke(value));
        }
    }

    /// <summary>
    /// The three events are raised as one queue item, so no other ad event falls between them. A
    /// handler that throws also keeps the later ones in this item from running.
    /// </summary>
    private void RaiseClick() => _sim.Events.Raise(() =>
    {
        OnAdClicked?.Invoke();
        OnAdFullScreenContentOpened?.Invoke();
        OnAdFullScreenContentClosed?.Invoke();
    });
}

/// <summary>One native-ad request of the ad network.</summary>
public sealed class NativeAdLoader
{
    private readonly AdSimulator _sim;

    internal NativeAdLoader(AdSimulator sim, string unit)
    {
        _sim = sim;
        AdUnitId = unit;
    }

    public string AdUnitId { get; }

    public event Action<SimulatedNativeAd>? OnNativeAdLoaded;
    public event Action<AdError>? OnAdFailedToLoad;

    /// <summary>
    /// Each successful call delivers its own SimulatedNativeAd. Attach handlers before calling,
    /// since a result delivered with none attached is dropped.
    /// </summary>
    public void LoadAd()
    {
        _sim.Record("LoadNative");
        _sim.Load(AdFormat.Native, (ad, error) =>
        {
            if (ad != null)
            {
                var native = new SimulatedNativeAd(_sim, ad);
                _sim.Events.Raise(() => OnNativeAdLoaded?.Invoke(native));
            }
            else
            {
                _sim.Events.Raise(() => OnAdFailedToLoad?.Invoke(error!));
            }
        });
    }
}
