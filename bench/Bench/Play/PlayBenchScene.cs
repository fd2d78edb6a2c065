using Engine.Audio;
using Engine.Core;
using Engine.Resources;
using Engine.UI;
using Quorrel;
using Zonkbox;
using Zonkbox.Ads;
using Zonkbox.Platform;
using Zonkbox.Analytics;
using Zonkbox.Catalog;
using Zonkbox.Core;
using Zonkbox.Playback;
using Zonkbox.Scenes;
using Zonkbox.UI;
using Zonkbox.UI.Helpers;

namespace Bench.Play;

/// <summary>
/// The app's managers with a play panel on a canvas, as "MainScene" holds them: game manager with its
/// audio manager, ads and analytics, dialogs, catalog builder, main controller. The sound on the
/// panel is the first air horn of the catalog, played from a tone clip so no library render is needed.
/// Sounds go to the engine's audio system (the virtual device headless, SDL on the desktop).
/// </summary>
internal static class PlayBenchScene
{
    public const string ToneEntry = "Bench_Tone";

    /// <param name="ads">Shows the banner and, with the panel, the MREC (house ads that load at once).</param>
    public static PanelPlayController Build(double toneSeconds = 0.4, bool ads = false)
    {
        CatalogSetup.RegisterAssets();
        var game = new GameObject("GameManager");
        game.AddComponent<AudioManager>(a =>
        {
            a.sounds = [new Sound { name = ToneEntry, clip = AudioClip.FromFloat("Bench Tone", Tone(toneSeconds), 1), type = Sound.Type.EFFECT }];
        });
        var gm = game.AddComponent<GameManager>(g => g._isShowAds = ads);
        gm.userData ??= new UserData();
        // The start-up routine would go on to load "MainScene"; the bench is that scene already.
        gm.enabled = false;

        var adManager = new GameObject("AdManager");
        var analytics = adManager.AddComponent<FirebaseManager>();
        QZ_AdManager manager = adManager.AddComponent<QZ_AdManager>(a =>
        {
            a._firebaseManager = analytics;
            a.networks = new AdNetworks(AdSimulationSettings.Instant());
        });
        new GameObject("QuorrelManager").AddComponent<QuorrelManager>();
        new GameObject("AutoGenerateController").AddComponent<AutoGenerateController>();
        _ = manager;
        var main = new GameObject("MainController").AddComponent<MainController>();

        var canvas = UiFactory.CreateCanvas("MainCanvas");
        canvas.gameObject.AddComponent<ScaleScreenController>();
        var panel = PlayPanelBuilder.Build(canvas.gameObject);
        main.panelPlayController = panel;

        var record = Assets.LoadAll<SoundRecord>(CategoryTable.ById[0].DefaultPath).First();
        panel.SetUpPanelPlay(record._nameSound, record._iconSound, ToneEntry, record);
        return panel;
    }

    private static float[] Tone(double seconds)
    {
        var s = new float[(int)(seconds * AudioFormat.SampleRate)];
        for (int i = 0; i < s.Length; i++) s[i] = 0.4f * MathF.Sin(2 * MathF.PI * 660 * i / AudioFormat.SampleRate);
        return s;
    }
}
