/*
 * Checks how a RectTransform turns anchors, pivot, position and size into a rectangle, how scale
 * and rotation pass from parent to child, and when a change asks for a redraw. Coordinates start
 * at the lower left, with y growing upwards. The tests need a started headless host to create
 * objects, and the redraw test also steps it to clear pending requests.
 */
using System.Numerics;
using Engine.Core;
using Zonkbox.TestSupport;

namespace Engine.Tests.Core;

[Collection("Engine")]
public class RectTransformTests
{
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect in a 1080x1920 parent at the origin
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 440f, 910f, 200f, 100f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 1080f, 1920f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -40f, 20f, 20f, 1040f, 1880f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 10f, -10f, 100f, 50f, 10f, 1860f, 100f, 50f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 150f, 0f, 1770f, 1080f, 150f)]
    public void RectWithinTheParent(float aMinX, float aMinY, float aMaxX, float aMaxY, float px, float py,
        float posX, float posY, float sdX, float sdY, float x, float y, float w, float h)
    {
        using var t = new HeadlessHarness();
        t.Host.Start();
        RectTransform r = new GameObject("r").transform;
        r.anchorMin = new(aMinX, aMinY);
        r.anchorMax = new(aMaxX, aMaxY);
        r.pivot = new(px, py);
        r.anchoredPosition = new(posX, posY);
        r.sizeDelta = new(sdX, sdY);
        // Size is the anchor span times the parent's size plus sizeDelta; the pivot point sits at
        // the same share of the span, moved by anchoredPosition. Fourth row: the height is 0 + 50,
        // the pivot is at 1920 - 10 = 1910, and with pivot y 1 the bottom edge is 1910 - 50 =
        // 1860.
        Assert.Equal(new Rect(x, y, w, h), r.GetRect(new Rect(0, 0, 1080, 1920)));
    }

    [Fact]
    public void ScaleAndRotationApplyAboutThePivotThroughTheChain()
    {
        using var t = new HeadlessHarness();
        t.Host.Start();
        var canvas = new GameObject("canvas").transform;
        var panel = new GameObject("panel", canvas.gameObject).transform;
        panel.sizeDelta = new(200, 200);
        panel.localScale = new Vector3(0.5f, 0.5f, 1);
        var dot = new GameObject("dot", panel.gameObject).transform;
        // Both anchors on the panel's upper right corner, so the dot is centred there and spans
        // 590 to 610 before scaling.
        dot.anchorMin = dot.anchorMax = new(1, 1);
        dot.sizeDelta = new(20, 20);
        var root = new Rect(0, 0, 1000, 1000);
        Span<Vector2> c = stackalloc Vector2[4];
        dot.GetCornersUnder(canvas, root, c);
        // The panel's corner (600, 600) is pulled halfway to its centre (500, 500).
        Assert.Equal(new Vector2(545, 545), c[0]);
        // Index 2 is the corner opposite index 0. Scaled about 500, the edge at 610 becomes 500 +
        // 110 / 2 = 555.
        Assert.Equal(new Vector2(555, 555), c[2]);

        panel.localScale = Vector3.One;
        panel.localRotation = 90;
        dot.GetCornersUnder(canvas, root, c);
        // The midpoint of opposite corners is the centre whichever way the corners have turned. A
        // quarter turn anticlockwise takes the offset (100, 100) to (-100, 100), hence (400, 600).
        Vector2 centre = (c[0] + c[2]) / 2;
        Assert.Equal(400f, centre.X, 3);
        Assert.Equal(600f, centre.Y, 3);
    }

    [Fact]
    public void OnlyRealChangesRequestARedraw()
    {
        using var t = new HeadlessHarness();
        t.Host.Start();
        RectTransform r = new GameObject("r").transform;
        r.localScale = new Vector3(2, 2, 1);
        t.Host.Step();
        // The step has used up the request left by creating and scaling the object, so the checks
        // below start from a clean state.
        Assert.False(Redraw.IsRequested);
        long version = Redraw.Version;
        r.localScale = new Vector3(2, 2, 1);
        r.anchoredPosition = r.anchoredPosition;
        r.localRotation = 0;
        Assert.False(Redraw.IsRequested);
        // The version must hold still too, so a setter that writes an equal value leaves no trace.
        Assert.Equal(version, Redraw.Version);
        r.sizeDelta = new Vector2(1, 2);
        Assert.True(Redraw.IsRequested);
        t.Host.Step();
        r.gameObject.SetActive(true); // already active
        Assert.False(Redraw.IsRequested);
        r.gameObject.SetActive(false);
        Assert.True(Redraw.IsRequested);
    }

    [Fact]
    public void OffsetsMoveEdgesWithoutMovingTheOthers()
    {
        using var t = new HeadlessHarness();
        t.Host.Start();
        RectTransform r = new GameObject("r").transform;
        r.StretchToParent();
        r.offsetMin = new Vector2(10, 20);
        r.offsetMax = new Vector2(-30, -40);
        // offsetMin counts from the parent's lower left corner and offsetMax from its upper right,
        // so the far edges are 1000 - 30 = 970 and 1000 - 40 = 960.
        Assert.Equal(Rect.MinMax(10, 20, 970, 960), r.GetRect(new Rect(0, 0, 1000, 1000)));
        Assert.Equal(new Vector2(10, 20), r.offsetMin);
        Assert.Equal(new Vector2(-30, -40), r.offsetMax);
    }
}
