/*
 * Checks which element receives presses, releases and clicks, and when a press stops being a
 * click. Input goes through the UiKit helpers, which inject a pointer event and step a frame, so
 * it takes the same route as real events. Pointer positions are screen points while elements are
 * placed in canvas units, two to a point at the default 540 × 960.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Engine")]
public class PointerTests
{
    /// <summary>Records the pointer calls it receives.</summary>
    private sealed class Journal : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Calls { get; } = new();

        /// <summary>
        /// Each handler appends one word, so the list shows the order of the calls as well as which
        /// ones came.
        /// </summary>
        public void OnPointerDown(PointerEventData e) => Calls.Add("down");

        public void OnPointerUp(PointerEventData e) => Calls.Add("up");

        public void OnPointerClick(PointerEventData e) => Calls.Add("click");
    }

    [Theory]
    // Moves are in screen points (half a canvas unit at 540 × 960): the threshold of 12 units is 6 points.
    [InlineData(0, 0, "down up click")]
    [InlineData(4, 0, "down up click")]        // a wobble under the threshold is still a tap
    [InlineData(0, 20, "down up")]             // a drag is not a click
    [InlineData(300, 0, "down up")]            // released elsewhere: the up still comes here, no click
    public void PressReleaseAndClickGoToThePressedElement(float dx, float dy, string expected)
    {
        using var kit = new UiKit();
        Canvas c = kit.AddCanvas();
        GameObject target = UiKit.Box(c.gameObject, "target", 100, 100, 300, 300);
        UiKit.Box(c.gameObject, "other", 700, 100, 300, 300);
        Journal j = target.AddComponent<Journal>();
        // The target covers 50 to 200 points on both axes. A move of 20 down ends at 145, still
        // inside, so only the distance cancels that click; a move of 300 right ends at 425, over
        // the other box.
        kit.Drag(new Vector2(125, 125), new Vector2(dx, dy), steps: 4);
        Assert.Equal(expected, string.Join(" ", j.Calls));
    }

    [Fact]
    public void ButtonClicksOnlyWhenInteractableAndDipsWhilePressed()
    {
        using var kit = new UiKit();
        Canvas c = kit.AddCanvas();
        GameObject go = UiKit.Box(c.gameObject, "button", 100, 100, 400, 200);
        Button b = go.AddComponent<Button>();
        Image img = go.GetComponent<Image>()!;
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        Vector2 at = UiKit.Centre(go);

        kit.Send(PointerPhase.Down, at);
        // The dip and tint are animated, so the test waits for them to finish before comparing
        // exact values.
        kit.Host.RunFor(0.2);
        Assert.True(b.isPressed);
        Assert.Equal(b.pressedScale, img.PressScale);
        Assert.NotEqual(Color.white, img.StateTint);
        Assert.Equal(Vector3.One, go.transform.localScale); // the dip is drawn only
        kit.Send(PointerPhase.Up, at);
        kit.Host.RunFor(0.2);
        Assert.Equal(1, clicks);
        Assert.Equal(1f, b.VisualScale);
        Assert.Equal(Color.white, img.StateTint);

        b.interactable = false;
        kit.Click(at);
        Assert.Equal(1, clicks);
        // The group sits on the canvas, an ancestor of the button. It is added before the button
        // is switched back on, so the next click can be stopped only by the group.
        c.gameObject.AddComponent<FadeGroup>(f => f.interactable = false);
        b.interactable = true;
        kit.Click(at);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ADragOnAButtonInAListScrollsTheListInstead()
    {
        using var kit = new UiKit();
        Canvas c = kit.AddCanvas();
        ScrollRect list = UiFactory.CreateScrollList(c.gameObject, "list", out GameObject content);
        list.transform.SetTopLeftRect(0, 0, 1080, 1000);
        content.AddComponent<VerticalLayoutGroup>();
        Button first = UiFactory.CreateButton(content, "first", "First");
        for (int i = 0; i < 10; i++)
        {
            // Ten more buttons give the list enough content to scroll.
            UiFactory.CreateButton(content, "b" + i, "Item " + i);
        }
        int clicks = 0;
        first.onClick.AddListener(() => clicks++);
        Vector2 at = UiKit.Centre(first.gameObject);

        // The pointer stays down, so the button and the list can be examined in the middle of the
        // drag.
        kit.Drag(at, new Vector2(0, -100), steps: 5, release: false);
        Assert.False(first.isPressed); // the list took the drag and released the button
        Assert.True(list.isDragging);
        Assert.Equal(200, list.content!.anchoredPosition.Y, 1); // 100 points = 200 canvas units, upwards
        // The release comes over the place the button has scrolled to, and still must not count as
        // a click.
        kit.Send(PointerPhase.Up, at + new Vector2(0, -100));
        Assert.Equal(0, clicks);
    }
}
