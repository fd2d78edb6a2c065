/*
 * Builds the start-up scene in code. Build creates the manager objects first, in an order where
 * the analytics component exists before the ad manager that takes a reference to it, and then the
 * splash canvas. The canvas is assembled from SceneKit elements placed by fractions of the canvas,
 * and its moving parts are handed to three components: one for the logo, one for the loading bar
 * and one for the dots. Nothing is animated here; the code sets starting values and references.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Quorrel;
using Zonkbox.Ads;
using Zonkbox.Analytics;
using Zonkbox.Core;
using Zonkbox.Platform;
using Zonkbox.Playback;
using Zonkbox.Shell;
using Zonkbox.UI.Helpers;

namespace Zonkbox.Scenes;

/// <summary>The first scene: the managers that live for the whole run, and the splash screen.</summary>
public static class SplashScene
{
    /// <param name="configureAudio">Fills the audio manager's table before it wakes (the library's entries).</param>
    public static void Build(AppConfig config, Action<AudioManager> configureAudio)
    {
        var game = new GameObject("GameManager");
        game.AddComponent<AudioManager>(configureAudio);
        game.AddComponent<GameManager>(g => g._isShowAds = AdsSwitch.Resolve(config.ShowAds));

        var ads = new GameObject("AdManager");
        // The returned component is kept because the ad manager below takes it as its
        // _firebaseManager, so this call has to stay ahead of that one.
        FirebaseManager analytics = ads.AddComponent<FirebaseManager>(f =>
        {
            f.isDontDestroyOnLoad = true;
            f._interCappingDefault = 15f;
            // A service supplied in the config wins; the default is built when that is null. The
            // backend address is passed as a function, so it is looked up when the function is
            // called and not fixed at this point.
            f.service = config.Analytics ?? new AnalyticsService(new RemoteConfigService(() => ShellSettings.BackendBaseUrl));
        });
        ads.AddComponent<QZ_AdManager>(a =>
        {
            a.isDontDestroyOnLoad = true;
            a._firebaseManager = analytics;
            a._mediation = Mediation.MaxSDK;
            // The remote "inter_ads_capping" decides once analytics has started; 30 s until then.
            a._interCappingType = InterCappingType.Firebase;
            a._interCappingTime = 30f;
            a._maxConfig = new MaxConfigData
            {
                sdkKey = "zonkbox-house-sdk",
                interAdUnitId = "house-interstitial",
                rewardAdUnitId = "house-rewarded",
                bannerAdUnitId = "house-banner",
                appOpenAdUnitId = "house-app-open-max",
                mrecAdUnitId = "house-mrec",
            };
            a._admobConfig = new AdmobConfigData { mrecID = "house-mrec-view", openAppAdID = "house-app-open", nativeAds = "house-native" };
            a.networks = config.AdNetworks;
        });

        var dialogs = new GameObject("QuorrelManager");
        dialogs.AddComponent<QuorrelManager>(q => q.isDontDestroyOnLoad = true);

        BuildSplashCanvas();
    }

    /// <summary>The splash's flat background; the window shows it before the first scene has drawn.</summary>
    public static readonly Color Background = Color.Parse("#FFF3F1");

    private static void BuildSplashCanvas()
    {
        var root = new GameObject("SplashCanvas");
        SceneKit.AddCanvas(root);

        // A flat colour: a full-screen gradient costs several milliseconds on every frame the bar moves.
        SceneKit.Stretched(root, "background").AddComponent<Image>(i =>
        {
            i.color = Background;
            i.raycastTarget = false;
        });

        // The rings and the disc share this anchor, which keeps them concentric. They are created
        // from the largest to the smallest because later siblings draw over earlier ones.
        var logoAnchor = new Vector2(0.5f, 0.62f);
        GameObject outer = Ring(root, "logoWaveOuter", logoAnchor, 600, 10, Color.Parse("#FF6F7D").WithAlpha(0.18f));
        GameObject inner = Ring(root, "logoWaveInner", logoAnchor, 480, 14, Color.Parse("#FF6F7D").WithAlpha(0.32f));
        GameObject disc = SceneKit.Element(root, "logo", logoAnchor, new Vector2(360, 360));
        disc.AddComponent<Image>(i =>
        {
            i.color = Color.Parse("#FF8A80");
            i.gradientColor = Color.Parse("#F25CD0");
            // Half of the 360 side, which turns the square into a circle. Change both together.
            i.cornerRadius = 180;
            i.shadow = new ShadowStyle(new Color(0, 0, 0, 0.15f), new Vector2(0, 10), 20);
            i.raycastTarget = false;
        });
        SceneKit.AddLabel(SceneKit.Stretched(disc, "logoMark"), "Z", 230, Color.white, bold: true);
        root.AddComponent<SplashLogoMotion>(m =>
        {
            m.logo = disc.transform;
            // The order is inner first, then outer, the reverse of the order in which they were
            // created.
            m.waves = [inner.transform, outer.transform];
        });

        SceneKit.AddLabel(SceneKit.Element(root, "title", new Vector2(0.5f, 0.41f), new Vector2(900, 170)),
            "Zonkbox", 136, SceneKit.Ink, bold: true);
        SceneKit.AddLabel(SceneKit.Element(root, "tagline", new Vector2(0.5f, 0.355f), new Vector2(900, 70)),
            "Prank sounds & fake calls", 46, Color.Parse("#8A6F7E"));

        GameObject track = SceneKit.Element(root, "loadingBar", new Vector2(0.5f, 0.2f), new Vector2(720, 52));
        track.AddComponent<Image>(i =>
        {
            i.color = Color.Parse("#F3DDE3");
            // Half of the 52 height, for fully rounded ends; the fill uses the same radius so that
            // its ends match the track.
            i.cornerRadius = 26;
            i.raycastTarget = false;
        });
        Image fill = SceneKit.Stretched(track, "imgLoadingFill").AddComponent<Image>(i =>
        {
            i.color = Color.Parse("#FF8A96");
            i.gradientColor = Color.Parse("#FF5C6E");
            i.cornerRadius = 26;
            // A filled image shows the part given by fillAmount, so the bar starts empty at 0
            // while its rectangle already covers the track.
            i.type = Image.Type.Filled;
            i.fillMethod = Image.FillMethod.Horizontal;
            i.fillOrigin = 0;
            i.fillAmount = 0f;
            i.raycastTarget = false;
        });
        LoadingDots(root);

        root.AddComponent<SplashCanvasController>(s =>
        {
            s.loadingFakeSpeed = 5f;
            s.imgLoadingFill = fill;
        });
    }

    /// <summary>Four dots under the bar that hop in turn while the app loads.</summary>
    private static void LoadingDots(GameObject root)
    {
        // A step of 44 with dots of 22 leaves a gap as wide as a dot. The row hangs 130 below the
        // bar's centre: the bar ends 26 below it and the dots begin at 130 - 11 = 119, which
        // leaves 93 for the hop.
        const float size = 22, step = 44;
        // Low enough under the bar that a hop stays clear of it.
        GameObject row = SceneKit.Element(root, "loadingDots", new Vector2(0.5f, 0.2f), new Vector2(4 * step, size), new Vector2(0, -130));
        var dots = new RectTransform[4];
        for (int i = 0; i < dots.Length; i++)
        {
            // Subtracting 1.5 centres four dots on the row: x is -66, -22, 22 and 66. Another
            // number of dots needs another offset, as well as more fields on DotAnimation.
            GameObject dot = SceneKit.Element(row, "dot" + i, new Vector2(0.5f, 0.5f), new Vector2(size, size), new Vector2((i - 1.5f) * step, 0));
            dot.AddComponent<Image>(d =>
            {
                d.color = Color.Parse("#FF8A96");
                d.cornerRadius = size / 2;
                d.raycastTarget = false;
            });
            dots[i] = dot.transform;
        }
        row.AddComponent<DotAnimation>(d =>
        {
            d.dot = dots[0];
            d.dot1 = dots[1];
            d.dot2 = dots[2];
            d.dot3 = dots[3];
        });
    }

    /// <summary>
    /// Draws an outline without a centre, so the elements behind show through. A radius of half the
    /// diameter makes the square element round.
    /// </summary>
    private static GameObject Ring(GameObject parent, string name, Vector2 anchor, float diameter, float width, Color color)
    {
        GameObject ring = SceneKit.Element(parent, name, anchor, new Vector2(diameter, diameter));
        ring.AddComponent<Image>(i =>
        {
            i.color = color;
            i.cornerRadius = diameter / 2;
            i.fillCenter = false;
            i.outlineWidth = width;
            i.outlineColor = color;
            i.raycastTarget = false;
        });
        return ring;
    }
}
