/*
 * Exercises three pieces of the UI, each test with a kit of its own: top-level canvases copied
 * from a Template, fades and particles that advance with the host's time, and the number of times
 * a Label is laid out. The tests act, let the host run frames, and then read public state such as
 * click counts, alpha or LayoutCount.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Engine")]
public class CanvasStackTests
{
    [Fact]
    public void ADialogCopiedToTheTopLevelCoversTheAppAndBlocksItUntilDestroyed()
    {
        using var kit = new UiKit();
        Canvas app = kit.AddCanvas("app");
        Button under = UiFactory.CreateButton(app.gameObject, "under", "Under", cornerRadius: 0);
        under.transform.SetTopLeftRect(0, 0, 1080, 1920);
        int underClicks = 0, okClicks = 0;
        under.onClick.AddListener(() => underClicks++);
        var dialog = new Template("Dialog", root =>
        {
            // Order 100 places the dialog above the app, and isModal makes it swallow presses that
            // miss its own button.
            root.AddComponent<Canvas>(c => { c.sortingOrder = 100; c.isModal = true; });
            Button ok = UiFactory.CreateButton(root, "okButton", "OK");
            ok.transform.SetTopLeftRect(340, 900, 400, 140);
            ok.onClick.AddListener(() => okClicks++);
        });

        GameObject copy = dialog.InstantiateTopLevel();
        Assert.Equal("Dialog 0", copy.name);
        Assert.Null(copy.parent);
        kit.Host.Step();
        GameObject ok = copy.FindInChildren("okButton")!;
        kit.Click(UiKit.Centre(ok));
        kit.Click(new Vector2(50, 50)); // outside the dialog's button, on the app
        // The app's button fills the canvas, so its count of 0 shows that both presses were
        // stopped by the dialog.
        Assert.Equal((1, 0), (okClicks, underClicks));

        // A second copy stacks on the first (same order: the later one is on top).
        GameObject second = dialog.InstantiateTopLevel();
        // SortedCanvases runs from bottom to top, so its last entry is the topmost canvas.
        Assert.Same(second.GetComponent<Canvas>(), kit.Ui.SortedCanvases[^1]);
        GameObject.Destroy(second);
        GameObject.Destroy(copy);
        // A frame is run so that both destructions have taken effect before the stack is read.
        kit.Host.Step();
        Assert.Equal("app", string.Join(",", kit.Ui.SortedCanvases.Select(x => x.name)));
        // This is the same point that the dialog blocked earlier; now it reaches the app's button.
        kit.Click(new Vector2(50, 50));
        Assert.Equal(1, underClicks);
    }

    [Fact]
    public void FadeGroupTweensAndParticleBurstRunOnFrameTime()
    {
        using var kit = new UiKit();
        Canvas c = kit.AddCanvas();
        FadeGroup fade = new GameObject("panel", c.gameObject).AddComponent<FadeGroup>();
        // With linear easing from 1 to 0 over 0.5 s, alpha is about 0.5 after 0.25 s. The next 0.3
        // s passes the end, so the value must then be exactly 0.
        fade.TweenOpacity(0, 0.5f).SetEase(Ease.Linear);
        kit.Host.RunFor(0.25);
        Assert.Equal(0.5f, fade.alpha, 1);
        kit.Host.RunFor(0.3);
        Assert.Equal(0f, fade.alpha);
        Assert.Equal(0f, FadeGroup.EffectiveAlpha(fade.gameObject));

        ParticleBurst burst = new GameObject("burst", c.gameObject).AddComponent<ParticleBurst>(p =>
        {
            p.burstCount = 10;
            // Equal bounds give each particle the same 0.5 s life, so the burst is still playing
            // at 0.3 s and finished at 0.6 s.
            p.minLifetime = p.maxLifetime = 0.5f;
            p.seed = 1;
        });
        burst.Play();
        Assert.True(burst.isPlaying);
        Assert.Equal(10, burst.particleCount);
        kit.Host.RunFor(0.3);
        Assert.True(burst.isPlaying);
        kit.Host.RunFor(0.3);
        Assert.False(burst.isPlaying);
        burst.Play();
        burst.Stop();
        Assert.Equal(0, burst.particleCount);
        kit.Host.Step();
        // A finished tween or a stopped burst that still held scheduled work would show up here.
        Assert.False(kit.Host.Runtime.HasScheduledWork);
    }

    [Fact]
    public void LabelsLayOutOnceAndAColourChangeOnlyRepaints()
    {
        using var kit = new UiKit(render: true);
        Canvas c = kit.AddCanvas();
        Label label = UiFactory.CreateLabel(c.gameObject, "title", "有趣的声音 😂 Fun", 60);
        label.transform.SetTopLeftRect(0, 0, 1080, 200);
        kit.Host.Step();
        // The count is taken after the first frame, so the initial layout is not charged to the
        // redraws below.
        int count = label.Layout.LayoutCount;
        for (int i = 0; i < 5; i++)
        {
            Redraw.Request();
            kit.Host.Step();
        }
        label.color = Color.Parse("#FF6F7D");
        kit.Host.Step();
        Assert.Equal(count, label.Layout.LayoutCount);
        label.text = "Other";
        kit.Host.Step();
        // New text must cost exactly one more layout, which also shows that the counter is live
        // and the equality above means something.
        Assert.Equal(count + 1, label.Layout.LayoutCount);
    }
}
