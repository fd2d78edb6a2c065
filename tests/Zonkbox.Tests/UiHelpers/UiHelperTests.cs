/*
 * Runs the UI helper components in a headless engine and checks the sizes, scales, positions,
 * sprites and click counts they leave behind. xUnit creates a new instance of the class for each
 * case, so every case starts with its own harness in _ui and Dispose ends it. A test builds its
 * elements on a canvas, attaches the component, advances frames through Run, Step or Watch, and
 * then asserts. The timed tests step by Frame, which lets their expected values be worked out from
 * the elapsed seconds.
 */
using System.Numerics;
using Engine.Core;
using Engine.Imaging;
using Engine.UI;
using Zonkbox.Catalog;
using Zonkbox.UI.Helpers;
using Zonkbox.TestSupport;

namespace Zonkbox.Tests.UiHelpers;

public class UiHelperTests : IDisposable
{
    /// <summary>
    /// A power of two is exact in binary, so summing frames gathers no rounding error: 0.25 s is 16
    /// frames and 1 s is 64.
    /// </summary>
    private const double Frame = 1.0 / 64;
    private HeadlessHarness _ui = new HeadlessHarness(1080, 1920).Start();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Swaps the harness for one of another size. Call it before building anything, because objects
    /// made earlier belong to the disposed harness.
    /// </summary>
    private void Resize(int width, int height)
    {
        _ui.Dispose();
        _ui = new HeadlessHarness(width, height).Start();
    }

    /// <summary>
    /// The drawing callback paints nothing, as the tests depend only on a picture's size and
    /// identity.
    /// </summary>
    private static Sprite Picture(int width, int height) => DrawnSprites.Render(width, height, (_, _) => { });

    /// <summary>
    /// The shape decides, not the pixel count: 540x960 has the 0.5625 ratio of 1080x1920 and also
    /// gives 0.5. The taller 1080x2340 (about 0.46) gives 0, the wider 1200x1920 (0.625) gives 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.5f)]
    [InlineData(1080, 2340, 0f)]
    [InlineData(1200, 1920, 1f)]
    [InlineData(540, 960, 0.5f)]
    public void TheCanvasMatchesWidthOnTallScreensAndHeightOnWideOnes(int width, int height, float match)
    {
        Resize(width, height);
        var canvas = _ui.AddCanvas();
        // 0.3 is none of the expected values, so the assertion passes only if the controller has
        // written its own.
        canvas.matchWidthOrHeight = 0.3f;
        canvas.gameObject.AddComponent<ScaleScreenController>();
        _ui.Run(0.05);
        Assert.Equal(match, canvas.matchWidthOrHeight);
    }

    [Fact]
    public void TheCanvasFollowsAScreenThatChangesShape()
    {
        var canvas = _ui.AddCanvas();
        canvas.gameObject.AddComponent<ScaleScreenController>();
        // Lets the controller settle on the starting shape first, so the later change has to be
        // noticed while it is already running.
        _ui.Run(0.05);
        UiSystem.Current.SetScreenSize(1080, 2340);
        _ui.Run(0.05);
        Assert.Equal(0f, canvas.matchWidthOrHeight);
    }

    /// <summary>
    /// The box is 200x200. A 400x100 picture is scaled by 200/400 = 0.5 to 200x50; a square one
    /// fills both directions.
    /// </summary>
    [Theory]
    [InlineData(400, 100, 200f, 50f)]
    [InlineData(100, 400, 50f, 200f)]
    [InlineData(300, 300, 200f, 200f)]
    public void AnIconFillsItsBoxInOneDirectionAndKeepsItsAspect(int spriteWidth, int spriteHeight, float width, float height)
    {
        var icon = HeadlessHarness.Element(_ui.AddCanvas().gameObject, "icon", 10, 10);
        icon.AddComponent<Image>(i => i.sprite = Picture(spriteWidth, spriteHeight));
        icon.AddComponent<ScaleIconController>(s => { s.widthDefault = 200; s.heightDefault = 200; });
        _ui.Run(0.05);
        Assert.Equal(new Vector2(width, height), icon.transform.sizeDelta);
    }

