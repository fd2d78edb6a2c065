/*
 * Drives the touch zone of the play panel in a headless scene, with record 2 of category 1 already
 * open; its sound is the one-second clip Horn_2. Tests put in presses, keys, and toggle, timer and
 * slider values, then move the clock with Run or, when the position in the sound matters, with
 * Mix. They read the result from the audio source and from the zone's own state: rings, icon,
 * countdown and texts. A press acts at once, so many checks follow it with no time in between.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Zonkbox.Playback;

namespace Zonkbox.Tests.Playback;

/// <summary>
/// xUnit builds a new instance for each test case, so no loop setting, countdown or playing sound
/// carries over from one case to the next.
/// </summary>
public class TouchZoneTests : IDisposable
{
    private readonly PlayScene _scene = new();

    /// <summary>
    /// Open lets 0.6 s pass for the entrance, so a test's first press meets a panel that is already
    /// in place.
    /// </summary>
    public TouchZoneTests() => _scene.Open(PlayScene.Record(1, 2));

    public void Dispose() => _scene.Dispose();

    private TouchZoneController Zone => _scene.Zone;

    /// <summary>
    /// The press does the work and the release ends the gesture. There is no Run between them, so
    /// the times in the tests count from the press.
    /// </summary>
    private void Tap()
    {
        _scene.Ui.Press(Zone.gameObject);
        _scene.Ui.Release(Zone.gameObject);
    }

    [Fact]
    public void WithLoopOffEveryPressRestartsTheSoundAndItsEndStopsTheAnimations()
    {
        _scene.Ui.Press(Zone.gameObject);
        Assert.True(_scene.Playing("Horn_2"));
        Assert.True(Zone.IsAnimating);
        _scene.Mix(0.5);

        // This press comes half a second into the clip. Without a restart the position after the
        // next 0.1 s would be about 0.6, outside the range checked below.
        _scene.Ui.Press(Zone.gameObject);
        _scene.Mix(0.1);
        Assert.InRange(_scene.Source("Horn_2").time, 0.05, 0.2);

        // Releasing changes nothing: the one-shot runs to its end.
        _scene.Ui.Release(Zone.gameObject);
        Assert.True(_scene.Playing("Horn_2"));
        Assert.False(_scene.Source("Horn_2").loop);
        Assert.Equal(0f, Zone.textTutor!.localScale.X, 3);

        // 0.1 s has played since the second press, so 1.0 s more passes the end of the one-second
        // clip. The end itself has to put the rings and the icon back, as nothing is pressed here.
        _scene.Mix(1.0);
        Assert.False(_scene.Playing("Horn_2"));
        Assert.False(Zone.IsAnimating);
        Assert.True(_scene.RingsHidden);
        Assert.Equal(Vector3.One, Zone.iconSound!.localScale);
    }

    [Fact]
    public void WithLoopOnPressesAlternateBetweenALoopWithRingsAndSilence()
    {
        _scene.Loop.isOn = true;
        Tap();
        _scene.Run(0.6);
        Assert.True(_scene.Source("Horn_2").loop);
        Assert.True(Zone.IsAnimating);
        Assert.False(_scene.RingsHidden);
        // 2.5 s is more than two lengths of the clip, so only a loop can still be playing.
        _scene.Mix(2.5);
        Assert.True(_scene.Playing("Horn_2"));

        Tap();
        Assert.False(_scene.Playing("Horn_2"));
        Assert.False(Zone.IsAnimating);
        Assert.True(_scene.RingsHidden);
    }

    /// <summary>
    /// The rows fit rings that grow by 1.5 a second, start again from zero after one second, and
    /// each begin half a second after the one before. At 1.25 s round is 0.25 s into its second
    /// pass (0.375), round1 is 0.75 s into its first (1.125) and round2 0.25 s (0.375).
    /// </summary>
    [Theory]
    // Seconds since the press → horizontal scale of round, round1, round2 and the icon.
    [InlineData(0.25, 0.375, 0.0, 0.0, 0.869)]
    [InlineData(0.75, 1.125, 0.375, 0.0, 0.993)]
    [InlineData(1.25, 0.375, 1.125, 0.375, 0.876)]
    public void RingsGrowInTurnAndFadeAsTheyGrowWhileTheIconBouncesFromASquash(
        double seconds, float ring, float ring1, float ring2, float icon)
    {
        _scene.Loop.isOn = true;
        Tap();
        // The squash is there right after the tap: half the width, before any Run.
        Assert.Equal(0.5f, Zone.iconSound!.localScale.X, 0.02f);
        _scene.Run(seconds);

        (RectTransform Ring, float Scale)[] expected = [(Zone.round!, ring), (Zone.round1!, ring1), (Zone.round2!, ring2)];
        foreach (var (r, scale) in expected)
        {
            Assert.Equal(scale, r.localScale.X, 0.04f);
            if (scale > 0)
            {
                // The alpha falls in step with the scale: 0.75 at 0.375 and 0.25 at 1.125. It is
                // worked out from the ring's actual scale, which allows a much tighter tolerance
                // than the scale itself has.
                Assert.Equal((1.5f - r.localScale.X) / 1.5f, r.gameObject.GetComponent<FadeGroup>()!.alpha, 0.001f);
            }
        }
        Assert.Equal(icon, Zone.iconSound.localScale.X, 0.06f);
        Assert.Equal(1f, Zone.iconSound.localScale.Y);
    }

    [Theory]
    [InlineData(true, "loop off")]
    [InlineData(true, "timer 3")]
    [InlineData(false, "loop on")]
    [InlineData(false, "timer 1")]
    [InlineData(false, "timer 0 after 2")]
    public void ChangingTheLoopOrTheTimerStopsWhatPlays(bool looping, string change)
    {
        // The timer has to leave 0 first, so that setting it to 0 later is a real change that
        // cancels a running countdown.
        if (change == "timer 0 after 2")
        {
            _scene.Timer.value = 2;
        }
        // The toggle is set before the tap because changing it afterwards would stop the sound
        // under test.
        _scene.Loop.isOn = looping;
        Tap();
        Assert.True(_scene.Playing("Horn_2"));

        switch (change)
        {
            case "loop off": _scene.Loop.isOn = false; break;
            case "loop on": _scene.Loop.isOn = true; break;
            case "timer 3": _scene.Timer.value = 3; break;
            case "timer 1": _scene.Timer.value = 1; break;
            default: _scene.Timer.value = 0; break;
        }

        Assert.False(_scene.Playing("Horn_2"));
        Assert.False(Zone.IsAnimating);
        // IsAuto is false even in the "loop on" case, where the toggle is on, so it does not
        // simply mirror the toggle.
        Assert.False(Zone.IsAuto);
        // Choosing timer 1 or 3 stops the sound but leaves a new countdown running, with its text
        // and hint on show. The other changes leave no countdown.
        bool counting = change.StartsWith("timer ") && change != "timer 0 after 2";
        Assert.Equal(counting, Zone.timer!.gameObject.activeSelf);
        Assert.Equal(counting ? TouchZoneController.COUNTDOWN_HINT : "", Zone.textTimer!.text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFifteenSecondCountdownEndsInAOneShotOrALoop(bool loop)
    {
        _scene.Loop.isOn = loop;
        _scene.Timer.value = 1;
        Assert.Equal("00:15", Zone.timer!.text);
        Assert.Equal("倒计时结束播放声音", Zone.textTimer!.text);

        // 0.1 s of the 15 is left, which rounds up to 00:01. The next 0.2 s carries the countdown
        // past zero and starts the sound.
        _scene.Run(14.9);
        Assert.False(_scene.Playing("Horn_2"));
        Assert.Equal("00:01", Zone.timer.text);

        _scene.Run(0.2);
        Assert.True(_scene.Playing("Horn_2"));
        Assert.Equal(loop, _scene.Source("Horn_2").loop);
        // A timed one-shot plays without the rings; a timed loop has them.
        Assert.Equal(loop, Zone.IsAnimating);
        // Running out sets the dropdown back to 0, so a countdown fires once and has to be chosen
        // again.
        Assert.Equal(0, _scene.Timer.value);
        Assert.False(Zone.timer.gameObject.activeSelf);
        Assert.Equal("", Zone.textTimer.text);
    }

    [Theory]
    // Timer option after 7 s were set → countdown set, seconds left, the countdown text.
    [InlineData(0, false, 7f, "00:07")]
    [InlineData(1, true, 15f, "00:15")]
    [InlineData(2, true, 30f, "00:30")]
    [InlineData(3, true, 60f, "01:00")]
    [InlineData(4, true, 120f, "02:00")]
    [InlineData(5, true, 300f, "05:00")]
    [InlineData(6, true, 7f, "00:07")]
    public void EachTimerOptionSetsItsCountdownAndAnUnknownOneKeepsTheValue(int option, bool counting, float left, string shown)
    {
        // 7 s matches none of the options' durations, so the rows show whether the value was
        // overwritten. Option 0 keeps it and does not count; the unknown option 6 keeps it and
        // counts down from it.
        Zone.TimeCountDown = 7f;
        Zone.SetUpTimer(option);
        Assert.Equal(counting, Zone.IsTimeCount);
        Assert.Equal(left, Zone.TimeCountDown);
        Assert.Equal(shown, Zone.timer!.text);
        Assert.Equal(counting, Zone.timer.gameObject.activeSelf);
        Assert.Equal(counting ? "倒计时结束播放声音" : "", Zone.textTimer!.text);
    }

    [Fact]
    public void APressDuringACountdownPlaysAtOnceAndTheCountdownGoesOn()
    {
        _scene.Timer.value = 2;
        _scene.Run(5);
        Tap();
        Assert.True(_scene.Playing("Horn_2"));
        Assert.True(Zone.IsTimeCount);
        // 30 s less the 5 s run leaves about 25. The press neither restarts nor ends the
        // countdown.
        Assert.InRange(Zone.TimeCountDown, 24.5f, 25.1f);
        Assert.Equal("00:25", Zone.timer!.text);
    }

    /// <summary>
    /// Seconds are rounded up before they are split into minutes, so 59.5 becomes 60 and shows
    /// 01:00, not 00:60. Values just below zero show 00:00.
    /// </summary>
    [Theory]
    [InlineData(14.2f, "00:15")]
    [InlineData(59.5f, "01:00")]
    [InlineData(15f, "00:15")]
    [InlineData(60f, "01:00")]
    [InlineData(61f, "01:01")]
    [InlineData(119.2f, "02:00")]
    [InlineData(300f, "05:00")]
    [InlineData(0.01f, "00:01")]
    [InlineData(0f, "00:00")]
    [InlineData(-0.01f, "00:00")]
    public void TheCountdownShowsMinutesAndSecondsRoundedUp(float seconds, string shown) =>
        Assert.Equal(shown, TouchZoneController.CountdownText(seconds));

    [Fact]
    public void MovingTheSliderRelevelsTheSoundThatIsPlaying()
    {
        _scene.Loop.isOn = true;
        Tap();
        _scene.Volume.value = 0.3f;
        Assert.Equal(0.3f, _scene.Source("Horn_2").volume);
        // The next play takes the slider's level too.
        Tap();
        // With the loop on, the first of these taps stops the sound and the second starts a new
        // play.
        Tap();
        Assert.Equal(0.3f, _scene.Source("Horn_2").volume);
    }

    [Fact]
    public void SpaceAndEnterPressOnKeyDownAndReleaseOnKeyUpWithoutRepeats()
    {
        _scene.Loop.isOn = true;
        _scene.Ui.Key(KeyCode.Space, down: true);
        Assert.True(_scene.Playing("Horn_2"));
        _scene.Ui.Key(KeyCode.Space, down: true, repeat: true);
        _scene.Ui.Key(KeyCode.Space, down: true, repeat: true);
        Assert.True(_scene.Playing("Horn_2"));
        _scene.Ui.Key(KeyCode.Space, down: false);
        Assert.True(_scene.Playing("Horn_2"));

        // Return stops the loop that Space started: both keys act as the same press on the zone.
        _scene.Ui.Key(KeyCode.Return, down: true);
        Assert.False(_scene.Playing("Horn_2"));
        _scene.Ui.Key(KeyCode.Return, down: false);

        // Loop off: the key press plays once; holding the key does not restart it.
        _scene.Loop.isOn = false;
        _scene.Ui.Key(KeyCode.Return, down: true);
        _scene.Mix(0.3);
        _scene.Ui.Key(KeyCode.Return, down: true, repeat: true);
        _scene.Mix(0.1);
        // 0.3 s and 0.1 s of play add up to 0.4. If the repeat had restarted the sound, the
        // position would be about 0.1.
        Assert.InRange(_scene.Source("Horn_2").time, 0.35, 0.5);
        _scene.Ui.Key(KeyCode.Return, down: false);

        // Hidden, the panel takes no keys.
        _scene.Close();
        // The one-shot started above has to run out first, or its remaining sound could be
        // mistaken for one started by the key.
        _scene.Mix(1.0);
        _scene.Ui.Key(KeyCode.Space, down: true);
        Assert.False(_scene.Playing("Horn_2"));
    }

    [Fact]
    public void KeysDoNotReachTheZoneUnderAnOpenTimerList()
    {
        _scene.Timer.Show();
        _scene.Run(0.1);
        _scene.Ui.Key(KeyCode.Space, down: true);
        Assert.False(_scene.Playing("Horn_2"));
    }
}
