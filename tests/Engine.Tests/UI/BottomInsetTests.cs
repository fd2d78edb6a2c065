/*
 * Sets BottomInset with two canvases present, one of them marked fillsWindow, and looks at the
 * outcome in two ways. The first test compares sizes, screen bounds and camera aspect after one
 * frame. The second turns on partial redraw and applies a chain of changes to one scene, checking
 * after each that the host reports no mismatch.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The window's bottom inset: ordinary canvases and the camera fill the window above it; a window canvas fills it all.</summary>
[Collection("Engine")]
public class BottomInsetTests
{
    [Fact]
    public void OrdinaryCanvasesFillTheWindowAboveTheInsetAndAWindowCanvasTheWhole()
    {
        using var kit = new UiKit(width: 540, height: 960, render: true);
        Canvas app = kit.AddCanvas("app");
        var bottom = new GameObject("bottomBar", app.gameObject);
        // The anchors span the parent's bottom edge, so a sizeDelta of (0, 40) means full width
        // and 40 canvas units of height; the pivot at y 0 makes the bar grow upwards from that
        // edge.
        bottom.transform.anchorMin = new Vector2(0, 0);
        bottom.transform.anchorMax = new Vector2(1, 0);
        bottom.transform.pivot = new Vector2(0.5f, 0);
        bottom.transform.sizeDelta = new Vector2(0, 40);
        Canvas strip = kit.AddCanvas("strip", order: 10);
        strip.fillsWindow = true;
        kit.Ui.BottomInset = 160;
        kit.Host.Step();

        // The inset is in screen pixels: 960 - 160 leaves 800.
        Assert.Equal(new Vector2(540, 800), kit.Ui.ScreenSize);
        Assert.Equal(new Vector2(540, 960), kit.Ui.WindowSize);
        // Dividing pixels by the scale factor gives canvas units, the unit of Canvas.size.
        Assert.Equal(800 / app.scaleFactor, app.size.Y, 2);
        Assert.Equal(960 / strip.scaleFactor, strip.size.Y, 2);
        // A bar on the app's bottom edge now ends where the inset begins; a point keeps its coordinates.
        Rect b = UiSpace.ScreenBounds(bottom.transform);
        // Screen y grows downwards, so yMax is the bar's bottom edge, expected at 800 give or take
        // half a pixel.
        Assert.InRange(b.yMax, 799.5, 800.5);
        Assert.InRange(b.yMin, 799.5 - 40 * app.scaleFactor, 800.5 - 40 * app.scaleFactor);
        Assert.Equal(540f / 800, Camera.main.aspect, 3);
    }

    [Fact]
    public void ChangingTheInsetAndWhatTheWindowCanvasDrawsLeavesNoStalePixels()
    {
        using var kit = new UiKit(width: 270, height: 480, render: true);
        kit.Host.PartialRedraw = true;
        Canvas app = kit.AddCanvas("app");
        GameObject fill = UiKit.Box(app.gameObject, "fill", 540, 960, 1080, 1920);
        fill.GetComponent<Image>()!.color = Color.Parse("#22543D");
        Canvas strip = kit.AddCanvas("strip", order: 10);
        strip.fillsWindow = true;
        GameObject ad = UiKit.Box(strip.gameObject, "ad", 540, 1850, 960, 140);
        ad.GetComponent<Image>()!.color = Color.Parse("#E54B4B");
        ad.SetActive(false);
        kit.Host.Step(2);

        // Order matters, because each change acts on the scene the earlier ones left: the ad must
        // be shown before its colour or position can affect pixels. The last step makes two
        // changes at once, so one redraw has to cover both the hidden ad and the returned inset.
        var steps = new (string Name, Action Change)[]
        {
            ("an inset", () => kit.Ui.BottomInset = 40),
            ("an ad shown in it", () => ad.SetActive(true)),
            ("the ad's colour", () => ad.GetComponent<Image>()!.color = Color.Parse("#2B6CB0")),
            ("a taller inset", () => kit.Ui.BottomInset = 120),
            ("the ad moved within it", () => ad.transform.anchoredPosition += new Vector2(120, 30)),
            ("the app's look beneath", () => fill.GetComponent<Image>()!.color = Color.Parse("#744210")),
            ("the ad hidden and the inset gone", () => { ad.SetActive(false); kit.Ui.BottomInset = 0; }),
        };
        foreach (var (name, change) in steps)
        {
            change();
            kit.Host.RunFor(0.1);
            // The step's name goes into the message because the loop alone would not tell which
            // change failed.
            Assert.True(kit.Host.PartialRedrawMismatch == null, $"after {name}: {kit.Host.PartialRedrawMismatch}");
        }
    }
}
