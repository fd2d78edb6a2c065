/*
 * Checks that the host sleeps when nothing is pending and wakes for changes, deadlines and
 * components that stay busy. Each test starts from Settled and then drives the host with RunPaced,
 * whose result is the number of frames run. Components report work through HasPendingWork, and the
 * runtime's Demand and PendingWorkNames show what comes of it.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Routines;
using Engine.Timing;
using Engine.UI;
using Zonkbox.TestSupport;

namespace Engine.Tests.Hosting;

[Collection("Engine")]
public class IdleHostTests
{
    /// <summary>Reacts to change only: it catches up with the redraw version in its fixed step.</summary>
    private sealed class ChangeFollower : Component
    {
        public long SeenVersion = -1;
        public int Steps;

        /// <summary>
        /// Pending from a version change until the next fixed step copies the version, so a single
        /// change cannot keep the host awake.
        /// </summary>
        protected internal override bool HasPendingWork => SeenVersion != Redraw.Version;

        protected override void FixedUpdate()
        {
            Steps++;
            SeenVersion = Redraw.Version;
        }
    }

    /// <summary>A component that never says it is done keeps the old slow tick.</summary>
    private sealed class AlwaysBusy : Component
    {
        /// <summary>
        /// When true the component reports no work, which lets the deadline test run a routine on
        /// it without causing the slow tick.
        /// </summary>
        public bool Quiet;

        protected internal override bool HasPendingWork => !Quiet;

        protected override void Update() { }
    }

    private static System.Collections.IEnumerator After(float seconds, Action then)
    {
        yield return Wait.Seconds(seconds);
        then();
    }

    /// <summary>
    /// Runs one paced second so that start-up frames are over before a test counts its own. The
    /// caller takes over the running harness and must dispose it.
    /// </summary>
    private static (HeadlessHarness Harness, ChangeFollower Follower, Image Picture) Settled()
    {
        var t = new HeadlessHarness(render: true);
        t.Host.Start();
        Canvas canvas = t.AddCanvas();
        Image picture = HeadlessHarness.Element(canvas.gameObject, "picture").AddComponent<Image>();
        ChangeFollower follower = new GameObject("follower").AddComponent<ChangeFollower>();
        t.Host.RunPaced(1.0);
        return (t, follower, picture);
    }

    [Fact]
    public void WithNothingPendingTheHostRunsNoFrameForASecond()
    {
        var (t, follower, _) = Settled();
        using (t)
        {
            int steps = follower.Steps;
            Assert.Equal(FrameDemand.Idle, t.Host.Runtime.Demand);
            Assert.Equal(0, t.Host.RunPaced(1.0));
            Assert.Equal(steps, follower.Steps);
            Assert.Empty(t.Host.Runtime.PendingWorkNames());
        }
    }

    [Fact]
    public void APendingDeadlineWakesTheHostInTimeAndThenItSleepsAgain()
    {
        var (t, _, _) = Settled();
        using (t)
        {
            double start = t.Host.Clock.Now;
            double doneAt = double.NaN;
            AlwaysBusy waiter = new GameObject("waiter").AddComponent<AlwaysBusy>();
            waiter.Quiet = true;
            waiter.StartRoutine(After(0.5f, () => doneAt = t.Host.Clock.Now));
            t.Host.RunPaced(1.0);
            // The routine may end up to one busy wait after its 0.5 seconds; the last term absorbs
            // rounding in the clock.
            Assert.InRange(doneAt - start, 0.5, 0.5 + FramePacing.BusyWait + 1e-6);
            Assert.Equal(0, t.Host.RunPaced(1.0));
        }
    }

    [Fact]
    public void AChangeWakesTheComponentsThatReactToIt()
    {
        var (t, follower, picture) = Settled();
        using (t)
        {
            picture.color = Color.Parse("#336699");
            Assert.NotEqual(FrameDemand.Idle, t.Host.Runtime.Demand);
            // At least one frame must handle the change, and a limit of 10 shows that the host
            // settles again instead of ticking through the second.
            Assert.InRange(t.Host.RunPaced(1.0), 1, 10);
            Assert.Equal(Redraw.Version, follower.SeenVersion);
            Assert.Equal(FrameDemand.Idle, t.Host.Runtime.Demand);
        }
    }

    [Fact]
    public void AComponentThatNeverSettlesKeepsTheSlowTickAndIsNamed()
    {
        var (t, _, _) = Settled();
        using (t)
        {
            new GameObject("busy").AddComponent<AlwaysBusy>();
            int frames = t.Host.RunPaced(1.0);
            // One second holds about 1 / TickingWait frames, with two either way for the ends of
            // the interval.
            Assert.InRange(frames, 1.0 / FramePacing.TickingWait - 2, 1.0 / FramePacing.TickingWait + 2);
            Assert.Contains("AlwaysBusy on busy", t.Host.Runtime.PendingWorkNames());
        }
    }
}
