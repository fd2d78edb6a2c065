/*
 * Walks the app through its screens with partial redraw switched on and checks after each step
 * that the host has reported no mismatch. Every message names the step reached, which places a
 * failure between two taps.
 */
using Zonkbox.TestSupport;


namespace Zonkbox.Tests.Hosting;

/// <summary>Through the app's own screens, a window redrawn only where things changed shows what a full redraw shows.</summary>
public class PartialRedrawAppTests
{
    [Fact]
    public void EveryScreenAndTheRingsLeaveNoStalePixels()
    {
        using var t = new HeadlessHarness(render: true);
        // Switched on before the app starts, so that the frames up to the home screen are checked
        // too.
        t.Host.PartialRedraw = true;
        t.StartAppAtHome(seed: d => d._firstTrigger = false);
        Assert.True(t.Host.PartialRedrawMismatch == null, "up to home: " + t.Host.PartialRedrawMismatch);

        // An empty tap only lets time pass. The odd durations, 0.37 and 0.61 seconds, stop while
        // the rings are still moving.
        var steps = new (string Name, string Tap, double Seconds)[]
        {
            ("the hot tab", "#tabHot", 1.0),
            ("back home", "#tabHome", 1.0),
            ("a category", "Airhorn", 1.0),
            ("a sound", "#Sound 0", 1.5),
            ("loop on", "#autoToggle", 0.5),
            ("the rings of a loop, mid-way", "#touchZone", 0.37),
            ("the rings later", "", 0.61),
            ("loop stopped", "#touchZone", 1.0),
        };
        foreach (var (name, tap, seconds) in steps)
        {
            if (tap.Length > 0)
            {
                t.Tap(tap);
            }
            t.Run(seconds);
            Assert.True(t.Host.PartialRedrawMismatch == null, $"up to {name}: {t.Host.PartialRedrawMismatch}");
        }
        t.Key(Engine.Input.KeyCode.Escape, true);
        t.Key(Engine.Input.KeyCode.Escape, false);
        t.Run(1.0);
        Assert.True(t.Host.PartialRedrawMismatch == null, "back to the sound list: " + t.Host.PartialRedrawMismatch);
    }
}
