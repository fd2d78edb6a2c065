using System.Numerics;
using Engine.Input;
using Engine.UI;
using Zonkbox.Catalog;
using Zonkbox.TestSupport;

namespace Zonkbox.Tests.Playback;

/// <summary>Fast taps, taps in the middle of animations and window resizes while things move.</summary>
public class PlayPanelAbuseTests : IDisposable
{
    private readonly PlayScene _scene = new(540, 960, render: true);

    public void Dispose() => _scene.Dispose();

    private void Pointer(PointerPhase phase, Vector2 at, int id = 0) => _scene.Ui.Host.Inject(new PointerEvent(phase, at, id));

    [Fact]
    public void QuickTapsTapsDuringAnimationsAndResizesLeaveAConsistentPanelAndNoErrors()
    {
        var record = PlayScene.Record(1, 2);
        var panel = _scene.Panel;
        panel.SetUpPanelPlay(record._nameSound, record._iconSound, record._sound, record);
        panel.ShowPanelPlay();
        _scene.Ui.Host.Step();

        // During the entrance: a flurry on the zone with two fingers, some downs without ups, and the love button.
        Vector2 zone = default;
        for (int i = 0; i < 30; i++)
        {
            zone = UiSpace.ScreenPosition(_scene.Zone.transform);
            Vector2 love = UiSpace.ScreenPosition(panel.loveButton!);
            Pointer(PointerPhase.Down, zone, i % 2);
            if (i % 3 != 0) Pointer(PointerPhase.Up, zone, i % 2);
            if (i % 10 == 0) Pointer(PointerPhase.Down, love);
            if (i % 10 == 0) Pointer(PointerPhase.Up, love);
            if (i == 12) _scene.Loop.isOn = true;
            if (i == 20) _scene.Timer.value = 5;
            _scene.Ui.Host.Step();
            if (i % 7 == 0)
            {
                int w = 400 + 60 * (i % 5), h = 800 + 90 * (i % 4);
                UiSystem.Current.SetScreenSize(w, h);
                _scene.Ui.Host.SetSurfaceSize(w, h);
            }
        }
        Pointer(PointerPhase.Up, zone, 0);
        Pointer(PointerPhase.Up, zone, 1);
        _scene.Mix(0.2);
        _scene.Run(1);

        Assert.Empty(_scene.Ui.Errors);
        Assert.Equal(Vector3.One, panel.loveButton!.localScale);
        // However many love taps landed, the heart, the record and the list agree, and the sound is there at most once.
        var loved = _scene.Data._loveDictionary.GetValueOrDefault(1) ?? [];
        Assert.Equal(panel.IsLoved, loved.Contains(2));
        Assert.True(loved.Count(id => id == 2) <= 1);
        Assert.Equal(panel.IsLoved, _scene.Catalog.listLove.Contains(record));
        Assert.Equal(Vector3.Zero, _scene.Zone.textTutor!.localScale);
        Assert.Equal(_scene.Zone.IsAuto, _scene.Playing("Horn_2"));

        // Back twice in a row while resizing: one navigation, one counted click, everything stopped.
        int clicks = AutoGenerateController.CountClick;
        panel.ClickBackPanlePlay();
        panel.HidePanelPlay(null);
        panel.ClickBackPanlePlay();
        UiSystem.Current.SetScreenSize(1080, 1920);
        _scene.Run(0.5);
        Assert.Equal(clicks + 1, AutoGenerateController.CountClick);
        Assert.False(panel.panelPlay!.activeSelf);
        Assert.False(_scene.Playing("Horn_2"));
        Assert.Empty(_scene.Ui.Errors);
    }
}
