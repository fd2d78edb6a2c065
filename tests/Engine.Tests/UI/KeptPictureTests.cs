using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using SkiaSharp;

namespace Engine.Tests.UI;

/// <summary>
/// A still group's picture kept between frames must show exactly what drawing in place shows, and
/// must follow every change.
/// </summary>
[Collection("Engine")]
public class KeptPictureTests
{
    // A group composited as one picture rounds its antialiased edges over a translucent child a few
    // levels differently (seen: 7); a stale picture would differ by far more (these changes: 40 and up).
    private const int GroupTolerance = 16;

    [Fact]
    public void AStillGroupIsDrawnFromItsPictureAndShowsEveryChangeInIt()
    {
        using var kit = new UiKit(width: 270, height: 480, render: true);
        kit.Host.PartialRedraw = true;
        Canvas c = kit.AddCanvas();
        GameObject group = UiKit.Box(c.gameObject, "group", 200, 500, 600, 600, image: false);
        LayerCache cache = group.AddComponent<LayerCache>();
        Image plate = UiKit.Box(group, "plate", 0, 0, 600, 600).GetComponent<Image>()!;
        plate.cornerRadius = 300;
        plate.color = Color.Parse("#2B6CB0");
        Image dot = UiKit.Box(group, "dot", 150, 150, 300, 300).GetComponent<Image>()!;
        dot.cornerRadius = 150;
        dot.color = new Color(1, 1, 1, 0.6f);
        dot.shadow = new ShadowStyle(new Color(0, 0, 0, 0.3f), new Vector2(0, 10), 20);
        // A ring grows and shrinks under the group for ever, so the group is drawn again on every
        // frame; its damage always holds the whole group (a clip cutting a large circle's edge is
        // rasterised a little differently, which is not what this test is about).
        GameObject ring = UiKit.Box(c.gameObject, "ring", 0, 300, 1000, 1000);
        ring.transform.SetAsFirstSibling();
        ring.GetComponent<Image>()!.cornerRadius = 500;
        ring.GetComponent<Image>()!.color = Color.Parse("#E54B4B");
        ring.transform.TweenScale(1.2f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        kit.Host.Step(3);
        Assert.True(cache.DrewPicture, "a still group beside a moving ring is drawn from its picture");

        var steps = new (string Name, Action Change)[]
        {
            ("a colour inside", () => plate.color = Color.Parse("#22543D")),
            ("a fade inside", () => dot.color = new Color(1, 1, 1, 0.2f)),
            ("a child moved", () => dot.transform.anchoredPosition += new Vector2(80, -40)),
            ("a child hidden", () => dot.gameObject.SetActive(false)),
            ("a child shown", () => dot.gameObject.SetActive(true)),
            ("the group moved", () => group.transform.anchoredPosition += new Vector2(-13.3f, 11.7f)),
            ("the group scaled", () => group.transform.localScale = new Vector3(0.8f)),
            ("the group faded", () => group.AddComponent<FadeGroup>().alpha = 0.5f),
        };
        foreach (var (name, change) in steps)
        {
            change();
            kit.Host.Step(3);
            Assert.True(cache.DrewPicture, $"after {name}, once still again, the group is drawn from its picture");
            Assert.True(kit.Host.PartialRedrawMismatch == null, $"after {name}: {kit.Host.PartialRedrawMismatch}");
            AssertLikeDrawnInPlace(kit, cache, name);
        }
    }

    private static void AssertLikeDrawnInPlace(UiKit kit, LayerCache cache, string after)
    {
        using SKBitmap kept = kit.Host.RenderToBitmap()!;
        cache.enabled = false;
        using SKBitmap inPlace = kit.Host.RenderToBitmap()!;
        cache.enabled = true;
        int worst = WorstDifference(kept, inPlace);
        Assert.True(worst <= GroupTolerance, $"after {after}: the kept picture differs from drawing in place by {worst} in a channel");
    }

    private static int WorstDifference(SKBitmap a, SKBitmap b)
    {
        int worst = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                worst = Math.Max(worst, Math.Max(Math.Abs(p.Red - q.Red), Math.Max(Math.Abs(p.Green - q.Green), Math.Abs(p.Blue - q.Blue))));
            }
        }
        return worst;
    }
}