    [Fact]
    public void AnIconWithoutAPictureKeepsItsSizeAndAChangedPictureIsFollowed()
    {
        var icon = HeadlessHarness.Element(_ui.AddCanvas().gameObject, "icon", 10, 10);
        var image = icon.AddComponent<Image>();
        icon.AddComponent<ScaleIconController>(s => { s.widthDefault = 200; s.heightDefault = 200; });
        _ui.Run(0.05);
        Assert.Equal(new Vector2(10, 10), icon.transform.sizeDelta);

        image.sprite = Picture(400, 100);
        _ui.Run(0.05);
        Assert.Equal(new Vector2(200, 50), icon.transform.sizeDelta);
    }

    /// <summary>The element's scale each frame, and the spans of three or more frames in which it stood still.</summary>
    private (List<float> Scales, List<(int Start, float Scale)> Rests) Watch(GameObject element, double seconds)
    {
        var scales = new List<float>();
        // scales[i] is read after step i + 1, so it belongs to the time (i + 1) * Frame.
        for (int i = 0; i < (int)(seconds / Frame); i++)
        {
            _ui.Host.Step(1, Frame);
            scales.Add(element.transform.localScale.X);
        }
        var rests = new List<(int, float)>();
        for (int i = 0; i + 3 < scales.Count; i++)
        {
            // Four equal samples span three still frames. The check on the previous sample admits
            // only the first index of a run, so a long rest is listed once.
            if (scales[i] == scales[i + 1] && scales[i] == scales[i + 2] && scales[i] == scales[i + 3] && (i == 0 || scales[i - 1] != scales[i]))
            {
                rests.Add((i, scales[i]));
            }
        }
        return (scales, rests);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APictureRestsAfterEachShrinkOnlyAndATextNeverRests(bool isText)
    {
        var element = HeadlessHarness.Element(_ui.AddCanvas().gameObject, "pulse");
        element.AddComponent<ScaleAnimation>(s => s.isText = isText);

        // 4.6 s leaves room for the third rest, which starts at 4 s, and ends before a fourth
        // could start at 5.5 s.
        var (scales, rests) = Watch(element, 4.6);

        Assert.InRange(scales.Max(), 1.19f, 1.2f);
        if (isText)
        {
            Assert.Empty(rests);
            return;
        }
        // Cycles of 1.5 s: a rest at the small end of every pulse, starting at 1 s, never at the top.
        Assert.Equal(3, rests.Count);
        Assert.All(rests, r => Assert.InRange(r.Scale, 1f, 1.01f));
        // Start + 1 turns the index into elapsed frames, and the result is rounded to the nearest
        // quarter second: a start of 63 gives 64 / 64 = 1.0. A start that is a few frames off
        // therefore still matches.
        Assert.Equal([1.0, 2.5, 4.0], rests.Select(r => Math.Round((r.Start + 1) * Frame * 4) / 4));
    }

    [Fact]
    public void APulseStoppedMidwayResumesFromTheScaleItStoppedAt()
    {
        var element = HeadlessHarness.Element(_ui.AddCanvas().gameObject, "pulse");
        element.AddComponent<ScaleAnimation>(s => s.isText = true);
        _ui.Run(0.25, Frame);
        float stopped = element.transform.localScale.X;
        // A quarter second is halfway up the climb from 1 to 1.2, hence about 1.1.
        Assert.InRange(stopped, 1.09f, 1.11f);

        element.SetActive(false);
        _ui.Run(1, Frame);
        Assert.Equal(stopped, element.transform.localScale.X);

        element.SetActive(true);
        var (scales, _) = Watch(element, 2);
        // The lower bound shows that the pulse now swings between the stopped scale and 1.2; a
        // restart from 1 would fall below it.
        Assert.InRange(scales.Min(), stopped - 0.001f, stopped + 0.01f);
        Assert.InRange(scales.Max(), 1.19f, 1.2f);
    }

    [Fact]
    public void TheDotsJumpInTurnThenRestInACycleOf175Seconds()
    {
        var root = _ui.AddCanvas().gameObject;
        var dots = Enumerable.Range(0, 4).Select(i => HeadlessHarness.Element(root, "dot" + i, 20, 20).transform).ToArray();
        var anim = root.AddComponent<DotAnimation>(d => (d.dot, d.dot1, d.dot2, d.dot3) = (dots[0], dots[1], dots[2], dots[3]));
        // One frame has to pass before dotSequence is read, as the sequence is expected to exist
        // only once the component has run.
        _ui.Host.Step(1, Frame);

        Assert.Equal(1.75f, anim.dotSequence!.duration, 4);
        _ui.Run(0.3, Frame);
        // The first dot is at the top while the last has only begun.
        Assert.InRange(dots[0].anchoredPosition.Y, 69f, 70f);
        Assert.InRange(dots[3].anchoredPosition.Y, 1f, 60f);
        _ui.Run(0.5, Frame);
        // About 0.8 s in, all four jumps are over and the dots are back at 0, within one decimal
        // place.
        Assert.All(dots, d => Assert.Equal(0f, d.anchoredPosition.Y, 1));
        // The next cycle starts after the rest.
        _ui.Run(1.75 - 0.8 + 0.15, Frame);
        // The three runs add up to 1.9 s, which is 0.15 s into the second cycle, so the first dot
        // is on the move again.
        Assert.InRange(dots[0].anchoredPosition.Y, 10f, 69f);
    }

    [Fact]
    public void ARingDoublesWhileFadingOutThenStartsAgain()
    {
        var ring = HeadlessHarness.Element(_ui.AddCanvas().gameObject, "ring");
        ring.AddComponent<CircleController>();
        _ui.Run(0.5, Frame);
        var fade = ring.GetComponent<FadeGroup>()!;
        Assert.Equal(1.5f, ring.transform.localScale.X, 2);
        Assert.Equal(0.5f, fade.alpha, 2);
        // 0.5 + 0.75 = 1.25 s, a quarter into the second one-second round, so the scale is 1.25
        // again. A ring that did not restart would be at 2 or more.
        _ui.Run(0.75, Frame);
        Assert.Equal(1.25f, ring.transform.localScale.X, 2);
    }

    [Fact]
    public void ASpriteSheetCyclesItsFramesAndCopesWithNoneOrOne()
    {
        var root = _ui.AddCanvas().gameObject;
        Sprite a = Picture(4, 4), b = Picture(5, 5), c = Picture(6, 6), keep = Picture(7, 7);
        var three = HeadlessHarness.Element(root, "three").AddComponent<Image>();
        three.gameObject.AddComponent<UISpriteAnimSheet>(s => s.spriteSheet = [a, b, c]);
        var one = HeadlessHarness.Element(root, "one").AddComponent<Image>();
        one.gameObject.AddComponent<UISpriteAnimSheet>(s => s.spriteSheet = [a]);
        // This image has its own picture and its sheet component is given no frames, so the
        // picture must survive and the coroutine must end by itself.
        var none = HeadlessHarness.Element(root, "none").AddComponent<Image>(i => i.sprite = keep);
        var empty = none.gameObject.AddComponent<UISpriteAnimSheet>();

        var seen = new List<Sprite?>();
        for (int i = 0; i < 32; i++)
        {
            _ui.Host.Step(1, Frame);
            // Records a sprite only when it differs from the last one seen, which reduces 32
            // frames (half a second) to the order of changes.
            if (seen.Count == 0 || !ReferenceEquals(seen[^1], three.sprite)) seen.Add(three.sprite);
            Assert.Same(a, one.sprite);
        }
        Assert.Equal([a, b, c, a, b], seen);
        Assert.Same(keep, none.sprite);
        Assert.True(empty.animCoroutine!.isDone);
    }

    [Fact]
    public void AWorldSpriteStaysUprightUnderTurnedParents()
    {
        var outer = HeadlessHarness.Element(_ui.AddCanvas().gameObject, "outer");
        var inner = HeadlessHarness.Element(outer, "inner");
        var sprite = HeadlessHarness.Element(inner, "sprite");
        sprite.AddComponent<WorldSpriteHandler>();
        outer.transform.localRotation = 30;
        inner.transform.localRotation = 15;
        _ui.Host.Step();
        // The parents add up to 30 + 15 = 45 degrees, so the sprite needs a local rotation of -45
        // to stand upright.
        Assert.Equal(-45f, sprite.transform.localRotation, 3);
    }

    [Fact]
    public void APressCountsOneClickAndTheReleaseNone()
    {
        var button = HeadlessHarness.Element(_ui.AddCanvas().gameObject, "button", 300, 300);
        button.AddComponent<Image>();
        button.AddComponent<PointerClickEvent>();
        // The counter is static and can carry clicks over from elsewhere, so the test compares
        // against its value beforehand.
        int before = AutoGenerateController.CountClick;
        _ui.Press(button);
        Assert.Equal(before + 1, AutoGenerateController.CountClick);
        _ui.Release(button);
        Assert.Equal(before + 1, AutoGenerateController.CountClick);
    }
}
