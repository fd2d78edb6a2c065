using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Engine")]
public class HitTestTests
{
    [Theory]
    // Points in canvas units from the top-left corner of a 1080 × 1920 canvas (screen 540 × 960).
    [InlineData(150, 150, "back")]        // outside the half-scaled box's drawn area
    [InlineData(300, 300, "scaled")]
    [InlineData(650, 150, "inside")]      // inside the mask
    [InlineData(950, 150, "back")]        // the child reaches here, but the mask cuts it
    [InlineData(200, 800, "lower")]
    [InlineData(450, 800, "upper")]       // overlap: the later sibling is on top
    [InlineData(900, 750, "back")]        // a fade group that does not block lets the press through
    [InlineData(115, 1115, "back")]       // the round button's corner is not the button
    [InlineData(300, 1300, "round")]
    [InlineData(700, 1200, "back")]       // scaled to nothing
    [InlineData(800, 1650, "rotated")]    // a wide bar turned upright
    [InlineData(950, 1520, "back")]
    [InlineData(50, 50, "overlay")]       // a higher canvas is on top
    [InlineData(50, 50, "overlay", true)]
    [InlineData(300, 300, null, true)]    // a modal canvas swallows presses beneath it
    public void TopmostTargetUnderThePoint(float x, float y, string? expected, bool modal = false)
    {
        using var kit = new UiKit();
        Canvas main = kit.AddCanvas("main");
        GameObject root = main.gameObject;
        UiKit.Box(root, "back", 0, 0, 1080, 1920);
        UiKit.Box(root, "scaled", 100, 100, 400, 400).transform.localScale = new Vector3(0.5f, 0.5f, 1);
        GameObject viewport = UiKit.Box(root, "viewport", 600, 100, 300, 300, image: false);
        viewport.AddComponent<Mask>();
        UiKit.Box(viewport, "inside", -100, -100, 500, 500);
        UiKit.Box(root, "lower", 100, 700, 400, 300);
        UiKit.Box(root, "upper", 300, 700, 400, 300);
        GameObject pass = UiKit.Box(root, "pass", 750, 700, 300, 300, image: false);
        pass.AddComponent<FadeGroup>(f => f.blocksRaycasts = false);
        UiKit.Box(pass, "passChild", 0, 0, 300, 300);
        UiKit.Box(root, "round", 100, 1100, 400, 400).GetComponent<Image>()!.cornerRadius = 1000;
        UiKit.Box(root, "vanished", 600, 1100, 300, 300).transform.localScale = Vector3.Zero;
        UiKit.Box(root, "rotated", 600, 1630, 400, 40).transform.localRotation = 90;

        Canvas overlay = kit.AddCanvas("overlayCanvas", order: 10);
        overlay.isModal = modal;
        UiKit.Box(overlay.gameObject, "overlay", 0, 0, 100, 100);

        UiHit? hit = EventSystem.current.Raycast(new Vector2(x, y) * 0.5f);
        Assert.Equal(expected, hit?.gameObject.name);
    }
}
