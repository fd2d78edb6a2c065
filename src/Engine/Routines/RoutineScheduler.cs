/*
 * Drives coroutines written as IEnumerator bodies. Start runs the first step at once; from then on
 * the Resume passes walk _running and call Step for each routine whose wait is over. Step runs the
 * body up to its next real wait, and SetWait records that wait on the Routine for Ready to test in
 * later frames. A started routine ends in Finish, which empties its list slot without shifting the
 * others; a Resume pass sweeps empty slots at its end. Nothing here locks, so calls must come from
 * one thread.
 */
using System.Collections;
using Engine.Core;
using Engine.Logging;
using Engine.Scenes;
using Engine.Timing;

namespace Engine.Routines;

/// <summary>
/// Runs routines: the first step at start, later steps in the frame loop — after the updates
/// for frame, seconds and condition waits, after drawing for end-of-frame waits. A wait yielded
/// in one frame is never satisfied in that same frame (except end-of-frame, which is later).
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly TimeState _time;
    /// <summary>
    /// In start order. A finished routine's slot holds null until the sweep, so the indexes a
    /// running pass relies on do not move.
    /// </summary>
    private readonly List<Routine> _running = new();

    public RoutineScheduler(TimeState time) => _time = time;

    /// <summary>
    /// Counts slots emptied since the last sweep too, so it can exceed the number of routines still
    /// running.
    /// </summary>
    public int RunningCount => _running.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(this, owner, body);
        if (owner.isDestroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"StartRoutine({r.Name}) on inactive or destroyed object \"{owner.gameObject.path}\": not started");
            // The refused routine is handed back already ended, so another routine that yields it
            // resumes instead of waiting forever.
            r.isRunning = false;
            r.wasStopped = true;
            return r;
        }
        (owner.Routines ??= new List<Routine>()).Add(r);
        _running.Add(r);
        // Both lists must hold the routine first: a body that never waits finishes inside this
        // call, and Finish has to find it there.
        Step(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (!r.isRunning)
        {
            return;
        }
        r.wasStopped = true;
        Finish(r);
    }

    public void StopAll(Component owner)
    {
        List<Routine>? list = owner.Routines;
        if (list == null || list.Count == 0)
        {
            return;
        }
        // Stop removes the routine from this same list through Finish, so the loop walks a copy.
        foreach (Routine r in list.ToArray())
        {
            Stop(r);
        }
    }

    private void Finish(Routine r)
    {
        r.isRunning = false;
        r.Stack.Clear();
        r.Condition = null;
        r.Awaited = null;
        r.AwaitedTask = null;
        r.Custom = null;
        r.Owner.Routines?.Remove(r);
        int i = _running.IndexOf(r);
        if (i >= 0)
        {
            // Removing the entry would shift later routines down and make a Resume pass in
            // progress skip one.
            _running[i] = null!;
        }
    }

    /// <summary>Step 3 of the frame: everything but end-of-frame waits.</summary>
    public void ResumeAfterUpdate() => Resume(endOfFrame: false);

    /// <summary>Step 7 of the frame.</summary>
    public void ResumeEndOfFrame() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        // Routines started during the pass are added past this count; they have just run their
        // first step and wait for a later pass.
        int n = _running.Count;
        int frame = _time.FrameCount;
        for (int i = 0; i < n; i++)
        {
            Routine? r = _running[i];
            // A routine that is stepping has its MoveNext on the call stack, and an iterator must
            // not be re-entered.
            if (r == null || r.Stepping)
            {
                continue;
            }
            if (endOfFrame)
            {
                // Routines that yield end-of-frame again during this phase are not revisited, so they wait for the next frame's end.
                if (r.Kind == WaitKind.EndOfFrame)
                {
                    Step(r);
                }
            }
            else if (r.Kind != WaitKind.EndOfFrame && r.YieldFrame < frame && Ready(r))
            {
                Step(r);
            }
        }
        _running.RemoveAll(static x => x == null);
    }

    /// <summary>
    /// Call at most once per routine and frame: the Frames case counts down here. Resume tests
    /// YieldFrame first, so the frame of the yield itself is not counted.
    /// </summary>
    private bool Ready(Routine r)
    {
        try
        {
            switch (r.Kind)
            {
                case WaitKind.NextFrame:
                    return true;
                case WaitKind.Seconds:
                    return _time.Time >= r.ResumeAt - TimeState.Epsilon;
                case WaitKind.Realtime:
                    return _time.RealtimeSinceStartup >= r.ResumeAt - TimeState.Epsilon;
                case WaitKind.Until:
                    return r.Condition!();
                case WaitKind.While:
                    return !r.Condition!();
                case WaitKind.Frames:
                    // Frames(3) yielded in frame 10 leaves 2 in frame 11, 1 in frame 12 and 0 in
                    // frame 13, where the routine resumes.
                    return --r.FramesLeft <= 0;
                case WaitKind.Routine:
                    return r.Awaited!.isDone;
                case WaitKind.Task:
                    // Also true for a faulted or cancelled task; its exception is not rethrown
                    // here, so the body has to inspect the task itself.
                    return r.AwaitedTask!.IsCompleted;
                case WaitKind.Custom:
                    return !r.Custom!.KeepWaiting;
                default:
                    return true;
            }
        }
        catch (Exception e)
        {
            Log.Error($"Exception in {Guard.Describe(r.Owner)}.{r.Name} (wait condition); routine stopped", e);
            r.wasStopped = true;
            Finish(r);
            return false;
        }
    }

    private void Step(Routine r)
    {
        // A wait condition may stop its own routine and still let Ready return true, so the check
        // is repeated here.
        if (!r.isRunning)
        {
            return;
        }
        // Deactivating the owner ends a routine rather than pausing it, but only when its wait is
        // over and it is due to step.
        if (r.Owner.isDestroyed || !r.Owner.gameObject.activeInHierarchy)
        {
            Stop(r);
            return;
        }
        r.Stepping = true;
        try
        {
            while (r.isRunning && r.Stack.Count > 0)
            {
                IEnumerator top = r.Stack.Peek();
                bool moved;
                try
                {
                    moved = top.MoveNext();
                }
                catch (Exception e)
                {
                    Log.Error($"Exception in {Guard.Describe(r.Owner)}.{r.Name} (routine); routine stopped", e);
                    r.wasStopped = true;
                    Finish(r);
                    return;
                }
                // The body may have stopped its own routine during MoveNext; Finish has then
                // cleared the stack, and the Pop below would throw.
                if (!r.isRunning)
                {
                    return;
                }
                if (!moved)
                {
                    // A finished nested enumerator hands control back to the one that yielded it
                    // in the same frame; when the last one is popped, the loop ends and the
                    // routine finishes.
                    r.Stack.Pop();
                    continue;
                }
                object? y = top.Current;
                if (y is IEnumerator nested)
                {
                    r.Stack.Push(nested);
                    continue;
                }
                SetWait(r, y);
                return;
            }
            if (r.isRunning)
            {
                Finish(r);
            }
        }
        finally
        {
            r.Stepping = false;
        }
    }

    private void SetWait(Routine r, object? y)
    {
        r.YieldFrame = _time.FrameCount;
        r.Condition = null;
        r.Awaited = null;
        r.AwaitedTask = null;
        r.Custom = null;
        switch (y)
        {
            case null:
                r.Kind = WaitKind.NextFrame;
                break;
            case WaitInstruction w:
                r.Kind = w.Kind;
                switch (w.Kind)
                {
                    case WaitKind.Seconds:
                        // With Time at 2.0, Seconds(0.5) gives ResumeAt 2.5. Inside a fixed step
                        // the delay counts from FixedTime, while Ready still compares with Time.
                        r.ResumeAt = (_time.InFixedStep ? _time.FixedTime : _time.Time) + w.Amount;
                        break;
                    case WaitKind.Realtime:
                        r.ResumeAt = _time.RealtimeSinceStartup + w.Amount;
                        break;
                    case WaitKind.Frames:
                        r.FramesLeft = (int)w.Amount;
                        break;
                    case WaitKind.EndOfFrame:
                        break;
                    default:
                        r.Condition = w.Condition;
                        break;
                }
                break;
            case Routine other:
                r.Kind = WaitKind.Routine;
                r.Awaited = other;
                break;
            case Task task:
                r.Kind = WaitKind.Task;
                r.AwaitedTask = task;
                break;
            case SceneLoadOperation op:
                r.Kind = WaitKind.Until;
                // A load of an unknown scene is done from the start, so this resumes on the next
                // frame; check failed to tell the two outcomes apart.
                r.Condition = () => op.isDone;
                break;
            case IWait custom:
                r.Kind = WaitKind.Custom;
                r.Custom = custom;
                break;
            default:
                // Anything else waits one frame, as null does.
                r.Kind = WaitKind.NextFrame;
                break;
        }
    }
}
