/*
 * Follows the sound panel through its life: set up with a record, shown, tapped, then hidden or
 * left by the back button. PlayScene supplies the panel and its surroundings, and Run advances
 * time so that tweens and timers reach a known point before an assert. Favourites exist twice, as
 * ids per category in _loveDictionary and as records in the catalog's listLove. Tests that seed
 * the first therefore call SetLoveList before opening a sound. The current category and sound ids
 * are static on PanelPlayController and outlive a panel.
 */
using System.Numerics;
using Engine.Automation;
using Engine.Core;
using Engine.Tweening;
using Zonkbox.Catalog;
using Zonkbox.Playback;

namespace Zonkbox.Tests.Playback;

/// <summary>
/// The scene starts without an open sound, so a test can seed data or note counts before the first
/// opening.
/// </summary>
public class PanelPlayTests : IDisposable
{
    private readonly PlayScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private PanelPlayController Panel => _scene.Panel;

    [Fact]
    public void EveryOpeningIsCountedAndOnlyTheFifthAsksForTheRateDialog()
    {
        var record = PlayScene.Record(1, 1);
        for (int opening = 1; opening <= 6; opening++)
        {
            _scene.Open(record);
            Assert.Equal(opening, _scene.Data._playAmount);
            Assert.Equal(opening, _scene.Events.Count(e => e == "User_Play_Sound"));
            Assert.True(_scene.Data._firstTrigger);
            // The total is still 1 at the sixth opening, so the dialog is requested at the fifth
            // and not again at the next one.
            Assert.Equal(opening >= 5 ? 1 : 0, _scene.Dialogs.Count(d => d == "ShowRatePopup"));
            _scene.Close();
        }
    }

    [Fact]
    public void TheFirstOpeningStartsTheFirstUseTimer()
    {
        Assert.False(_scene.Data._firstTrigger);
        _scene.Open(PlayScene.Record(1, 1));
        Assert.True(_scene.Data._firstTrigger);
        // Slightly more than ten seconds, so the timer has passed its limit when the flag is read.
        _scene.Run(10.1);
        Assert.True(_scene.Data._isOverTenSeconds);
    }

    [Fact]
    public void WhileShownTheMrecReplacesTheBanner()
    {
        // Ad calls made before the opening are skipped by this count. Order matters in both pairs:
        // the old format is hidden before the new one is shown.
        int before = _scene.AdShows.Count;
        _scene.Open(PlayScene.Record(1, 1));
        Assert.Equal(["HideBanner", "ShowMrec"], _scene.AdShows.Skip(before));
        before = _scene.AdShows.Count;
        _scene.Close();
        Assert.False(Panel.panelPlay!.activeSelf);
        Assert.Equal(["HideMrec", "ShowBanner"], _scene.AdShows.Skip(before));
    }

    [Fact]
    public void TogglingAFavouriteTwiceLeavesItsCategoryWithAnEmptyListAndTheHeartHidden()
    {
        _scene.Open(PlayScene.Record(2, 2));
        Panel.ClickLovePanelPlay();
        Assert.True(Panel.IsLoved);
        Assert.True(Panel.heartTouch!.isPlaying);
        Assert.Equal([2], _scene.Data._loveDictionary[2]);
        Assert.Contains(PlayScene.Record(2, 2), _scene.Catalog.listLove);

        Panel.ClickLovePanelPlay();
        Assert.False(Panel.IsLoved);
        // The key must still exist: the indexer would throw if the second tap had removed the
        // whole category.
        Assert.Empty(_scene.Data._loveDictionary[2]);
        Assert.Empty(_scene.Catalog.listLove);
        _scene.Run(0.5);
        Assert.Equal(Vector3.One, Panel.loveButton!.localScale);
    }

