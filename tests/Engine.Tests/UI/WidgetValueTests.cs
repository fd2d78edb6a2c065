/*
 * Drives a toggle, a slider and a dropdown, each built by UiFactory on a fresh canvas of a UiKit,
 * and checks their values against the notifications they raise. One test sets values from code;
 * the other two send pointer input through the kit, so the widgets' own hit testing and layout
 * decide the outcome. Each test makes and disposes its own kit and records notifications in a
 * local list, so order and count can be compared at the end.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// Test classes that share a collection name are not run in parallel with each other by xUnit,
/// which matters because the kit works on engine-wide UI state.
/// </summary>
[Collection("Engine")]
public class WidgetValueTests
{
    [Theory]
    [InlineData("toggle")]
    [InlineData("slider")]
    [InlineData("dropdown")]
    public void CodeChangesNotifyButTheQuietSetterDoesNot(string kind)
    {
        using var kit = new UiKit();
        Canvas c = kit.AddCanvas();
        var heard = new List<string>();
        Action<object> set, setQuietly;
        Func<object> get;
        // The first value must differ from the widget's starting value, and the second from the
        // first, or a set would be no change and the expected count of two would not hold.
        object first, second;
        switch (kind)
        {
            case "toggle":
                Toggle t = UiFactory.CreateSwitch(c.gameObject, "t");
                t.onValueChanged.AddListener(v => heard.Add(F(v)));
                (set, setQuietly, get, first, second) = (v => t.isOn = (bool)v, v => t.SetIsOnWithoutNotify((bool)v), () => t.isOn, true, false);
                break;
            case "slider":
                Slider s = UiFactory.CreateSlider(c.gameObject, "s", 0);
                s.onValueChanged.AddListener(v => heard.Add(F(v)));
                (set, setQuietly, get, first, second) = (v => s.value = (float)v, v => s.SetValueWithoutNotify((float)v), () => s.value, 0.75f, 0.25f);
                break;
            default:
                Dropdown d = UiFactory.CreateDropdown(c.gameObject, "d", ["Off", "15 s", "30 s"]);
                d.onValueChanged.AddListener(v => heard.Add(F(v)));
                (set, setQuietly, get, first, second) = (v => d.value = (int)v, v => d.SetValueWithoutNotify((int)v), () => d.value, 2, 1);
                break;
        }
        set(first);
        set(first); // the same value again is no change
        setQuietly(second);
        Assert.Equal(second, get());
        set(first);
        // Notified twice (first set, and back from the quiet change), never for the repeat or the quiet set.
        Assert.Equal([F(first), F(first)], heard);
    }

    /// <summary>
    /// Gives bools, floats and ints one comparable text form; the invariant culture keeps 0.75 the
    /// same on a machine that writes decimal commas.
    /// </summary>
    private static string F(object o) => Convert.ToString(o, System.Globalization.CultureInfo.InvariantCulture)!;

    [Fact]
    public void SliderFollowsPressAndDragAndClamps()
    {
        using var kit = new UiKit();
        Canvas c = kit.AddCanvas();
        Slider s = UiFactory.CreateSlider(c.gameObject, "s", 0);
        s.transform.SetTopLeftRect(100, 500, 660, 90); // the knob travels 600 units from x = 130
        var values = new List<float>();
        s.onValueChanged.AddListener(values.Add);
        // The rect starts at 500 and is 90 high, so its middle is 545. Layout units are halved to
        // get screen positions, here and in the x values below.
        float y = 545 * 0.5f;
        // 150 of the 600 units of travel give 0.25; the move to 450 units gives 0.75.
        kit.Send(PointerPhase.Down, new Vector2((130 + 150) * 0.5f, y));
        Assert.Equal(0.25f, s.value, 3);
        kit.Send(PointerPhase.Move, new Vector2((130 + 450) * 0.5f, y + 40));
        Assert.Equal(0.75f, s.value, 3);
        // The end of the travel is x = 730, so 1000 lies past it and the value must stop at 1.
        kit.Send(PointerPhase.Move, new Vector2(1000 * 0.5f, y));
        kit.Send(PointerPhase.Up, new Vector2(1000 * 0.5f, y));
        Assert.Equal(1f, s.value);
        // One notification each for the press and the two moves; the release at the same place
        // changes nothing and adds none.
        Assert.Equal(3, values.Count);
        // The fill ends and the knob sits at the value.
        Assert.Equal(new Vector2(1, 1), s.fillRect!.anchorMax);
        Assert.Equal(1, s.handleRect!.anchorMin.X);
    }

    [Fact]
    public void DropdownListOpensAboveEverythingPicksAndClosesOnAnOutsideTap()
    {
        using var kit = new UiKit();
        Canvas c = kit.AddCanvas();
        Button beneath = UiFactory.CreateButton(c.gameObject, "beneath", "Beneath");
        beneath.transform.SetTopLeftRect(0, 1500, 1080, 400);
        int beneathClicks = 0;
        beneath.onClick.AddListener(() => beneathClicks++);
        Dropdown d = UiFactory.CreateDropdown(c.gameObject, "timer", ["Off", "15 s", "30 s", "1 min"]);
        d.transform.SetTopLeftRect(100, 300, 400, 110);
        var picked = new List<int>();
        d.onValueChanged.AddListener(picked.Add);

        kit.Click(UiKit.Centre(d.gameObject));
        Assert.True(d.IsExpanded);
        Canvas popup = d.popup!.GetComponent<Canvas>()!;
        Assert.True(popup.isModal);
        // The last canvas in sorted order is the topmost one.
        Assert.Same(popup, kit.Ui.SortedCanvases[^1]);
        // Items count from zero, so "Item 2" is the third option, "30 s".
        GameObject item = d.popup.FindInChildren("Item 2")!;
        kit.Click(UiKit.Centre(item));
        kit.Host.Step();
        Assert.Equal([2], picked);
        Assert.Equal("30 s", d.captionText!.text);
        Assert.False(d.IsExpanded);

        kit.Click(UiKit.Centre(d.gameObject));
        Assert.True(d.IsExpanded);
        kit.Click(UiKit.Centre(beneath.gameObject)); // outside the list: closes it, reaches nothing beneath
        kit.Host.Step();
        Assert.False(d.IsExpanded);
        Assert.Equal(0, beneathClicks);
        Assert.Equal(2, d.value);
        // With the list gone the same tap does reach the button, which proves that the zero above
        // came from the list blocking it and not from a misplaced button.
        kit.Click(UiKit.Centre(beneath.gameObject));
        Assert.Equal(1, beneathClicks);
    }
}
