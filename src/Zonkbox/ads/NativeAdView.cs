using Engine.Core;
using Engine.Logging;
using Engine.Routines;
using Engine.UI;
using Zonkbox.Analytics;
using Zonkbox.Core;
using Zonkbox.Platform;

namespace Zonkbox.Ads;

/// <summary>
/// A view of one native ad: it asks the ad network for an ad each time it becomes active, draws the
/// ad on the frame after it arrives, stays hidden while it has none, and tries again 3 s after a
/// failed load, until it is destroyed or activated again. The network's answers come on its worker
/// thread; the view changes itself only on the main thread.
/// </summary>
public abstract class NativeAdView : Component
{
    /// <summary>Seconds between a failed load and the next request.</summary>
    public const float RETRY_SECONDS = 3f;

    public RawImage? adIcon;
    public RawImage? adChoices;
    public Label? adHeadline;
    public Label? callToAction;
    public Label? adAdvertiser;

    /// <summary>A newly arrived ad waits to be drawn on the next frame.</summary>
    public bool _adIsLoaded;

    private CancellationTokenSource? quitToken;

    /// <summary>The ad the view holds.</summary>
    protected SimulatedNativeAd? HeldAd { get; set; }

    /// <summary>True when the ads switch hides the view and keeps it from asking.</summary>
    protected abstract bool HonoursAdsSwitch { get; }

    /// <summary>True when the steps that take a new ad run under a guard for a missing object.</summary>
    protected abstract bool GuardsLoadSteps { get; }

    /// <summary>True when a re-activation or destruction also cancels a pending hide step.</summary>
    protected abstract bool HideFollowsQuitToken { get; }

    private static bool AdsOn => GameManager.Instance is { _isShowAds: true };

    /// <summary>Shows the view exactly when an ad has arrived for it.</summary>
    public void Init() => gameObject.SetActive(_adIsLoaded);

    protected override void OnEnable()
    {
        if (quitToken != null)
        {
            quitToken.Cancel();
            quitToken.Dispose();
        }
        quitToken = new CancellationTokenSource();
        Request();
    }

    private void Request()
    {
        // With the ads switch off a list tile never shows, so it does not ask either.
        if (HonoursAdsSwitch && !AdsOn)
        {
            return;
        }
        QZ_AdManager.Instance?.AdmobController?.RequestNativeAd(OnNativeLoaded, OnNativeLoadedFail);
    }

    private void OnNativeLoaded(SimulatedNativeAd loaded) => MainThread.Post(() => ApplyLoaded(loaded));

    private void ApplyLoaded(SimulatedNativeAd loaded)
    {
        if (isDestroyed || !GameObject.IsAlive(gameObject))
        {
            return;
        }
        _adIsLoaded = true;
        if (GuardsLoadSteps)
        {
            try
            {
                TakeAd(loaded);
            }
            catch (Exception e) when (e is NullReferenceException or ObjectDisposedException or InvalidOperationException)
            {
                Log.Info(e.Message);
            }
        }
        else
        {
            TakeAd(loaded);
        }
        Log.Info("Native loaded Success: " + (loaded.AdSourceInstanceName ?? ""));
    }

    private void TakeAd(SimulatedNativeAd loaded)
    {
        gameObject.SetActive(true);
        if (HonoursAdsSwitch && !AdsOn)
        {
            gameObject.SetActive(false);
        }
        if (HeldAd != null)
        {
            HeldAd.OnPaidEvent -= RecordImpression;
        }
        HeldAd = loaded;
        HeldAd.OnPaidEvent += RecordImpression;
    }

    protected override bool HasPendingWork => _adIsLoaded;

    protected override void Update()
    {
        SimulatedNativeAd? ad = HeldAd;
        if (!_adIsLoaded || ad == null)
        {
            return;
        }
        _adIsLoaded = false;
        if (adIcon != null) adIcon.texture = ad.GetIconTexture();
        if (adChoices != null) adChoices.texture = ad.GetAdChoicesLogoTexture();
        if (adHeadline != null) adHeadline.text = ad.Headline;
        if (callToAction != null) callToAction.text = ad.CallToAction;
        if (adAdvertiser != null) adAdvertiser.text = ad.Advertiser;
        bool icon = ad.RegisterIconImageGameObject(adIcon?.gameObject);
        ad.RegisterAdChoicesLogoGameObject(adChoices?.gameObject);
        ad.RegisterHeadlineTextGameObject(adHeadline?.gameObject);
        ad.RegisterCallToActionGameObject(callToAction?.gameObject);
        ad.RegisterAdvertiserTextGameObject(adAdvertiser?.gameObject);
        if (!icon)
        {
            Log.Info("Native Ads: register fail");
        }
    }

    private void OnNativeLoadedFail(AdError error)
    {
        _adIsLoaded = false;
        CancellationToken token = quitToken?.Token ?? CancellationToken.None;
        TurnOffObject(HideFollowsQuitToken ? token : CancellationToken.None).Forget("native hide");
        Log.Info("Native loaded fail: " + error.Message);
        ReloadAd(token).Forget("native reload");
    }

    private async Task TurnOffObject(CancellationToken token)
    {
        await MainThread.Switch(token);
        if (HeldAd == null && !isDestroyed && GameObject.IsAlive(gameObject))
        {
            gameObject.SetActive(false);
        }
    }

    private async Task ReloadAd(CancellationToken token)
    {
        await MainThread.Switch(token);
        await EngineTasks.Delay(RETRY_SECONDS, token);
        try
        {
            Request();
        }
        catch (Exception e)
        {
            Log.Info("Reload native error: " + e.Message);
        }
    }

    private static void RecordImpression(AdValue value) => FirebaseManager.SendImpressionSuccessEvent(value);

    protected override void OnDestroy()
    {
        if (quitToken != null)
        {
            quitToken.Cancel();
            quitToken.Dispose();
            quitToken = null;
        }
    }
}
