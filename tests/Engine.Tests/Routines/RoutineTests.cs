/*
 * Tests routines, which are iterators started on a component and resumed by the frame loop
 * according to what they yield. StartRoutine runs the body up to its first yield, and later steps
 * of the headless host carry it on, so frame numbers and journal entries can be predicted exactly.
 * The tests cover each kind of wait, time scaling, nesting, and the ways a routine ends: stopping,
 * deactivation, destruction and exceptions.
 */
using System.Collections;
using Engine.Core;
using Engine.Routines;
using Engine.Timing;
using Zonkbox.TestSupport;

namespace Engine.Tests.Routines;

[Collection("Engine")]
public class RoutineTests
{
    /// <summary>
    /// An empty component, needed because a routine is started on a component and depends on its
    /// object being active.
    /// </summary>
    private sealed class Host : Component;

    /// <summary>
    /// The half-second waits take 0.5 × 144 = 72 frames. "until10" and "while10" use opposite
    /// conditions that both turn at frame 10, so they must resume together.
    /// </summary>
    public static TheoryData<string, int> Waits => new()
    {
        // wait kind -> frame (at 1/144 s) on which the routine resumes, when started before frame 1
        { "null", 1 },
        { "frames3", 3 },
        { "seconds0.5", 72 },
        { "realtime0.5", 72 },
        { "until10", 10 },
        { "while10", 10 },
        { "endOfFrame", 1 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void EachWaitResumesOnTheExpectedFrame(string kind, int expectedFrame)
    {
        using var t = new HeadlessHarness();
        t.Host.Start();
        var host = new GameObject("h").AddComponent<Host>();
        int resumedAt = -1;
        object? wait = kind switch
        {
            "null" => null,
            "frames3" => Wait.Frames(3),
            "seconds0.5" => Wait.Seconds(0.5f),
            "realtime0.5" => Wait.Realtime(0.5f),
            "until10" => Wait.Until(() => Time.frameCount >= 10),
            "while10" => Wait.While(() => Time.frameCount < 10),
            _ => Wait.EndOfFrame,
        };
        host.StartRoutine(Body());
        IEnumerator Body()
        {
            yield return wait;
            resumedAt = Time.frameCount;
        }
        t.Host.Step(100);
        Assert.Equal(expectedFrame, resumedAt);
    }

    [Fact]
    public void FrameTimeWaitsFollowTheTimeScaleButRealtimeWaitsDoNot()
    {
        using var t = new HeadlessHarness();
        t.Host.Start();
        var host = new GameObject("h").AddComponent<Host>();
        // With a scale of 0 scaled time stands still, so the 0.1 s frame-time wait cannot end
        // however long the host runs. The realtime wait is over well within the one second run
        // below.
        Time.timeScale = 0;
        Routine frame = host.StartRoutine(W(Wait.Seconds(0.1f)));
        Routine real = host.StartRoutine(W(Wait.Realtime(0.1f)));
        static IEnumerator W(object w)
        {
            yield return w;
        }
        t.Host.RunFor(1);
        Assert.True(real.isDone);
        Assert.False(frame.isDone);
    }

    /// <summary>
    /// The journal is shared by the component's callbacks and the routine, so its order shows where
    /// in the frame each one ran. The routine would loop three times, but two steps give exactly
    /// two entries.
    /// </summary>
    [Fact]
    public void EndOfFrameRunsAfterLateUpdateAndDrawingOncePerFrame()
    {
        using var t = new HeadlessHarness();
        t.Host.Start();
        var order = new List<string>();
        var rec = new GameObject("r").AddComponent<Engine.Tests.Core.Recorder>(r => r.Journal = order);
        int loops = 0;
        rec.StartRoutine(Body());
        IEnumerator Body()
        {
            while (loops < 3)
            {
                yield return Wait.EndOfFrame;
                loops++;
                order.Add($"eof{Time.frameCount}");
            }
        }
        t.Host.Step(2);
        // Fixed updates, Awake and OnEnable are filtered out, leaving only the order from Start to
        // the end of each frame.
        Assert.Equal(["r.Start", "r.Update", "r.LateUpdate", "eof1", "r.Update", "r.LateUpdate", "eof2"],
            order.Where(o => !o.Contains("Fixed") && !o.Contains("Awake") && !o.Contains("OnEnable")));
    }

    /// <summary>
    /// Yielding an iterator runs it as part of the outer routine, while yielding a Routine waits
    /// for one that is already running. In both cases the waiter goes on in the same frame in which
    /// the other finishes.
    /// </summary>
    [Fact]
    public void NestedRoutinesAndWaitingOnAnotherRoutine()
    {
        using var t = new HeadlessHarness();
        t.Host.Start();
        var host = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        // Started before the outer routine and yields twice, so it ends at frame 2. The nested
        // copy yields once and ends at frame 1, leaving the outer routine one more frame to wait
        // for this one.
        Routine inner = host.StartRoutine(Inner("other", 2));
        host.StartRoutine(Outer());
        IEnumerator Inner(string tag, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                yield return null;
            }
            log.Add($"{tag} done @{Time.frameCount}");
        }
        IEnumerator Outer()
        {
            log.Add("outer start");
            yield return Inner("nested", 1);
            log.Add($"after nested @{Time.frameCount}");
            yield return inner;
            log.Add($"after other @{Time.frameCount}");
        }
        t.Host.Step(5);
        Assert.Equal(["outer start", "nested done @1", "after nested @1", "other done @2", "after other @2"], log);
    }

    [Fact]
    public void RoutinesStopOnStopDeactivationAndDestructionAndThrowingOnesAreLogged()
    {
        using var t = new HeadlessHarness();
        t.Host.Start();
        var a = new GameObject("a").AddComponent<Host>();
        var b = new GameObject("b").AddComponent<Host>();
        var c = new GameObject("c").AddComponent<Host>();
        var counts = new int[4];
        Routine ra = a.StartRoutine(Loop(0));
        Routine rb = b.StartRoutine(Loop(1));
        Routine rc = c.StartRoutine(Loop(2));
        Routine bad = a.StartRoutine(Throws());
        IEnumerator Loop(int i)
        {
            while (true)
            {
                counts[i]++;
                yield return null;
            }
        }
        IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("kaput");
        }
        t.Host.Step();
        // Three different endings after one frame: an explicit stop, an inactive object and a
        // destroyed one. The fourth routine has by then thrown on its first resume.
        a.StopRoutine(ra);
        b.gameObject.SetActive(false);
        GameObject.Destroy(c.gameObject);
        t.Host.Step(3);
        // Each loop counted once when it was started and once in the first step, then never in the
        // three steps that followed.
        Assert.Equal([2, 2, 2, 0], counts);
        // A routine that throws ends as both done and stopped, and its error names the object,
        // component and iterator method.
        Assert.True(ra.isDone && rb.isDone && rc.isDone && bad.isDone && bad.wasStopped);
        Assert.Contains(t.Errors, e => e.Contains("a (Host).Throws") && e.Contains("kaput"));
        // A routine cannot start on an inactive object.
        Assert.True(b.StartRoutine(Loop(3)).isDone);
        Assert.Equal(0, counts[3]);
    }
}
