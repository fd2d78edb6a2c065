using Engine.Hosting;
using Zonkbox.TestSupport;

namespace Zonkbox.Tests.Hosting;

/// <summary>The app's own components let the host sleep: the home screen at rest costs no frame.</summary>
public class IdleAppTests
{
    [Fact]
    public void TheSettledHomeScreenRunsNoFrameUntilATap()
    {
        using var t = new HeadlessHarness(render: true);
        t.StartAppAtHome(seed: d => d._firstTrigger = false);
        // Edge scaling, tab sizing and the rest catch up with the last change, then nothing is pending.
        t.Host.RunPaced(2.0);
        Assert.True(t.Host.Runtime.Demand == FrameDemand.Idle, "still pending: " + string.Join(", ", t.Host.Runtime.PendingWorkNames()));
        Assert.Equal(0, t.Host.RunPaced(1.0));

        t.Tap("#tabHot");
        Assert.True(t.Host.RunPaced(1.0) > 10, "a tap runs the frames of its animation");
        Assert.Equal(0, t.Host.RunPaced(1.0));
    }
}
