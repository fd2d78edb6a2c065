/*
 * Runs one scene through a chain of visual changes while the host compares its partial redraws
 * with full ones. Each step acts on the state left by the steps before it, and the host reports
 * any difference through PartialRedrawMismatch, which stays null while the pictures agree.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A surface redrawn only where things changed must look exactly like a full redraw, frame by frame.</summary>
[Collection("Engine")]
public class PartialRedrawTests
{
    [Fact]
    public void MovesFadesHidesAndLookChangesLeaveNoStalePixels()
    {
        using var kit = new UiKit(width: 270, height: 480, render: true);
        kit.Host.PartialRedraw = true;
        Canvas c = kit.AddCanvas();
        // Reference units from the top-left corner of a 1080 x 1920 canvas.
        GameObject box = UiKit.Box(c.gameObject, "box", 100, 200, 240, 240);
        GameObject ring = UiKit.Box(c.gameObject, "ring", 400, 1000, 160, 160);
        // Half of the 160 side, which makes the box a circle, so its corners show the background.
        ring.GetComponent<Image>()!.cornerRadius = 80;
        // Dark on the light background, so a stale pixel stands out.
        box.GetComponent<Image>()!.color = Color.Parse("#22543D");
        ring.GetComponent<Image>()!.color = Color.Parse("#744210");
        GameObject group = UiKit.Box(c.gameObject, "group", 600, 300, 400, 400, image: false);
        FadeGroup fade = group.AddComponent<FadeGroup>();
        UiKit.Box(group, "inner", 50, 50, 300, 300).GetComponent<Image>()!.color = Color.Parse("#2B6CB0");
        Label label = UiFactory.CreateLabel(c.gameObject, "label", "Short", 40);
        // Two frames settle the first full drawing, so that later frames have something to redraw
        // partially.
        kit.Host.Step(2);

        // The order matters: the box must be hidden before it can be shown again, and the ring is
        // destroyed last because earlier steps still use it.
        var steps = new (string Name, Action Change)[]
        {
            ("a move", () => box.transform.anchoredPosition = new Vector2(500, -1500)),
            ("a colour", () => box.GetComponent<Image>()!.color = Color.Parse("#E54B4B")),
            ("a growing ring", () => ring.transform.TweenScale(3f, 0.2f)),
            ("a fade of a group", () => fade.alpha = 0.4f),
            ("a longer text", () => label.text = "A much longer text"),
            ("a hidden element", () => box.SetActive(false)),
            ("a shown element", () => box.SetActive(true)),
            ("a new sibling order", () => ring.transform.SetAsFirstSibling()),
            ("a destroyed element", () => GameObject.Destroy(ring)),
        };
        foreach (var (name, change) in steps)
        {
            change();
            // A quarter of a second outlasts the 0.2 second tween, so the growing ring is checked
            // at full size and no animation runs on into the next step.
            kit.Host.RunFor(0.25);
            Assert.True(kit.Host.PartialRedrawMismatch == null, $"after {name}: {kit.Host.PartialRedrawMismatch}");
        }
    }
}
