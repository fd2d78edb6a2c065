/*
 * Holds running tweens in one list and steps them in the order they were added. A tween leaves by
 * having its slot set to null, and Advance squeezes the empty slots out at its end, so indexes
 * stay put while the loop runs. The hole count must match the null slots, since ActiveCount is
 * derived from it.
 */
namespace Engine.Tweening;

/// <summary>The top-level tweens of one runtime, advanced once a frame (step 4).</summary>
internal sealed class TweenManager
{
    private readonly List<Tween?> _tweens = new();
    private int _holes;

    public int ActiveCount => _tweens.Count - _holes;

    /// <summary>Tweens that moved in the last advance (paused ones don't count).</summary>
    public int PlayingCount { get; private set; }

    public void Add(Tween t)
    {
        t.Manager = this;
        _tweens.Add(t);
    }

    public void Detach(Tween t)
    {
        int i = _tweens.IndexOf(t);
        if (i >= 0)
        {
            _tweens[i] = null;
            _holes++;
        }
        t.Manager = null;
    }

    public void Advance(float scaledDelta, float unscaledDelta)
    {
        // The count is taken up front, so a tween added by a callback during this pass first moves
        // in the next one.
        int n = _tweens.Count;
        int playing = 0;
        for (int i = 0; i < n; i++)
        {
            Tween? t = _tweens[i];
            if (t == null)
            {
                continue;
            }
            if (t.owner is { isDestroyed: true })
            {
                t.Drop();
            }
            else if (t.isActive)
            {
                if (t.isPlaying)
                {
                    playing++;
                }
                t.Advance(t.Unscaled ? unscaledDelta : scaledDelta);
            }
            // Advancing t may already have detached it; the slot check stops that hole being
            // counted twice.
            if (!t.isActive && _tweens[i] == t)
            {
                _tweens[i] = null;
                _holes++;
                t.Manager = null;
            }
        }
        if (_holes > 0)
        {
            _tweens.RemoveAll(static x => x == null);
            _holes = 0;
        }
        PlayingCount = playing;
    }

    public int Kill(object target, bool complete)
    {
        int n = 0;
        // Looping over a copy lets a kill change the list; a tween that an earlier kill ended
        // fails isActive and isn't counted.
        foreach (Tween? t in _tweens.ToArray())
        {
            if (t != null && t.isActive && Equals(t.target, target))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    public int KillById(object id, bool complete)
    {
        int n = 0;
        foreach (Tween? t in _tweens.ToArray())
        {
            if (t != null && t.isActive && Equals(t.id, id))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    public void Clear()
    {
        foreach (Tween? t in _tweens)
        {
            t?.Drop();
        }
        _tweens.Clear();
        _holes = 0;
    }
}
