/*
 * Draws one screen that combines a shadowed card, rich text with Chinese characters, an emoji and
 * tags, and a button. No pixels are compared: the test passes if nothing throws and the screenshot
 * reports success.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Engine")]
public class SmokeTests
{
    [Fact]
    public void DrawsAScreen()
    {
        using var kit = new UiKit(render: true);
        Canvas c = kit.AddCanvas();
        GameObject card = UiKit.Box(c.gameObject, "card", 90, 200, 900, 500);
        var img = card.GetComponent<Image>()!;
        img.color = Color.Parse("#BAE1FF");
        img.cornerRadius = 36;
        img.shadow = ShadowStyle.Soft;
        GameObject title = UiKit.Box(card, "title", 40, 40, 820, 120, image: false);
        var label = title.AddComponent<Label>(l => { l.text = "有趣的声音 Airhorn 📯 <color=#FF0000>red</color> <link=x>link</link>"; l.fontSize = 56; l.bold = true; });
        GameObject btn = UiKit.Box(c.gameObject, "btn", 340, 900, 400, 400);
        // The radius is far beyond 200, half the button's side, so drawing also meets a radius the
        // box can't hold.
        btn.GetComponent<Image>()!.cornerRadius = 1000;
        btn.GetComponent<Image>()!.color = Color.Parse("#FF6F7D");
        btn.AddComponent<Button>();
        kit.Host.Step();
        Assert.True(kit.Host.Screenshot("/tmp/uikit-smoke.png"));
    }
}
