using Engine.Core;
using Engine.Logging;

namespace Engine.Tweening;

/// <summary>
/// A running animation: a single value (<see cref="PropertyTween{T}"/>) or a <see cref="Sequence"/>.
/// Tweens play as soon as they are created and advance in the frame loop after the updates; their
/// callbacks run there. Configure with the fluent extensions (SetEase, SetDelay, SetLoops,
/// OnComplete…); control with Pause, Play, Restart, Complete and Kill. A tween whose owner object is
/// destroyed is dropped without any callback.
/// </summary>
public abstract class Tween
{
    internal TweenManager? Manager;
    internal Sequence? ParentSequence;
    internal float Delay;
    internal int Loops = 1;
    internal LoopType LoopKind;
    internal Ease EaseKind = Ease.OutQuad;
    internal float Overshoot = Easing.DefaultOvershoot;
    internal AnimationCurve? Curve;
    internal bool Unscaled;
    internal bool AutoKill = true;
    internal Action? StartHandler;
    internal Action? UpdateHandler;
    internal Action? StepCompleteHandler;
    internal Action? CompleteHandler;
    internal Action? KillHandler;

    private double _delayLeft;
    private double _elapsed;
    private int _loop;
    private int _stepsDone;
    private bool _started;
    private bool _playing = true;
    private bool _complete;
    private bool _killed;

    protected Tween()
    {
    }

    /// <summary>What is animated (a RectTransform, an opacity target…), for <see cref="Tweens.Kill(object, bool)"/>.</summary>
    public object? target { get; internal set; }

    /// <summary>The object whose destruction silently drops this tween.</summary>
    public GameObject? owner { get; internal set; }

    public object? id { get; internal set; }

    /// <summary>Length of one loop in seconds, without the delay.</summary>
    public abstract float duration { get; }

    /// <summary>All loops without the delay; infinity for endless loops.</summary>
    public float fullDuration => Loops < 0 ? float.PositiveInfinity : duration * Loops;

    public float delay => Delay;

    public int loops => Loops;

    public float elapsed => (float)_elapsed;

    public int completedLoops => _stepsDone;

    /// <summary>Not killed (a completed tween with auto-kill off stays active).</summary>
    public bool isActive => !_killed;

    public bool isPlaying => _playing && !_killed && !_complete;

    public bool isComplete => _complete;

    internal bool Started => _started;

    internal void SetDelayValue(float seconds)
    {
        Delay = seconds;
        if (!_started)
        {
            _delayLeft = seconds;
        }
    }

    // ---- control -----------------------------------------------------------------------------

    public void Pause()
    {
        if (!_killed)
        {
            _playing = false;
        }
    }

    public void Play()
    {
        if (!_killed)
        {
            _playing = true;
        }
    }

    public void TogglePause()
    {
        if (!_killed)
        {
            _playing = !_playing;
        }
    }

