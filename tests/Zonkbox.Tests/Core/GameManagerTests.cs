/*
 * Checks GameManager within the running app: ads on resume, the stored ads switch, replacement by
 * a newer manager, the announcement of the player record, and vibration. Each test starts the app
 * through the headless harness and moves it on by frames or virtual time before looking at the
 * result. Two opposite rules for duplicates are covered: a newer GameManager takes over from the
 * older one, while for the other singletons the first stays and the newcomer's object is
 * destroyed.
 */
using Engine.Core;
using Engine.Platform;
using Quorrel;
using Zonkbox.Ads;
using Zonkbox.Analytics;
using Zonkbox.Core;
using Zonkbox.Platform;
using Zonkbox.Playback;
using Zonkbox.TestSupport;

namespace Zonkbox.Tests.Core;

public class GameManagerTests
{
    public static TheoryData<bool, bool> ResumeCases() => new()
    {
        // ads on, resumed while the splash still shows
        { true, false },
        { true, true },
        { false, false },
        { false, true },
    };

    /// <summary>
    /// Sends the app to the background and back, both during the splash and in the main scene. Only
    /// the return may ask for the ad, and only with ads on.
    /// </summary>
    [Theory]
    [MemberData(nameof(ResumeCases))]
    public void ResumingAsksForTheAppOpenAdOnlyWithAdsOn(bool ads, bool duringSplash)
    {
        using var app = new HeadlessHarness().StartApp(ads, new AdNetworks(AdSimulationSettings.Instant()), consent: false);
        if (duringSplash)
        {
            app.Host.RunFor(0.2);
        }
        else
        {
            app.RunToMainScene();
        }
        // Start-up may already have asked, so the checks compare against this number instead of
        // zero.
        int asksBefore = app.Count("ShowOAA");

        app.Host.SendToBackground();
        app.Host.Step();
        Assert.Equal(asksBefore, app.Count("ShowOAA"));
        app.Host.BringToForeground();
        app.Host.Step();

        Assert.Equal(ads ? asksBefore + 1 : asksBefore, app.Count("ShowOAA"));
        // The log line shows that the app asked; this shows whether the request got as far as the
        // ad network.
        Assert.Equal(ads, app.AdRequests.Contains("ShowAppOpen"));
    }

    /// <summary>
    /// The command line wins if given, then the stored number, and with neither ads are on. A
    /// stored 1 with the command line off gives false, and a stored 0 with it on gives true.
    /// </summary>
    [Theory]
    [InlineData(null, null, true)]
    [InlineData(1, null, true)]
    [InlineData(0, null, false)]
    [InlineData(1, false, false)]
    [InlineData(0, true, true)]
    public void TheAdsSwitchIsAStoredSettingTheCommandLineOverrides(int? stored, bool? commandLine, bool expected)
    {
        using var app = new HeadlessHarness();
        // Written before StartApp, because the switch is expected to be settled once the app has
        // started.
        if (stored is int value)
        {
            Engine.Storage.StoredSettings.SetInt(AdsSwitch.SETTING_KEY, value);
        }
        app.StartApp(commandLine, consent: false);

        Assert.Equal(expected, GameManager.Instance!._isShowAds);
    }

    [Fact]
    public void ANewerGameManagerReplacesTheOlderOneAndKeepsItsRecord()
    {
        using var app = new HeadlessHarness().StartApp(consent: false);
        app.RunToMainScene();
        GameManager older = GameManager.Instance!;
        // Marks the older manager's record, so the value found in the newer one can only have been
        // handed over.
        older.userData._playAmount = 5;

        var go = new GameObject("GameManager");
        go.AddComponent<AudioManager>();
        GameManager newer = go.AddComponent<GameManager>();
        app.Host.Step();

        Assert.Same(newer, GameManager.Instance);
        Assert.True(older.gameObject.isDestroyed);
        Assert.Equal(5, newer.userData._playAmount);
        // The replacement must also move to the survivor scene, or the next scene change would
        // take it away.
        Assert.True(newer.gameObject.scene.isSurvivorScene);
    }

    public static TheoryData<string> SingletonKinds() => ["EventManager", "QuorrelManager", "FirebaseManager", "QZ_AdManager"];

    [Theory]
    [MemberData(nameof(SingletonKinds))]
    public void ASecondSingletonDestroysItsOwnObject(string kind)
    {
        using var app = new HeadlessHarness().StartApp(consent: false);
        app.RunToMainScene();
        (Func<Component?> instance, Type type) = kind switch
        {
            "EventManager" => ((Func<Component?>)(() => EventManager.Instance), typeof(EventManager)),
            "QuorrelManager" => (() => QuorrelManager.Instance, typeof(QuorrelManager)),
            "FirebaseManager" => (() => FirebaseManager.Instance, typeof(FirebaseManager)),
            _ => (() => QZ_AdManager.Instance, typeof(QZ_AdManager)),
        };
        // The instance is held as a function, not a value, so the check after the step reads the
        // property anew and would notice a replacement.
        Component first = instance()!;

        var copy = new GameObject("copy");
        copy.AddComponent(type);
        app.Host.Step();

        Assert.Same(first, instance());
        // The whole object must go, not only the extra component, and the error check at the end
        // requires that this happens quietly.
        Assert.True(copy.isDestroyed);
        Assert.False(first.isDestroyed);
        Assert.Empty(app.Lines(Engine.Logging.LogLevel.Error));
    }

    [Fact]
    public void AnnouncingTheRecordLogsOnlyForSubscribersAndReappliesTheQuality()
    {
        using var app = new HeadlessHarness().StartApp(consent: false);
        var go = new GameObject("GameManager");
        // Kept inactive so that the manager does not start as soon as it is added. That leaves
        // time to subscribe before SetActive brings the first announcement.
        go.SetActive(false);
        go.AddComponent<AudioManager>();
        GameManager manager = go.AddComponent<GameManager>();
        int announced = 0;
        manager.OnPlayerDataLoaded += () => announced++;

        go.SetActive(true);
        Assert.Equal((1, 1), (announced, app.Count("Zonkbox: Fire event playerDataLoaded for other objects !!!! ")));

        manager.userData._qualitySettingsIndex = 4;
        // Setting the flag again announces the record a second time, under a different log line,
        // and applies the quality index again: 4 here gives quality level 4 and a target of 144
        // frames per second.
        manager.isPlayerDataLoaded = true;
        Assert.Equal((2, 1), (announced, app.Count("Zonkbox: Fire event current playerDataLoaded !!!")));
        Assert.Equal(4, App.QualityLevel);
        Assert.Equal(144, App.targetFrameRate);
    }

    [Fact]
    public void VibrateSendsOneShortPulseWithinRange()
    {
        using var app = new HeadlessHarness().StartApp(consent: false);
        var pulses = new List<HapticRequest>();
        // A named local function, so the very same handler can be removed in the finally block.
        // The event is static, and a handler left on it would go on receiving pulses from later
        // tests.
        void OnRequest(HapticRequest r) => pulses.Add(r);
        Haptics.Requested += OnRequest;
        try
        {
            GameManager.Instance!.Vibrate(0.5f, 3f);
            // Both values are kept between 0 and 1: the 3 above becomes 1, the -1 here becomes 0,
            // and NaN, which fails every ordinary comparison, must come out as 0 too.
            GameManager.Instance.Vibrate(float.NaN, -1f);
        }
        finally
        {
            Haptics.Requested -= OnRequest;
        }
        Assert.Equal([new(HapticKind.Transient, 0.5f, 1f, 0f), new(HapticKind.Transient, 0f, 0f, 0f)], pulses);
    }
}
