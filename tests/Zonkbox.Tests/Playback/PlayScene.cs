using Engine.Audio;
using Engine.AudioComponents;
using Engine.Core;
using Engine.Resources;
using Engine.UI;
using Quorrel;
using Zonkbox.Ads;
using Zonkbox.Analytics;
using Zonkbox.Catalog;
using Zonkbox.Core;
using Zonkbox.Platform;
using Zonkbox.Playback;
using Zonkbox.Scenes;
using Zonkbox.Tests.Catalog;
using Zonkbox.Tests.UiHelpers;
using Zonkbox.UI;
using Zonkbox.TestSupport;

namespace Zonkbox.Tests.Playback;

/// <summary>
/// The managers "MainScene" relies on and the play panel on a canvas: game manager with an audio
/// manager (its sounds play on the virtual device, in step with the manual clock), ads (on) and
/// analytics, dialogs, the catalog builder over the small catalog, and a main controller. Records what
/// was asked of ads, dialogs and analytics.
/// </summary>
internal sealed class PlayScene : IDisposable
{
    /// <summary>Audio entries of the small catalog's sounds: one second each.</summary>
    public const double ClipSeconds = 1.0;

    public PlayScene(int width = 1080, int height = 1920, bool render = false)
    {
        Ui = new HeadlessHarness(width, height, render).Start();
        SmallCatalog.Register();
        var game = new GameObject("GameManager");
        Audio = game.AddComponent<AudioManager>(a =>
        {
            a.sounds = [Effect("Horn_1"), Effect("Horn_2"), Effect("Horn_3"), Effect("Fart_1"), Effect("Fart_2")];
        });
        Game = game.AddComponent<GameManager>(g => g._isShowAds = true);
        Game.userData = Data;
        // Its start-up routine would load "MainScene"; this is that scene already.
        Game.enabled = false;

        var ads = new GameObject("AdManager");
        var analytics = ads.AddComponent<FirebaseManager>();
        analytics.EventSent += (name, _) => Events.Add(name);
        AdManager = ads.AddComponent<QZ_AdManager>(a => { a._firebaseManager = analytics; a.networks = Network; });
        var dialogs = new GameObject("QuorrelManager").AddComponent<QuorrelManager>();
        dialogs.DialogRequested += d => Dialogs.Add(d);
        Catalog = new GameObject("AutoGenerateController").AddComponent<AutoGenerateController>();
        Main = new GameObject("MainController").AddComponent<MainController>();

        Canvas = UiFactory.CreateCanvas("MainCanvas");
        Panel = PlayPanelBuilder.Build(Canvas.gameObject);
        Main.panelPlayController = Panel;
        Ui.Host.Step();
        // The game manager cannot find a player file here and says so; that is not the panel's business.
        Ui.ClearLogs();
    }

    public HeadlessHarness Ui { get; }
    public AudioManager Audio { get; }
    public GameManager Game { get; }
    public UserData Data { get; } = new();
    public AdNetworks Network { get; } = new(AdSimulationSettings.NoFill());

    public IReadOnlyList<string> AdShows => HeadlessHarness.ShowsAndHides(Network.Requests.Snapshot());
    public QZ_AdManager AdManager { get; }
    public AutoGenerateController Catalog { get; }
    public MainController Main { get; }
    public Canvas Canvas { get; }
    public PanelPlayController Panel { get; }
    public List<string> Events { get; } = new();
    public List<string> Dialogs { get; } = new();

    public TouchZoneController Zone => Panel.touchZone!;
    public Toggle Loop => Zone.autoToggle!;
    public Dropdown Timer => Zone.timerDropdown!;
    public Slider Volume => Zone.volumeSlider!;

    public static IEnumerable<SoundRecord> Records(int categoryId) =>
        Assets.LoadAll<SoundRecord>(CategoryTable.ById[categoryId - 1].DefaultPath);

    public static SoundRecord Record(int categoryId, int soundId) => Records(categoryId).Single(r => r._idSound == soundId);

    /// <summary>Fills the panel with a record and shows it, then lets the entrance finish.</summary>
    public void Open(SoundRecord record)
    {
        Panel.SetUpPanelPlay(record._nameSound, record._iconSound, record._sound, record);
        Panel.ShowPanelPlay();
        Run(0.6);
    }

    public void Close()
    {
        Panel.HidePanelPlay(null);
        Run(0.3);
    }

    public void Run(double seconds) => Ui.Run(seconds);

    /// <summary>Lets <paramref name="seconds"/> of sound play (the virtual device follows the clock) in fixed-step frames.</summary>
    public void Mix(double seconds) => Ui.Run(seconds, 0.02);

    public AudioSource Source(string entry) => Audio.Find(entry)!.source!;

    public bool Playing(string entry) => Audio.CheckPlaying(entry);

    public bool RingsHidden => new[] { Zone.round!, Zone.round1!, Zone.round2! }.All(r => r.localScale == System.Numerics.Vector3.Zero);

    private static Sound Effect(string clipName) => new()
    {
        name = clipName,
        clip = AudioClip.FromFloat(clipName, Enumerable.Repeat(0.25f, (int)(ClipSeconds * AudioFormat.SampleRate)).ToArray(), 1),
        type = Sound.Type.EFFECT,
    };

    public void Dispose() => Ui.Dispose();
}