    /// <summary>Back to the start values and playing again, waiting for the delay first unless told not to.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (_killed)
        {
            return;
        }
        _complete = false;
        _stepsDone = 0;
        _delayLeft = includeDelay ? Delay : 0;
        _playing = true;
        if (_started)
        {
            SeekTo(0, fire: false);
        }
        _elapsed = 0;
    }

    /// <summary>Jumps to the end (the last loop's end), runs completion, and ends the tween (unless auto-kill is off).</summary>
    public void Complete()
    {
        if (_killed || _complete)
        {
            return;
        }
        EnsureStarted();
        double end = Loops < 0 ? (_loop + 1) * (double)duration : fullDuration;
        if (Loops < 0)
        {
            // Endless loops complete at the end of the current loop.
            Loops = _loop + 1;
        }
        SeekTo(end, fire: true);
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to the end and runs completion.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed)
        {
            return;
        }
        if (complete)
        {
            bool autoKill = AutoKill;
            AutoKill = false;
            Complete();
            AutoKill = autoKill;
        }
        _killed = true;
        _playing = false;
        Invoke(KillHandler, "OnKill");
    }

    /// <summary>Drops the tween without any callback (its owner is gone).</summary>
    internal void Drop()
    {
        _killed = true;
        _playing = false;
    }

    // ---- stepping ----------------------------------------------------------------------------

    /// <summary>Top-level advance by one frame's time.</summary>
    internal void Advance(double dt)
    {
        if (!_playing || _killed || _complete)
        {
            return;
        }
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0)
            {
                return;
            }
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        EnsureStarted();
        SeekTo(_elapsed + dt, fire: true);
    }

    internal void EnsureStarted()
    {
        if (_started)
        {
            return;
        }
        _started = true;
        try
        {
            Startup();
        }
        catch (Exception e)
        {
            Log.Error($"Exception while starting tween {this}", e);
        }
        Invoke(StartHandler, "OnStart");
    }

    /// <summary>Captures start values (at the moment the tween really begins, after its delay).</summary>
    protected abstract void Startup();

    /// <summary>Shows the state at a time within one loop (0..duration, already reflected for backward loops).</summary>
    protected abstract void Render(double loopTime, bool forward);

    /// <summary>A new loop begins (sequences reset their entries).</summary>
    protected virtual void OnLoopStart(int loop, bool forward)
    {
    }

    /// <summary>Moves to a time in 0..fullDuration, crossing loop boundaries one by one so each loop step is reported.</summary>
    internal void SeekTo(double e, bool fire)
    {
        double d = duration;
        if (d <= 1e-6)
        {
            _elapsed = 0;
            Render(0, true);
            if (fire)
            {
                Invoke(UpdateHandler, "OnUpdate");
                Finish(fire);
            }
            return;
        }
        bool finite = Loops >= 0;
        int loopsCount = Math.Max(1, Loops);
        bool done = finite && e >= d * loopsCount - 1e-9;
        if (done)
        {
            e = d * loopsCount;
        }
        e = Math.Max(0, e);
        int targetLoop = done ? loopsCount - 1 : (int)Math.Floor(e / d);
        if (targetLoop < _loop)
        {
            _loop = targetLoop;
            _stepsDone = Math.Min(_stepsDone, targetLoop);
            OnLoopStart(_loop, IsForward(_loop));
        }
        int guard = 0;
        while (_loop < targetLoop && guard++ < 10000)
        {
            RenderLoop(_loop, d);
            if (fire)
            {
                _stepsDone++;
                Invoke(StepCompleteHandler, "OnStepComplete");
                if (_killed)
                {
                    return;
                }
            }
            _loop++;
            OnLoopStart(_loop, IsForward(_loop));
        }
        _loop = targetLoop;
        RenderLoop(targetLoop, done ? d : e - targetLoop * d);
        _elapsed = e;
        if (!fire)
        {
            if (!done)
            {
                _complete = false;
            }
            return;
        }
        Invoke(UpdateHandler, "OnUpdate");
        if (done && !_complete && !_killed)
        {
            _stepsDone++;
            Invoke(StepCompleteHandler, "OnStepComplete");
            Finish(fire);
        }
    }

    private void Finish(bool fire)
    {
        if (_complete)
        {
            return;
        }
        _complete = true;
        if (fire)
        {
            Invoke(CompleteHandler, "OnComplete");
        }
        if (AutoKill && ParentSequence == null && !_killed)
        {
            _killed = true;
            _playing = false;
            Invoke(KillHandler, "OnKill");
        }
    }

    /// <summary>Clears progress flags so a sequence loop can run this entry again.</summary>
    internal void ResetForNewPass()
    {
        _complete = false;
        _stepsDone = 0;
        if (_loop != 0)
        {
            _loop = 0;
            OnLoopStart(0, true);
        }
    }

    private bool IsForward(int loop) => LoopKind != LoopType.Yoyo || loop % 2 == 0;

    private void RenderLoop(int loop, double local)
    {
        bool forward = IsForward(loop);
        Render(forward ? local : duration - local, forward);
    }

    /// <summary>Normalised eased progress for a time within one loop.</summary>
    protected float Eased(double loopTime)
    {
        float d = duration;
        float t = d <= 0 ? 1f : (float)Math.Clamp(loopTime / d, 0, 1);
        return Curve != null ? Curve.EvaluateNormalised(t) : Easing.Evaluate(EaseKind, t, Overshoot);
    }

    internal void Invoke(Action? handler, string what)
    {
        if (handler == null)
        {
            return;
        }
        try
        {
            handler();
        }
        catch (Exception e)
        {
            Log.Error($"Exception in {what} of tween {this}", e);
        }
    }

    public override string ToString() =>
        $"{GetType().Name.Split('`')[0]}({(owner != null ? owner.path : target?.ToString() ?? "no target")})";
}
