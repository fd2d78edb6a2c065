/*
 * Checks that EventManager delivers each of its events to the right handlers, in order, and that
 * one bad handler does not spoil the rest. The tests run the app to its main scene and use the
 * manager living there. A table pairs each event name with its raise method and a way to
 * subscribe, so the same steps can be repeated for all the names. Handlers write to a shared list,
 * which shows both who was called and in what order.
 */
using Engine.Core;
using Engine.Logging;
using Zonkbox.Core;
using Zonkbox.TestSupport;

namespace Zonkbox.Tests.Core;

public class EventManagerTests
{
    /// <summary>
    /// Each name here needs an arm in Bus below; a name without one makes the tests throw
    /// ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string> Events() =>
        ["ShowAnimatePrank", "HideAnimatePrank", "ShowAnimateSound", "HideAnimateSound", "ShowAnimateHot",
         "HideAnimateHot", "ShowAnimateLove", "HideAnimateLove", "ShowContact", "HideContact"];

    /// <summary>The raise operation of each event, and a way to join it.</summary>
    private static (Action Raise, Action<Action> Join) Bus(EventManager bus, string name) => name switch
    {
        "ShowAnimatePrank" => (bus.ShowPrank, h => bus.ShowAnimatePrank += h),
        "HideAnimatePrank" => (bus.HidePrank, h => bus.HideAnimatePrank += h),
        "ShowAnimateSound" => (bus.ShowSound, h => bus.ShowAnimateSound += h),
        "HideAnimateSound" => (bus.HideSound, h => bus.HideAnimateSound += h),
        "ShowAnimateHot" => (bus.ShowHot, h => bus.ShowAnimateHot += h),
        "HideAnimateHot" => (bus.HideHot, h => bus.HideAnimateHot += h),
        "ShowAnimateLove" => (bus.ShowLove, h => bus.ShowAnimateLove += h),
        "HideAnimateLove" => (bus.HideLove, h => bus.HideAnimateLove += h),
        "ShowContact" => (bus.ShowCont, h => bus.ShowContact += h),
        "HideContact" => (bus.HideCont, h => bus.HideContact += h),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>
    /// Joins two handlers to every event but raises one. The list must then hold exactly that
    /// event's two entries in order, so a raise wired to the wrong event or to several shows up.
    /// </summary>
    [Theory]
    [MemberData(nameof(Events))]
    public void EachRaiseReachesOnlyItsOwnSubscribersInJoinOrder(string name)
    {
        using var app = new HeadlessHarness().StartApp(consent: false);
        app.RunToMainScene();
        EventManager bus = EventManager.Instance!;
        var calls = new List<string>();
        foreach (string other in Events())
        {
            Bus(bus, other).Join(() => calls.Add(other + " 1"));
            Bus(bus, other).Join(() => calls.Add(other + " 2"));
        }
        // Counted after subscribing, so the later comparison shows that the raise itself logs
        // nothing.
        int linesBefore = app.Lines().Count;

        Bus(bus, name).Raise();

        Assert.Equal([name + " 1", name + " 2"], calls);
        Assert.Equal(linesBefore, app.Lines().Count);
    }

    [Fact]
    public void RaisingWithoutSubscribersOrPastBrokenAndDestroyedOnesIsSafe()
    {
        using var app = new HeadlessHarness().StartApp(consent: false);
        app.RunToMainScene();
        EventManager bus = EventManager.Instance!;
        int linesBefore = app.Lines().Count;
        foreach (string name in Events())
        {
            // The test has added no handlers yet, and raising must neither throw nor log.
            Bus(bus, name).Raise();
        }
        Assert.Equal(linesBefore, app.Lines().Count);

        var calls = new List<string>();
        var gone = new GameObject("tile").AddComponent<Tile>();
        gone.Calls = calls;
        // The broken handler joins first, so the later ones are reached only if its exception is
        // contained.
        bus.ShowAnimateSound += () => throw new InvalidOperationException("a broken tile");
        // Passing the method itself makes the tile the delegate's target; a lambda would put a
        // closure there instead.
        bus.ShowAnimateSound += gone.ShowAnim;
        bus.ShowAnimateSound += () => calls.Add("after");
        // Destroyed without unsubscribing, as happens when an object goes away with its handler
        // still on the bus.
        GameObject.Destroy(gone.gameObject);

        bus.ShowSound();

        Assert.Equal(["after"], calls);
        // The error must name both the event and the exception's message, so a failing handler can
        // be traced from the log.
        Assert.Contains(app.Lines(LogLevel.Error), l => l.Contains("ShowAnimateSound") && l.Contains("a broken tile"));
    }

    /// <summary>
    /// Adds to the list only when called after all, so an entry "destroyed tile" would reveal that
    /// a destroyed owner was still reached.
    /// </summary>
    private sealed class Tile : Component
    {
        public List<string> Calls = [];

        public void ShowAnim() => Calls.Add("destroyed tile");
    }
}
