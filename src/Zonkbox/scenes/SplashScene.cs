using Engine.Core;
using Quorrel;

namespace Zonkbox;

/// <summary>The first scene: the managers that live for the whole run, and the splash screen.</summary>
public static class SplashScene
{
    public static void Build(AppConfig config)
    {
        var game = new GameObject("GameManager");
        game.AddComponent<AudioManager>();
        game.AddComponent<GameManager>(g => g._isShowAds = AdsSwitch.Resolve(config.ShowAds));

        var ads = new GameObject("AdManager");
        FirebaseManager analytics = ads.AddComponent<FirebaseManager>(f =>
        {
            f.isDontDestroyOnLoad = true;
            f._interCappingDefault = 15f;
        });
        ads.AddComponent<QZ_AdManager>(a =>
        {
            a.isDontDestroyOnLoad = true;
            a._firebaseManager = analytics;
            a._mediation = Mediation.MaxSDK;
            a._interCappingType = InterCappingType.Custom;
            a._interCappingTime = 30f;
            a.adNetwork = config.AdNetwork;
        });

        var dialogs = new GameObject("QuorrelManager");
        dialogs.AddComponent<QuorrelManager>(q => q.isDontDestroyOnLoad = true);

        var splash = new GameObject("SplashCanvas");
        splash.transform.StretchToParent();
        splash.AddComponent<SplashCanvasController>(s => s.loadingFakeSpeed = 5f);
    }
}
