using Engine.Logging;
using Engine.Platform;
using Engine.Resources;
using Engine.Scenes;
using Quorrel;
using Zonkbox.Core;
using Zonkbox.Platform;
using Zonkbox.Core.Persistence;
using Zonkbox.Scenes;

namespace Zonkbox;

/// <summary>
/// Everything a run needs before its first scene: the save and settings code pointed at the data
/// folder and the log, the shipped assets, the catalog's registrations, and the two scenes.
/// Called once per engine run, after the engine has started and before the splash scene loads.
/// </summary>
public static class AppSetup
{
    private static readonly List<PreloadJob> s_mainScenePreload = new();

    /// <summary>Background work "MainScene" waits for while the splash shows (the catalog adds its own).</summary>
    public static IList<PreloadJob> MainScenePreload => s_mainScenePreload;

    public static void Configure(AppConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        s_mainScenePreload.Clear();
        ShellSettings.BackendOverride = config.BackendUrl;
        NotificationSetup.Configure(config);
        // A new run starts the fake call where a fresh process would.
        Zonkbox.FakeCall.PanelFakeCallController.ResetRunState();
        WirePersistence();
        // What the app reports goes to the data folder's event store (read back with --events).
        // An unwritable data folder is reported once already; then events are only logged.
        EventStore.Current = App.IsDataPathWritable ? new EventStore(App.DataPath) : null;
        RegisterAssets();
        // The catalog's records, and the sound library that "MainScene" waits for behind the splash.
        CatalogSetup.RegisterAssets();
        s_mainScenePreload.Add(CatalogSetup.LibraryPreloadJob);
        RegisterScenes(config);
    }

    private static void WirePersistence()
    {
        var log = new DelegatePersistenceLog(Log.Info, Log.Warning, Log.Error);
        SaveSystem.Configure(App.DataPath, log);
        GameUtils.ConfigureSettings(App.DataPath, log, () => Assets.Load<MirvGameConfigSO>(MirvGameConfigSO.RESOURCE_PATH));
    }

    private static void RegisterAssets()
    {
        // One registered before (a test's own settings asset) is kept.
        if (!Assets.Exists(MirvGameConfigSO.RESOURCE_PATH))
        {
            Assets.Register(MirvGameConfigSO.RESOURCE_PATH, new MirvGameConfigSO
            {
                notificationTitle = "Zonkbox misses you!",
                notificationDesc = "Your prank sounds are waiting. Come back for a laugh!",
                isInternetConnectionRequired = false,
            });
        }
        DialogTemplate.Register();
    }

    private static void RegisterScenes(AppConfig config)
    {
        SceneLoader.Register(SceneNames.SPLASH, () => SplashScene.Build(config, CatalogSetup.ConfigureAudioManager));
        SceneLoader.Register(SceneNames.MAIN, MainScene.Build, s_mainScenePreload.ToArray());
    }
}
