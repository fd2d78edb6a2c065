/*
 * Checks how a scroll list moves under drags, flings, the wheel and a touch, with frames stepped
 * by hand so that time is under the test's control. Build makes a two-column list, and each test
 * then sends input through UiKit and reads the content's position and velocity. The position is 0
 * at the start and grows as the content moves up; pulling past the start makes it negative.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Engine")]
public class ScrollTests
{
    /// <summary>
    /// The caller owns the returned kit and must dispose it. The list covers 100 to 600 screen
    /// points vertically, so presses have to start in that range to reach it.
    /// </summary>
    private static (UiKit Kit, ScrollRect List) Build(int rows = 30)
    {
        var kit = new UiKit();
        Canvas c = kit.AddCanvas();
        ScrollRect list = UiFactory.CreateScrollList(c.gameObject, "list", out GameObject content);
        list.transform.SetTopLeftRect(0, 200, 1080, 1000);
        content.AddComponent<GridLayoutGroup>(g =>
        {
            g.cellSize = new Vector2(500, 200);
            g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            g.constraintCount = 2;
        });
        for (int i = 0; i < rows * 2; i++)
        {
            // The size of 10 × 10 is only a placeholder: the grid gives each tile its cell size,
            // two to a row.
            UiKit.Box(content, "tile" + i, 0, 0, 10, 10);
        }
        return (kit, list);
    }

    [Fact]
    public void AFlingGlidesSlowsAndStopsAtTheEnd()
    {
        var (kit, list) = Build();
        using var _ = kit;
        // A quick flick upwards: 300 points in 5 frames (about 3.5 canvas units per millisecond).
        kit.Drag(new Vector2(270, 500), new Vector2(0, -300), steps: 5);
        float atRelease = list.content!.anchoredPosition.Y;
        // 300 points at half a point per unit are 600 units, so inside its ends the content
        // follows the finger exactly.
        Assert.Equal(600, atRelease, 1);
        float releaseSpeed = list.velocity.Y;
        Assert.True(releaseSpeed > 10000, $"release speed {releaseSpeed}");
        Assert.True(list.isMoving);

        kit.Host.RunFor(0.25);
        float later = list.content.anchoredPosition.Y;
        float speedLater = list.velocity.Y;
        Assert.True(later > atRelease + 1000, $"kept gliding: {later}");
        // 0.135 of the speed is left after a second of gliding.
        Assert.Equal(releaseSpeed * MathF.Pow(0.135f, 0.25f), speedLater, releaseSpeed * 0.03f);

        // 30 rows of 200 in a 1000 view: the far end is at 5000. It overshoots, springs back and rests there.
        kit.Host.RunFor(4);
        Assert.False(list.isMoving);
        Assert.Equal(5000, list.content.anchoredPosition.Y, 1);
        // The normalized position runs backwards compared with the offset: 1 is the start of the
        // list and 0 the far end.
        Assert.Equal(0, list.verticalNormalizedPosition, 3);
        Assert.Equal(Vector2.Zero, list.velocity);
        Assert.False(kit.Host.Runtime.HasScheduledWork); // at rest, nothing ticks
    }

    [Fact]
    public void PullingPastTheStartStretchesWithResistanceAndSpringsBack()
    {
        var (kit, list) = Build();
        using var _ = kit;
        // Held without releasing, because the spring would start pulling the content back at once.
        kit.Drag(new Vector2(270, 400), new Vector2(0, 200), steps: 10, release: false);
        float stretched = list.content!.anchoredPosition.Y;
        // Pulled down by 400 units: it follows, but less and less.
        Assert.InRange(stretched, -300, -50);
        kit.Send(PointerPhase.Up, new Vector2(270, 600));
        kit.Host.RunFor(0.1);
        // After 0.1 seconds the content must be on its way but not yet home, which shows that it
        // springs back over time instead of jumping.
        Assert.InRange(list.content.anchoredPosition.Y, stretched, -1);
        kit.Host.RunFor(1);
        Assert.Equal(0, list.content.anchoredPosition.Y, 1);
        Assert.Equal(1, list.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void WheelScrollsWithinTheEndsAndATouchStopsAGlide()
    {
        var (kit, list) = Build();
        using var _ = kit;
        kit.Host.Inject(new WheelEvent(new Vector2(0, 1), new Vector2(270, 500)));
        kit.Host.Step();
        Assert.Equal(0, list.content!.anchoredPosition.Y); // already at the top
        // A negative wheel value moves towards the end of the list, by one WheelStep for each
        // unit.
        kit.Host.Inject(new WheelEvent(new Vector2(0, -2), new Vector2(270, 500)));
        kit.Host.Step();
        Assert.Equal(2 * ScrollRect.WheelStep, list.content.anchoredPosition.Y, 1);

        kit.Drag(new Vector2(270, 500), new Vector2(0, -200), steps: 4);
        Assert.True(list.velocity.Y > 0);
        kit.Send(PointerPhase.Down, new Vector2(270, 500));
        // Read after the press has been handled, so any later movement would mean the glide went
        // on under the finger.
        float held = list.content.anchoredPosition.Y;
        kit.Host.RunFor(0.3);
        Assert.Equal(held, list.content.anchoredPosition.Y, 1);
        kit.Send(PointerPhase.Up, new Vector2(270, 500));
    }
}
