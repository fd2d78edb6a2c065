/*
 * Tests PanelMotion on bare elements without the app: a hide that interrupts or follows a show,
 * and a show whose parts are missing. Tweens advance only as the harness runs time, so the moment
 * of interruption is exact.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Zonkbox.Core;
using Zonkbox.TestSupport;

namespace Zonkbox.Tests.Browse;

public class PanelMotionTests
{
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.1)]
    [InlineData(0.3)]
    public void AHideStartedAtAnyPointOfAShowLeavesThePanelOffWithEveryPartAtZeroAndRunsBothCallbacks(double after)
    {
        using var ui = new HeadlessHarness().Start();
        var canvas = ui.AddCanvas();
        GameObject panel = HeadlessHarness.Element(canvas.gameObject, "panel");
        RectTransform first = HeadlessHarness.Element(panel, "first").transform;
        RectTransform second = HeadlessHarness.Element(panel, "second").transform;
        var motion = new PanelMotion();
        var done = new List<string>();

        motion.Show(panel, [first, second], () => done.Add("shown"),
            () => motion.Pop(first, 1f, 0.25f, Ease.OutBack),
            () => motion.Pop(second, 1f, 0.25f, Ease.OutBack));
        Assert.True(panel.activeSelf);
        Assert.True(motion.IsShowing);
        // 0.0 hides before any time has passed, 0.1 falls inside the first 0.25 s pop and 0.3
        // comes after it.
        ui.Run(after);
        motion.Hide(panel, () => done.Add("hidden"), callbackFirst: false,
            () =>
            {
                // Only the second pop is returned as the step's tween. The first runs beside it
                // for the same 0.15 s, so both reach zero together.
                motion.Pop(first, 0f, 0.15f, Ease.InBack);
                return motion.Pop(second, 0f, 0.15f, Ease.InBack);
            });
        ui.Settle();

        Assert.False(panel.activeSelf);
        Assert.False(motion.IsHiding || motion.IsShowing);
        Assert.Equal([Vector3.Zero, Vector3.Zero], new[] { first.localScale, second.localScale });
        // The stopped show's callback is not lost: it runs when the hide that took over ends.
        Assert.Equal(["shown", "hidden"], done);
    }

    [Fact]
    public void StepsWithoutTheirPartsGoOnAtOnce()
    {
        using var ui = new HeadlessHarness().Start();
        var panel = new GameObject("panel");
        var motion = new PanelMotion();
        bool shown = false;
        // Covers both a pop on a null part and a step that returns null. No frame is run before
        // the checks, so the callback has to come within Show itself.
        motion.Show(panel, [null], () => shown = true, () => motion.Pop(null, 1f, 0.25f, Ease.OutBack), () => null);
        Assert.True(shown);
        Assert.True(panel.activeSelf);
    }
}
