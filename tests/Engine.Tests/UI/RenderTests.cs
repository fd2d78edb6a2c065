/*
 * Checks what the UI renderer draws and when it draws at all. Each test builds a small canvas on a
 * headless UiKit with rendering on and steps the host. The first reads the runtime's flag for
 * whether the last frame drew; the others render a bitmap and probe single pixels whose colour
 * follows from the box geometry.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.UI;
using SkiaSharp;

namespace Engine.Tests.UI;

[Collection("Engine")]
public class RenderTests
{
    [Fact]
    public void OnlyRealChangesRedraw()
    {
        using var kit = new UiKit(render: true);
        Canvas c = kit.AddCanvas();
        Image img = UiKit.Box(c.gameObject, "box", 0, 0, 200, 200).GetComponent<Image>()!;
        Label label = UiFactory.CreateLabel(c.gameObject, "label", "Same", 40);
        kit.Host.Step();
        Assert.True(kit.Host.Runtime.LastFrameDrew);
        // An idle step must skip drawing first, or a redraw below could not be blamed on the
        // assignments.
        kit.Host.Step();
        Assert.False(kit.Host.Runtime.LastFrameDrew);

        img.color = img.color;
        label.text = "Same";
        img.transform.localScale = Vector3.One;
        img.cornerRadius = 0;
        kit.Host.Step();
        Assert.False(kit.Host.Runtime.LastFrameDrew);
        label.text = "Other";
        kit.Host.Step();
        Assert.True(kit.Host.Runtime.LastFrameDrew);
        // Nothing moving: the engine has no work to tick.
        Assert.False(kit.Host.Runtime.HasScheduledWork);
    }

    /// <summary>
    /// Throws whenever it is painted, to show that the siblings after it still appear.
    /// </summary>
    private sealed class Broken : Graphic
    {
        protected internal override void OnDraw(UiDrawContext context) => throw new InvalidOperationException("bad paint");
    }

    [Fact]
    public void FadesMasksAndABrokenGraphic()
    {
        using var kit = new UiKit(render: true);
        kit.Ui.Renderer.BackgroundColor = Color.white;
        Canvas c = kit.AddCanvas();
        // A half-faded group of two black boxes: one layer, so the overlap is as grey as the rest.
        GameObject group = UiKit.Box(c.gameObject, "group", 0, 0, 400, 400, image: false);
        group.AddComponent<FadeGroup>(f => f.alpha = 0.5f);
        UiKit.Box(group, "a", 0, 0, 300, 300).GetComponent<Image>()!.color = Color.black;
        UiKit.Box(group, "b", 100, 100, 300, 300).GetComponent<Image>()!.color = Color.black;
        // A mask: its child reaches outside it, but is drawn only inside.
        GameObject mask = UiKit.Box(c.gameObject, "mask", 600, 0, 200, 200, image: false);
        mask.AddComponent<Mask>();
        // Spans x 500 to 900 while the mask spans 600 to 800, so 550 and 850 probe the child's
        // hidden ends.
        UiKit.Box(mask, "wide", -100, 0, 400, 200).GetComponent<Image>()!.color = Color.black;
        UiKit.Box(c.gameObject, "broken", 0, 600, 100, 100).AddComponent<Broken>();
        UiKit.Box(c.gameObject, "after", 200, 600, 100, 100).GetComponent<Image>()!.color = Color.black;

        kit.Host.Step();
        kit.Host.Step();
        using SKBitmap bmp = kit.Host.RenderToBitmap()!;
        SKColor P(float x, float y) => bmp.GetPixel((int)(x * 0.5f), (int)(y * 0.5f));
        // Black at half alpha over white gives about 127. Fading each box on its own would leave
        // about 64 where both lie, from 100 to 300 on each axis.
        Assert.InRange(P(50, 50).Red, 120, 135);
        Assert.InRange(P(200, 200).Red, 120, 135); // the overlap
        Assert.Equal(SKColors.Black, P(700, 100));
        Assert.Equal(SKColors.White, P(550, 100)); // clipped by the mask
        Assert.Equal(SKColors.White, P(850, 100));
        Assert.Equal(SKColors.Black, P(250, 650)); // drawn after the broken one
        // Exactly one error may match although several frames are stepped. Contains is
        // case-sensitive, so the line must hold both the object's name and the type's.
        Assert.Single(kit.Test.Errors, e => e.Contains("broken") && e.Contains("Broken"));
    }

    [Fact]
    public void AHoleLeavesTheFillsMiddleOut()
    {
        using var kit = new UiKit(render: true);
        kit.Ui.Renderer.BackgroundColor = Color.white;
        Canvas c = kit.AddCanvas();
        Image Round(string name, float x, float y, float hole, float radius = 1000)
        {
            Image i = UiKit.Box(c.gameObject, name, x, y, 400, 400).GetComponent<Image>()!;
            i.color = Color.black;
            // The default is far above half the side, 200, which makes the box a circle; 0 keeps
            // it square.
            i.cornerRadius = radius;
            i.outlineWidth = 20;
            i.outlineColor = Color.red;
            i.hole = hole;
            return i;
        }
        Round("ring", 0, 0, 200);
        Round("hidden", 500, 0, 400);
        // A hole wider than a square's side stops at the side: nothing is filled outside the box.
        Round("square", 0, 500, 480, radius: 0);

        kit.Host.Step();
        kit.Host.Step();
        using SKBitmap bmp = kit.Host.RenderToBitmap()!;
        SKColor P(float x, float y) => bmp.GetPixel((int)(x * 0.5f), (int)(y * 0.5f));
        Assert.Equal(SKColors.White, P(200, 200));
        // 160 units above the centre: past the hole's radius of 100 and short of the outline,
        // which runs from 180 to 200.
        Assert.Equal(SKColors.Black, P(200, 40));
        Assert.Equal(SKColors.Red, P(200, 6));
        // Wholly inside its hole: neither the fill nor the outline is drawn.
        Assert.Equal(SKColors.White, P(700, 200));
        Assert.Equal(SKColors.White, P(700, 6));
        Assert.Equal(SKColors.White, P(200, 700));
        // 170 units across and 170 up from the centre make about 240, so a round hole of radius
        // 200 leaves this corner filled.
        Assert.Equal(SKColors.Black, P(30, 530));
        Assert.Equal(SKColors.Red, P(200, 506));
        // Only 230 units from the centre, where a hole of radius 240 would still reach.
        Assert.Equal(SKColors.White, P(200, 470));
    }
}
