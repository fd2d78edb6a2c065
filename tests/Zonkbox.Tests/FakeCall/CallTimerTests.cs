/*
 * Checks the delay buttons, the countdown and the ringing call that follows it, in a headless app.
 * Tests that need the app get to the time view through OnTimeView, tap objects by name and let app
 * time pass with Settle, Run, Step or RunUntil before they read labels, sounds and logs. Times are
 * read from the host's clock, so the ranges below are in app seconds.
 */
using Engine.Core;
using Engine.UI;
using Zonkbox.FakeCall;
using Zonkbox.Platform;

namespace Zonkbox.Tests.FakeCall;

public class CallTimerTests
{
    /// <summary>The call tab on the time view of one contact.</summary>
    private static CallTab OnTimeView(string ringtone = CallTab.ANDROID)
    {
        // Open stops at the call tab, so the contact list and then the row of the one stored
        // contact are tapped to reach the time view.
        CallTab call = CallTab.Open([CallTab.Contact(0, ringtone)]);
        call.App.Tap("#contactTab");
        call.App.Settle();
        call.App.Tap("#Contact 0");
        call.App.Settle();
        return call;
    }

    private static string Label(CallTab call) => call.App.Find("timer").GetComponent<Label>()!.text;

    [Theory]
    [InlineData("#btn5s", "00:05", 5f)]
    [InlineData("#btn15s", "00:15", 15f)]
    [InlineData("#btn30s", "00:30", 30f)]
    [InlineData("#btn1m", "01:00", 60f)]
    [InlineData("#btn3m", "03:00", 180f)]
    public void ADelayButtonShowsItsDelayAndItsBorderOnly(string button, string label, float seconds)
    {
        using var call = OnTimeView();
        call.App.Tap(button);
        call.App.Settle();

        // Nothing has tapped set, so the time must still be the whole delay, exactly.
        Assert.Equal((label, seconds), (Label(call), call.Timer.time));
        string[] buttons = ["btn5s", "btn15s", "btn30s", "btn1m", "btn3m"];
        // Compares all five borders at once: for #btn15s the expected row is false, true, false,
        // false, false, so a border left on from another button fails too.
        Assert.Equal(buttons.Select(b => "#" + b == button), buttons.Select(b => call.Active(b + "/border")));
    }

    [Fact]
    public void ThreeMinutesReadTwoFiftyNineAfterTheFirstStep()
    {
        using var call = OnTimeView();
        call.App.Tap("#btn3m");
        call.App.Tap("#set");
        // One step takes a little off 180 seconds, and what is left, 179 and a fraction, reads
        // 02:59. Settle is not called here because the test is about a single step.
        call.App.Host.Step();
        Assert.Equal("02:59", Label(call));
        Assert.False(call.App.Find("set").GetComponent<Button>()!.interactable);
    }

    /// <summary>
    /// Fractions are cut off, not rounded: 179.5 is two minutes and 59.5 seconds and reads 02:59,
    /// and 59.99 stays at 00:59. A time slightly below zero reads 00:00, without a minus sign.
    /// </summary>
    [Theory]
    [InlineData(179.5f, "02:59")]
    [InlineData(60f, "01:00")]
    [InlineData(59.99f, "00:59")]
    [InlineData(0.01f, "00:00")]
    [InlineData(-0.01f, "00:00")]
    public void TheLabelReadsWholeMinutesAndSeconds(float seconds, string label) => Assert.Equal(label, TimeGroupController.Label(seconds));

    [Fact]
    public void SetWithNoDelayChosenRingsAfterFiveSecondsThenBurstsEveryThreeUntilTheCallEnds()
    {
        using var call = OnTimeView();
        var bursts = new List<double>();
        void OnHaptics(HapticRequest r)
        {
            if (r.Kind == HapticKind.Continuous)
            {
                bursts.Add(call.App.Host.Clock.Now);
                Assert.Equal((1f, 1f, 2f), (r.Intensity, r.Sharpness, r.Seconds));
            }
        }
        Haptics.Requested += OnHaptics;
        try
        {
            double set = call.App.Host.Clock.Now;
            call.App.Tap("#set");
            // RunUntil gives up after ten seconds, and its false result then fails the test here.
            Assert.True(call.App.Host.RunUntil(() => call.Active("panelCall"), 10));
            double rang = call.App.Host.Clock.Now - set;
            Assert.InRange(rang, 5.0, 5.1);
            Assert.Equal("00:00", Label(call));
            Assert.Equal("Caller 0", call.App.Find("phoneName").GetComponent<Label>()!.text);
            Assert.True(call.Active("androidCall"));
            Assert.False(call.Active("iosCall"));
            Assert.True(Zonkbox.Playback.AudioManager.Instance!.CheckPlaying(CallTab.ANDROID));
            Assert.Contains(call.App.Logs, l => l.Message == "Window attention requested");
            Assert.Contains(call.App.Logs, l => l.Message == "HideBanner");

            // Counted from the ring, bursts fall at about 0, 3, 6 and 9 seconds; stopping at 9.5
            // gives four, well clear of the one due at 12.
            call.App.Run(9.5);
            Assert.Equal(4, bursts.Count);
            Assert.InRange(bursts[0] - set, 5.0, 5.1);
            foreach ((double a, double b) in bursts.Zip(bursts.Skip(1)))
            {
                Assert.InRange(b - a, 2.99, 3.1);
            }
            Assert.True(call.App.Find("callContent").GetComponent<CallShake>()!.IsShaking);

            call.App.Tap("#btnDecline");
            call.App.Settle();
            Assert.False(call.Active("panelCall"));
            Assert.False(Zonkbox.Playback.AudioManager.Instance!.CheckPlaying(CallTab.ANDROID));
            Assert.Contains(call.App.Logs, l => l.Message == "ShowBanner");
            Assert.False(call.App.Find("callContent").GetComponent<CallShake>()!.IsShaking);
            // Six more seconds would take in the bursts due at 12 and 15, so a count still at four
            // shows that declining ended them.
            call.App.Run(6);
            Assert.Equal(4, bursts.Count);
        }
        finally
        {
            // The event is static, so without this the handler would outlive the test and go on
            // reading a disposed app.
            Haptics.Requested -= OnHaptics;
        }
    }

    [Fact]
    public void AfterACallSetStaysOffUntilADelayIsChosenAndAnotherDelayStopsACountdown()
    {
        using var call = OnTimeView(CallTab.IOS);
        Button set = call.App.Find("set").GetComponent<Button>()!;
        call.App.Tap("#set");
        Assert.True(call.App.Host.RunUntil(() => call.Active("panelCall"), 10));
        Assert.True(call.Active("iosCall"));
        Assert.True(Zonkbox.Playback.AudioManager.Instance!.CheckPlaying(CallTab.IOS));
        // Answering has to silence the ringtone just as declining does, but leaves set disabled
        // until a delay button is tapped.
        call.App.Tap("#btnAnswer");
        call.App.Settle();
        Assert.False(set.interactable);
        Assert.False(Zonkbox.Playback.AudioManager.Instance!.CheckPlaying(CallTab.IOS));

        call.App.Tap("#btn30s");
        Assert.True(set.interactable);
        call.App.Tap("#set");
        call.App.Run(3);
        call.App.Tap("#btn1m");
        // Had the 30 second countdown carried on with the new delay, these three seconds would
        // bring the label down to about 00:57.
        call.App.Run(3);
        Assert.Equal(("01:00", 60f), (Label(call), call.Timer.time));
        Assert.False(TimeGroupController.isStart);
        Assert.True(set.interactable);
    }
}
