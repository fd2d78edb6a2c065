/*
 * Taps the loop, timer and volume cards of the play panel through their named child objects and
 * checks the control behind each. Input and sliders are followed by a short Run, because the
 * effects are checked after frames have passed.
 */
using Engine.Core;
using Engine.UI;
using Zonkbox.Catalog;
using Zonkbox.Scenes.Play;

namespace Zonkbox.Tests.Playback;

/// <summary>
/// xUnit creates a new instance for each case, so every case starts with a newly opened scene and
/// no toggle or volume carries over.
/// </summary>
public class ControlCardTests : IDisposable
{
    private readonly PlayScene _scene = new();

    public ControlCardTests() => _scene.Open(PlayScene.Record(1, 1));

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Single demands exactly one direct child of that name, so a renamed or duplicated part fails
    /// here and not in a later assert.
    /// </summary>
    private GameObject Part(string card, string child) =>
        _scene.Ui.Find(card).children.Single(c => c.name == child);

    [Theory]
    [InlineData("label")]
    [InlineData("icon")]
    [InlineData("autoToggle")]
    public void ATapOnTheLoopCardsLabelIconOrSwitchTogglesLoop(string part)
    {
        // The counter is static and may hold clicks from earlier tests, so it is compared with its
        // value at the start, not with zero.
        int clicks = AutoGenerateController.CountClick;

        _scene.Ui.Tap(Part("loopHolder", part));
        _scene.Run(0.1);
        Assert.True(_scene.Loop.isOn);
        _scene.Ui.Tap(Part("loopHolder", part));
        _scene.Run(0.1);
        Assert.False(_scene.Loop.isOn);
        // Loop is not a click towards the interstitial.
        Assert.Equal(clicks, AutoGenerateController.CountClick);
    }

    [Theory]
    [InlineData("icon")]
    [InlineData("timerDropdown")]
    public void ATapOnTheClockIconOrTheChoiceOpensTheTimerList(string part)
    {
        _scene.Ui.Tap(Part("timerHolder", part));
        _scene.Run(0.1);
        Assert.True(_scene.Timer.IsExpanded);
    }

    [Fact]
    public void TheSpeakerShowsMutedExactlyWhileTheVolumeIsZero()
    {
        var look = _scene.Ui.Find("volumeHolder").GetComponent<VolumeIcon>()!;
        Image speaker = Part("volumeHolder", "icon").GetComponent<Image>()!;
        Assert.Same(look.speaker, speaker.sprite);

        // Dragged down by the user, and set without notice (a reset) both count.
        foreach ((Action set, bool muted) in new (Action, bool)[]
        {
            (() => _scene.Volume.value = 0f, true),
            (() => _scene.Volume.value = 0.4f, false),
            (() => _scene.Volume.SetValueWithoutNotify(0f), true),
            (() => _scene.Volume.SetValueWithoutNotify(1f), false),
        })
        {
            set();
            // SetValueWithoutNotify raises no change event, so an icon driven by that event alone
            // would miss the two silent cases.
            _scene.Run(0.05);
            Assert.Same(muted ? look.muted : look.speaker, speaker.sprite);
        }
        // If both sprites were the same object, the checks in the loop would prove nothing.
        Assert.NotSame(look.speaker, look.muted);
    }
}
