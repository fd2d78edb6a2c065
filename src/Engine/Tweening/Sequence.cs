/*
 * Builds a timeline of entries and plays it by seeking each nested tween to its own local time.
 * While building, entries get start times and the total length grows, until Startup locks the
 * list. Tween.SeekTo then calls Render with a time inside one loop; Render rewinds started entries
 * that lie ahead, fires the callbacks just passed and seeks the tweens already reached. When a
 * loop begins, OnLoopStart resets the entries and the remembered time.
 */
using Engine.Logging;

namespace Engine.Tweening;

/// <summary>
/// Tweens and callbacks laid out on one timeline: <see cref="Append"/> after everything so far,
/// <see cref="Join"/> alongside the previous entry, <see cref="Insert"/> at a time,
/// <see cref="AppendInterval"/> for a pause. A nested tween's own delay counts inside the
/// sequence. The sequence loops as a whole (SetLoops) and its ease is linear unless set.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = new();
    private double _length;
    /// <summary>
    /// Where Join places its tween; callbacks leave it alone, so a Join after a callback still
    /// pairs with the earlier entry.
    /// </summary>
    private double _lastStart;
    /// <summary>
    /// Time of the previous Render; -1 lets a callback at time 0 count as newly passed.
    /// </summary>
    private double _lastTime = -1;
    private bool _locked;

    internal Sequence()
    {
        EaseKind = Ease.Linear;
    }

    public override float duration => (float)_length;

    public Sequence Append(Tween tween) => Add(_length, tween, setLast: true);

    /// <summary>Runs with the entry appended or inserted last.</summary>
    public Sequence Join(Tween tween) => Add(_lastStart, tween, setLast: false);

    public Sequence Insert(float atTime, Tween tween) => Add(Math.Max(0, atTime), tween, setLast: true);

    public Sequence Prepend(Tween tween)
    {
        if (!CanEdit())
        {
            return this;
        }
        double shift = EntryLength(tween);
        foreach (Entry e in _entries)
        {
            e.Start += shift;
        }
        _length += shift;
        _lastStart += shift;
        // Insert makes 0 the last start, so a following Join runs beside the prepended tween.
        return Insert(0, tween);
    }

    public Sequence AppendInterval(float seconds)
    {
        if (CanEdit())
        {
            // A pause counts as an entry: after 2 s of content and a 1 s interval, Join starts at
            // 2 and Append at 3.
            _lastStart = _length;
            _length += Math.Max(0, seconds);
        }
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        if (CanEdit())
        {
            double shift = Math.Max(0, seconds);
            foreach (Entry e in _entries)
            {
                e.Start += shift;
            }
            _length += shift;
            _lastStart += shift;
        }
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback((float)_length, callback);

    public Sequence InsertCallback(float atTime, Action callback)
    {
        if (CanEdit())
        {
            _entries.Add(new Entry(Math.Max(0, atTime), null, callback));
            _length = Math.Max(_length, atTime);
        }
        return this;
    }

    private Sequence Add(double at, Tween tween, bool setLast)
    {
        if (!CanEdit())
        {
            return this;
        }
        if (tween == this || tween.ParentSequence != null || !tween.isActive)
        {
            Log.Warning($"Tween {tween} cannot join {this}: it is already nested, killed or the sequence itself");
            return this;
        }
        if (tween.Loops < 0)
        {
            Log.Warning($"Endless loops inside a sequence would never end; {tween} plays once there");
            // Must precede EntryLength below, since endless loops have an infinite fullDuration.
            tween.Loops = 1;
        }
        tween.Manager?.Detach(tween);
        // Having a parent also stops Tween.Finish from auto-killing the entry, so later loops can
        // replay it.
        tween.ParentSequence = this;
        _entries.Add(new Entry(at, tween, null));
        if (setLast)
        {
            _lastStart = at;
        }
        // A joined or inserted tween may end before the current end, so the length only grows.
        _length = Math.Max(_length, at + EntryLength(tween));
        return this;
    }

    private static double EntryLength(Tween t) => t.Delay + t.fullDuration;

    private bool CanEdit()
    {
        if (_locked)
        {
            Log.Warning($"{this} has already started; entries added now are ignored");
            return false;
        }
        return true;
    }

    protected override void Startup() => _locked = true;

    protected override void OnLoopStart(int loop, bool forward)
    {
        // Going backward, the huge value makes the first Render count as moving back, so callbacks
        // stay silent.
        _lastTime = forward ? -1 : double.MaxValue;
        foreach (Entry e in _entries)
        {
            e.Tween?.ResetForNewPass();
        }
    }

    protected override void Render(double time, bool forward)
    {
        bool movingForward = time >= _lastTime;
        // Rewind entries that now lie ahead, latest first, so the earliest start value wins on a shared target.
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            Entry e = _entries[i];
            // Only started tweens have captured a start value that can be written back.
            if (e.Tween is { } t && t.Started && time - e.Start - t.Delay < 0)
            {
                t.ResetForNewPass();
                t.SeekTo(0, fire: false);
            }
        }
        foreach (Entry e in _entries)
        {
            if (e.Callback != null)
            {
                // Excluding the last time and including the current one avoids repeats: going from
                // 0.9 to 1.1 fires a callback at 1.0, and the next step from 1.1 does not.
                if (movingForward && e.Start > _lastTime && e.Start <= time + 1e-9)
                {
                    Invoke(e.Callback, "sequence callback");
                }
                continue;
            }
            Tween t = e.Tween!;
            if (t.owner is { isDestroyed: true })
            {
                t.Drop();
            }
            if (!t.isActive)
            {
                continue;
            }
            double local = time - e.Start - t.Delay;
            if (local < 0)
            {
                continue;
            }
            // Finished entries stop writing, so they do not overwrite later entries on the same
            // target; moving back, they are sought again.
            if (t.isComplete && movingForward)
            {
                continue;
            }
            // Start values are captured only when the entry is reached, so a tween picks up what
            // earlier entries left behind.
            t.EnsureStarted();
            // A long frame still lands on the exact end: an entry at 1 s lasting 0.5 s, rendered
            // at 1.8, is sought to 0.5 rather than 0.8.
            t.SeekTo(Math.Min(local, t.fullDuration), fire: movingForward);
        }
        _lastTime = time;
    }

    private sealed class Entry(double start, Tween? tween, Action? callback)
    {
        public double Start { get; set; } = start;
        public Tween? Tween { get; } = tween;
        public Action? Callback { get; } = callback;
    }
}
