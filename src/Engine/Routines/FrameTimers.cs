/*
 * Turns waits into tasks that complete from the frame loop. Add stores an entry with a due time
 * and an earliest frame, and Tick completes the entries that have reached both. A token cancels
 * its task directly, leaving the entry in the list for the next Tick to remove, while CancelAll
 * ends whatever is still pending.
 */
using Engine.Timing;

namespace Engine.Routines;

/// <summary>Task delays measured by the frame clock, checked once a frame after the routines.</summary>
internal sealed class FrameTimers
{
    private readonly TimeState _time;
    private readonly object _gate = new();
    private readonly List<Entry> _entries = new();

    public FrameTimers(TimeState time) => _time = time;

    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _entries.Count;
            }
        }
    }

    public Task Add(double seconds, bool realtime, int frames, CancellationToken cancellation)
    {
        // Awaiting code must not run inside the completing call, which in CancelAll still holds
        // _gate.
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (cancellation.IsCancellationRequested)
        {
            tcs.SetCanceled(cancellation);
            return tcs.Task;
        }
        double at = realtime ? _time.RealtimeSinceStartup + seconds : _time.Time + seconds;
        // With frames = 1, a wait added in frame 10 ends in frame 11 at the earliest, even for
        // zero seconds.
        var entry = new Entry(tcs, realtime, at, _time.FrameCount + frames);
        if (cancellation.CanBeCanceled)
        {
            entry.Registration = cancellation.Register(static s =>
            {
                var (t, c) = ((TaskCompletionSource, CancellationToken))s!;
                t.TrySetCanceled(c);
            }, (tcs, cancellation));
        }
        lock (_gate)
        {
            _entries.Add(entry);
        }
        return tcs.Task;
    }

    public void Tick()
    {
        List<Entry>? due = null;
        lock (_gate)
        {
            // Walking backwards lets RemoveAt leave the unvisited indexes alone; due ends up
            // reversed, and the second loop's backward walk restores the order of adding.
            for (int i = _entries.Count - 1; i >= 0; i--)
            {
                Entry e = _entries[i];
                bool done = e.Source.Task.IsCompleted ||
                    (_time.FrameCount >= e.MinFrame &&
                     (e.Realtime ? _time.RealtimeSinceStartup : _time.Time) >= e.At - TimeState.Epsilon);
                if (done)
                {
                    (due ??= new List<Entry>()).Add(e);
                    _entries.RemoveAt(i);
                }
            }
        }
        if (due == null)
        {
            return;
        }
        for (int i = due.Count - 1; i >= 0; i--)
        {
            // Done outside _gate, as Dispose can wait for a cancellation callback running on
            // another thread.
            due[i].Registration.Dispose();
            // Does nothing for an entry its token has already cancelled.
            due[i].Source.TrySetResult();
        }
    }

    public void CancelAll()
    {
        lock (_gate)
        {
            foreach (Entry e in _entries)
            {
                e.Registration.Dispose();
                e.Source.TrySetCanceled();
            }
            _entries.Clear();
        }
    }

    private sealed class Entry(TaskCompletionSource source, bool realtime, double at, int minFrame)
    {
        public TaskCompletionSource Source { get; } = source;
        public bool Realtime { get; } = realtime;
        public double At { get; } = at;
        public int MinFrame { get; } = minFrame;
        public CancellationTokenRegistration Registration { get; set; }
    }
}
