/*
 * Checks that elements end up where the anchoring, scaling and layout rules put them, by comparing
 * computed rectangles and positions with numbers worked out by hand. The scale factor is tested as
 * a pure function; the other tests build a small element tree on a headless UiKit host and read
 * its geometry back. No frame is stepped between a change and the read, so the geometry has to be
 * up to date as soon as it is asked for. Results come in three spaces: screen points with y down,
 * canvas units with y up, and world units.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests rely on that, because
/// the engine is reached through statics such as UiSystem.Current and Camera.main.
/// </summary>
[Collection("Engine")]
public class LayoutTests
{
    [Theory]
    // Screen, match → scale factor: 540 × 960 is exactly half the reference whatever the match.
    [InlineData(540, 960, 0.0f, 0.5f)]
    [InlineData(540, 960, 1.0f, 0.5f)]
    [InlineData(540, 1200, 0.0f, 0.5f)]
    [InlineData(540, 1200, 1.0f, 0.625f)]
    [InlineData(540, 1200, 0.5f, 0.5590170f)] // sqrt(0.5 × 0.625): the log-space blend
    [InlineData(2160, 960, 0.5f, 1.0f)] // twice as wide and half as tall
    public void ScaleFactorBlendsWidthAndHeightInLogSpace(int w, int h, float match, float expected)
    {
        // With a 1080 × 1920 reference, 540 × 1200 gives ratios of 0.5 for width and 0.625 for
        // height. Match 0 takes the first, 1 the second, and 0.5 their geometric mean. For 2160 ×
        // 960 the ratios 2 and 0.5 cancel out to 1, where a plain average would give 1.25.
        Assert.Equal(expected, CanvasScaling.ScaleFactor(new Vector2(w, h), Canvas.DefaultReferenceResolution, match), 5);
    }

    /// <summary>
    /// For 540 × 1200 at match 1 the scale is 0.625, so the canvas is 864 units wide. The left edge
    /// is then at 864 - 50 - 200 = 614 units, or 383.75 points, and the top inset of 50 becomes
    /// 31.25.
    /// </summary>
    [Theory]
    // An element anchored to the top-right corner, 200 × 100, 50 in from both edges (canvas units).
    [InlineData(540, 960, 0.5f, 415, 25, 100, 50)]
    [InlineData(540, 1200, 0.0f, 415, 25, 100, 50)]
    [InlineData(540, 1200, 1.0f, 383.75f, 31.25f, 125, 62.5f)]
    // Stretched to the parent with insets of 10: the insets scale, the width follows the screen.
    [InlineData(540, 1200, 0.0f, 5, 5, 530, 1190, true)]
    public void AnchoredElementsLandWhereTheScreenPutsThem(int w, int h, float match, float x, float y, float bw, float bh, bool stretched = false)
    {
        using var kit = new UiKit(w, h);
        Canvas c = kit.AddCanvas(match: match);
        var go = new GameObject("e", c.gameObject);
        if (stretched)
        {
            go.transform.Stretch(10, 10, 10, 10);
        }
        else
        {
            // The offset goes from the corner to the element's centre: 50 of margin plus half of
            // 200 gives -150 across, and 50 plus half of 100 gives -100 down.
            go.transform.SetAnchored(new Vector2(1, 1), new Vector2(-150, -100), new Vector2(200, 100));
        }
        Rect r = UiSpace.ScreenBounds(go.transform);
        Assert.Equal(x, r.x, 2);
        Assert.Equal(y, r.y, 2);
        Assert.Equal(bw, r.width, 2);
        Assert.Equal(bh, r.height, 2);
    }

    [Fact]
    public void WorldPositionsSpanTenUnitsAndFollowParentScaleAndRotation()
    {
        using var kit = new UiKit(540, 1200);
        Canvas c = kit.AddCanvas();
        var top = new GameObject("top", c.gameObject);
        // The pivot moves to the top-left corner because position reports the pivot point. With
        // the default centre the expected value would be off by half the element's size.
        top.transform.pivot = new Vector2(0, 1);
        top.transform.SetTopLeftRect(0, 0, 100, 100);
        GameObject middle = new("middle", c.gameObject);
        Vector2 size = c.size;
        // The canvas height always spans ten world units, from -5 to 5, and the width follows the
        // aspect: 540 / 1200 puts the left edge at -2.25.
        Assert.Equal(new Vector3(-5f * size.X / size.Y, 5, 0), top.transform.position, new Vec3Tolerance(1e-4f));
        Assert.Equal(Vector3.Zero, middle.transform.position, new Vec3Tolerance(1e-4f));

        // A child 400 units above the centre of a parent scaled by 0.5 sits 200 units up: 200 / H × 10.
        var parent = new GameObject("parent", c.gameObject);
        var child = new GameObject("child", parent);
        child.transform.anchoredPosition = new Vector2(0, 400);
        parent.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Equal(200f / size.Y * 10f, child.transform.position.Y, 4);
        // Rotated a quarter turn counter-clockwise, "up" becomes "left".
        parent.transform.localScale = Vector3.One;
        // The scale is back at one before the turn, so the full 400 units count here, not 200 as
        // above.
        parent.transform.localRotation = 90;
        Assert.Equal(-400f / size.Y * 10f, child.transform.position.X, 4);
        Assert.Equal(0, child.transform.position.Y, 4);
        // Facing the camera cancels the parents' turn.
        child.transform.forward = Camera.main.forward;
        // The parent contributes +90, so the child needs a local -90 to end up with no turn in
        // world space.
        Assert.Equal(-90, child.transform.localRotation);
    }

    [Fact]
    public void GridPlacesOnlyActiveChildrenAndTheFitterFollows()
    {
        using var kit = new UiKit();
        Canvas c = kit.AddCanvas();
        var content = new GameObject("content", c.gameObject);
        content.transform.StretchTop(0, 0);
        GridLayoutGroup grid = content.AddComponent<GridLayoutGroup>(g =>
        {
            g.cellSize = new Vector2(300, 200);
            g.spacing = new Vector2(30, 40);
            g.padding = new RectOffset(10, 10, 20, 20);
            g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            g.constraintCount = 3;
            g.childAlignment = TextAnchor.UpperCenter;
        });
        // The fitter takes its height from the grid's preferred size, so the content grows and
        // shrinks with the number of rows.
        content.AddComponent<ContentSizeFitter>(f => f.verticalFit = ContentSizeFitter.FitMode.PreferredSize);
        var items = new List<GameObject>();
        for (int i = 0; i < 5; i++)
        {
            items.Add(new GameObject("item" + i, content));
        }
        items[1].SetActive(false);

        // Four active children: rows of 3 + 1; the hidden one takes no cell but still counts as a child.
        Assert.Equal(5, content.transform.childCount);
        // Top padding, two rows of 200 with one gap of 40, and bottom padding make 480.
        Assert.Equal(20 + 200 + 40 + 200 + 20, UiSpace.LocalRect(content.transform).height, 3);
        // Three columns and two gaps are 960 wide, which leaves 60 on each side of the 1080
        // canvas. The left and right paddings are equal, so they don't shift the centred block.
        float blockLeft = (1080 - (3 * 300 + 2 * 30)) / 2f;
        Rect a = CanvasRect(items[0]), b = CanvasRect(items[2]), d = CanvasRect(items[4]);
        Assert.Equal(blockLeft, a.x, 3);
        Assert.Equal(blockLeft + 330, b.x, 3);
        Assert.Equal(blockLeft, d.x, 3); // the fourth active child opens the second row
        // One row down is a cell plus a gap, 200 + 40. It is subtracted because y grows upwards in
        // canvas units.
        Assert.Equal(a.y - 240, d.y, 3);

        // Activating the hidden child moves the others along and grows nothing (still two rows).
        items[1].SetActive(true);
        Assert.Equal(blockLeft + 330, CanvasRect(items[1]).x, 3);
        Assert.Equal(blockLeft + 660, CanvasRect(items[2]).x, 3);
        // A sixth active child needs no new row; a seventh does.
        new GameObject("item5", content);
        new GameObject("item6", content);
        // The seventh child opens a third row, so the height becomes 20 + 600 + 80 + 20 = 720.
        Assert.Equal(20 + 3 * 200 + 2 * 40 + 20, UiSpace.LocalRect(content.transform).height, 3);
        Assert.Equal((3, 3), grid.GridShape(7, 1080));
    }

    [Fact]
    public void VerticalLayoutStacksChildrenAndSizesLabelsToTheirText()
    {
        using var kit = new UiKit();
        Canvas c = kit.AddCanvas();
        var column = new GameObject("column", c.gameObject);
        // Side insets of 100 leave 880 of the 1080 units, which is the width both labels must wrap
        // to.
        column.transform.StretchTop(0, 0, 100, 100);
        column.AddComponent<VerticalLayoutGroup>(v =>
        {
            v.spacing = 20;
            v.padding = new RectOffset(0, 0, 10, 10);
            v.childControlHeight = true;
        });
        column.AddComponent<ContentSizeFitter>(f => f.verticalFit = ContentSizeFitter.FitMode.PreferredSize);
        Label one = UiFactory.CreateLabel(column, "one", "One line", 40);
        // Sixty words at size 40 can't fit on one line of 880 units, so this label's height
        // depends on wrapping at the width the column gives it.
        Label many = UiFactory.CreateLabel(column, "many", string.Join(" ", Enumerable.Repeat("words", 60)), 40);
        Rect r1 = CanvasRect(one.gameObject), r2 = CanvasRect(many.gameObject);
        Assert.Equal(880, r1.width, 2);
        Assert.True(r2.height > 3 * r1.height, $"wrapped text should take several lines, got {r2.height} vs {r1.height}");
        // With y up, the second label's top edge lies one spacing below the first label's bottom
        // edge.
        Assert.Equal(r1.yMin - 20, r2.yMax, 2);
        Assert.Equal(10 + r1.height + 20 + r2.height + 10, UiSpace.LocalRect(column.transform).height, 2);
    }

    /// <summary>
    /// Returns an element's rectangle in canvas units, y up, by treating corners 0 and 2 as the
    /// minimum and maximum. That holds only while the element is not rotated.
    /// </summary>
    internal static Rect CanvasRect(GameObject go)
    {
        ElementGeometry g = ElementGeometry.Of(go.transform);
        Span<Vector2> corners = stackalloc Vector2[4];
        g.Corners(corners);
        return Rect.MinMax(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }

    private sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Compares by straight-line distance, with the limit itself included, so small errors on
        /// several axes add up instead of being judged one by one.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that count as equal may have different components, so a hash built from them
        /// could break the rule that equal values share a hash. A constant keeps it.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