    /// <summary>
    /// "-" and "" differ: the first has no key for the category, so the tap must create it. In
    /// "5,2,7,2" sound 2 is present, so the tap removes it, but just the first occurrence: "5,7,2"
    /// remains and still holds the sound once.
    /// </summary>
    [Theory]
    // Category 2's list before the tap ("-": no entry) → after it; the sound is id 2.
    [InlineData("-", "2")]
    [InlineData("", "2")]
    [InlineData("5", "5,2")]
    [InlineData("2", "")]
    [InlineData("5,2,7,2", "5,7,2")]
    public void ALoveTapAppendsTheSoundOnceOrRemovesItsFirstOccurrence(string before, string after)
    {
        // Splitting an empty string gives one empty item, which int.Parse rejects, so "" is turned
        // into an empty list separately.
        static List<int> Ids(string text) => text.Length == 0 ? [] : text.Split(',').Select(int.Parse).ToList();
        if (before != "-")
        {
            _scene.Data._loveDictionary[2] = Ids(before);
            _scene.Catalog.SetLoveList();
        }
        _scene.Open(PlayScene.Record(2, 2));

        Panel.ClickLovePanelPlay();

        Assert.Equal(Ids(after), _scene.Data._loveDictionary[2]);
        // The pulse: up to 1.2 linearly over 0.15 s, then back to 1.
        _scene.Run(0.075);
        // Halfway through the 0.15 s rise the scale is 1 + 0.2 × 0.5 = 1.1; the tolerance of 0.02
        // absorbs frame steps.
        Assert.Equal(1.1f, Panel.loveButton!.localScale.X, 0.02f);
        _scene.Run(0.3);
        Assert.Equal(Vector3.One, Panel.loveButton.localScale);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheHeartShowsExactlyForASoundInTheFavourites(bool favourite, bool heart)
    {
        if (favourite)
        {
            _scene.Data._loveDictionary[1] = [3];
            _scene.Catalog.SetLoveList();
        }
        _scene.Open(PlayScene.Record(1, 3));
        Assert.Equal(heart, Panel.IsLoved);
        // Another sound of the same category is not a favourite.
        _scene.Close();
        _scene.Open(PlayScene.Record(1, 1));
        Assert.False(Panel.IsLoved);
    }

    [Fact]
    public void BackWhileALoopPlaysStopsItAndResetsLoopAndTimer()
    {
        _scene.Open(PlayScene.Record(1, 2));
        _scene.Timer.value = 4;
        _scene.Loop.isOn = true;
        _scene.Zone.Press();
        _scene.Zone.Release();
        // The finger is already up, so it is the loop that keeps the sound going; this is the
        // state that Back has to end.
        Assert.True(_scene.Playing("Horn_2"));
        int clicks = AutoGenerateController.CountClick;

        Panel.ClickBackPanlePlay();

        Assert.Equal(clicks + 1, AutoGenerateController.CountClick);
        Assert.False(_scene.Playing("Horn_2"));
        Assert.False(_scene.Loop.isOn);
        Assert.Equal(0, _scene.Timer.value);
        Assert.False(_scene.Zone.IsTimeCount);
        Assert.False(_scene.Zone.IsAnimating);
        // Twenty more seconds would expose a leftover timer or loop that starts the sound again.
        _scene.Run(20);
        Assert.False(_scene.Playing("Horn_2"));
    }

    [Fact]
    public void ShowPopsTheHeaderFirstThenTheRestAndReranksTheHotList()
    {
        // The waits below rest on these durations: 0.26 s is just past the header's 0.25 s, and
        // 0.56 s in total is past a second phase of the same length.
        Assert.Equal((0.25f, 0.15f, Ease.OutBack, Ease.InBack), (Panel.showDuration, Panel.hideDuration, Panel.showEase, Panel.hideEase));
        var record = PlayScene.Record(1, 1);
        Panel.SetUpPanelPlay(record._nameSound, record._iconSound, record._sound, record);
        // Emptied so that a refilled list proves the re-ranking. It must still be empty after the
        // header's phase and hold five records once the rest has appeared.
        _scene.Catalog.listHot.Clear();
        Panel.ShowPanelPlay();
        Assert.Equal(Vector3.Zero, Panel.volumeHolder!.localScale);

        _scene.Run(0.26);
        Assert.Equal(Vector3.One, Panel.loveButton!.localScale);
        Assert.InRange(Panel.volumeHolder.localScale.X, 0f, 0.6f);
        Assert.Empty(_scene.Catalog.listHot);

        _scene.Run(0.3);
        RectTransform[] parts = [Panel.backButton!, Panel.textPlay!, Panel.timerHolder!, Panel.loopHolder!, Panel.iconSound!, Panel.textTutor!, Panel.volumeHolder];
        Assert.All(parts, p => Assert.Equal(Vector3.One, p.localScale));
        Assert.Equal(5, _scene.Catalog.listHot.Count);
    }

    [Fact]
    public void HideRunsItsCallbackBeforeThePanelGoesAndLeavesEveryPartAtZero()
    {
        _scene.Open(PlayScene.Record(1, 1));
        // Starts as false, so the test also fails if the callback is never run. The 0.2 s wait
        // outlasts the hide duration of 0.15 s.
        bool activeInCallback = false;
        Panel.HidePanelPlay(() => activeInCallback = Panel.panelPlay!.activeSelf);
        _scene.Run(0.2);
        Assert.True(activeInCallback);
        Assert.False(Panel.panelPlay!.activeSelf);
        Assert.Equal(Vector3.Zero, Panel.volumeHolder!.localScale);
    }

    [Fact]
    public void ScriptsFindThePanelsPartsByName()
    {
        _scene.Open(PlayScene.Record(1, 1));
        _scene.Timer.value = 1;
        string[] names = ["panelPlay", "touchZone", "autoToggle", "timerDropdown", "volumeSlider", "loveButton", "backButton", "textPlay", "iconSound", "timer"];
        // These names are what scripts address with "#", so renaming a part in the panel breaks
        // them.
        Assert.All(names, n => Assert.NotNull(TargetResolver.Resolve("#" + n)));
        Assert.NotNull(TargetResolver.Resolve("1:1"));
    }

    /// <summary>
    /// Each row holds a record, the expected category and the expected sound id. The record's type
    /// decides the category and its _idSound the sound: a SoundSnoring with id 7 gives (28, 7). The
    /// null and ForeignRecord rows expect the ids that the test sets beforehand.
    /// </summary>
    public static TheoryData<SoundRecord?, int, int> Records => new()
    {
        { new SoundFartScriptable { _idSound = 3 }, 2, 3 },
        { new SoundSkibidiScriptable { _idSound = 1 }, 11, 1 },
        { new SoundSneezeScriptable { _idSound = 4 }, 13, 4 },
        { new SoundSnoring { _idSound = 7 }, 28, 7 },
        { new SoundWomanSnezze { _idSound = 2 }, 25, 2 },
        { null, 9, 9 },
        { new ForeignRecord { _idSound = 5 }, 9, 9 },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void TheIdsComeFromTheRecordTypeAndAnAbsentOrForeignRecordKeepsThem(SoundRecord? record, int category, int sound)
    {
        // No mapped row expects a 9, so ids that were kept can't be mistaken for ids taken from a
        // record.
        PanelPlayController._idPrank = 9;
        PanelPlayController._idSound = 9;
        Panel.TypePrank(record);
        Assert.Equal((category, sound), (PanelPlayController._idPrank, PanelPlayController._idSound));
    }

    [Fact]
    public void TheLoveButtonLeavesFavouritesAloneForASoundWithoutACatalogRecord()
    {
        // This first opening leaves its ids in the static fields, and a ForeignRecord doesn't
        // replace them. A love tap that relied on the ids alone would then add the earlier sound
        // to the favourites.
        _scene.Open(PlayScene.Record(1, 1));
        _scene.Close();
        Panel.SetUpPanelPlay("Mystery", null, "Horn_1", new ForeignRecord { _idSound = 1 });
        Panel.ShowPanelPlay();
        _scene.Run(0.6);
        Panel.ClickLovePanelPlay();
        Assert.Empty(_scene.Data._loveDictionary);
        Assert.False(Panel.IsLoved);
    }

    /// <summary>
    /// A record type that TypePrank maps to no category, standing for a sound outside the catalog.
    /// </summary>
    public sealed class ForeignRecord : SoundRecord;
}
