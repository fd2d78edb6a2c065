using Engine.Core;
using Engine.Logging;
using Engine.Routines;
using Engine.UI;
using Zonkbox.Analytics;
using Zonkbox.Core;
using Zonkbox.Platform;

namespace Zonkbox.Ads;

/// <summary>
/// The native ad view inside the list tiles: it asks the ad network for an ad each time it becomes
/// active, draws the ad on the frame after it arrives, stays hidden while it has none, and tries
/// again 3 s after a failed load, until it is destroyed or activated again. The network's answers
/// come on its worker thread; the view changes itself only on the main thread.
/// </summary>
public class VandryNativeAdController : Component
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

    public SimulatedNativeAd? ad;

    private CancellationTokenSource? quitToken;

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
        // With the ads switch off a tile never shows, so it does not ask either.
        if (GameManager.Instance is not { _isShowAds: true })
        {
            return;
        }
        QZ_AdManager.Instance?.AdmobController?.RequestNativeAd(OnNativeLoaded, OnNativeLoadedFail);
    }

    // The network's worker thread: the view is touched only after the hop to the main thread.
    private void OnNativeLoaded(SimulatedNativeAd loaded) => MainThread.Post(() => ApplyLoaded(loaded));

    private void ApplyLoaded(SimulatedNativeAd loaded)
    {
        if (isDestroyed || !GameObject.IsAlive(gameObject))
        {
            return;
        }
        _adIsLoaded = true;
        gameObject.SetActive(true);
        if (GameManager.Instance is not { _isShowAds: true })
        {
            gameObject.SetActive(false);
        }
        if (ad != null)
        {
            ad.OnPaidEvent -= RecordImpression;
        }
        ad = loaded;
        ad.OnPaidEvent += RecordImpression;
        Log.Info("Native loaded Success: " + (loaded.AdSourceInstanceName ?? ""));
    }

    protected override bool HasPendingWork => _adIsLoaded;

    protected override void Update()
    {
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
        TurnOffObject().Forget("native hide");
        Log.Info("Native loaded fail: " + error.Message);
        ReloadAd(token).Forget("native reload");
    }

    private async Task TurnOffObject()
    {
        await MainThread.Switch();
        if (ad == null && !isDestroyed && GameObject.IsAlive(gameObject))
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
