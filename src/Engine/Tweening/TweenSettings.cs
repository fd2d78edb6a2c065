using Engine.Core;

namespace Engine.Tweening;

/// <summary>Fluent settings for any tween; each returns the tween itself. Set them in the frame the tween is made.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.EaseKind = ease;
        t.Curve = null;
        return t;
    }

    /// <summary>Back eases with their own overshoot (1.70158 when not set).</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshoot) where T : Tween
    {
        t.EaseKind = ease;
        t.Overshoot = overshoot;
        t.Curve = null;
        return t;
    }

    /// <summary>A designer curve as the ease: the curve's time span maps to the tween's progress.</summary>
    public static T SetEase<T>(this T t, AnimationCurve curve) where T : Tween
    {
        t.Curve = curve;
        return t;
    }

    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        t.SetDelayValue(Math.Max(0, seconds));
        return t;
    }

    /// <summary>Number of loops (-1: endless) and whether each loop restarts or plays back.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        t.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        t.LoopKind = type;
        return t;
    }

    /// <summary>Advance on real time, ignoring the time scale.</summary>
    public static T SetUnscaled<T>(this T t, bool unscaled = true) where T : Tween
    {
        t.Unscaled = unscaled;
        return t;
    }

    /// <summary>With auto-kill off, a completed tween stays and can be restarted.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill) where T : Tween
    {
        t.AutoKill = autoKill;
        return t;
    }

    public static T SetOwner<T>(this T t, GameObject? owner) where T : Tween
    {
        t.owner = owner;
        return t;
    }

    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.target = target;
        return t;
    }

    public static T SetId<T>(this T t, object? id) where T : Tween
    {
        t.id = id;
        return t;
    }

    /// <summary>Created paused; call Play to start.</summary>
    public static T Paused<T>(this T t) where T : Tween
    {
        t.Pause();
        return t;
    }

    public static T OnStart<T>(this T t, Action callback) where T : Tween
    {
        t.StartHandler += callback;
        return t;
    }

    public static T OnUpdate<T>(this T t, Action callback) where T : Tween
    {
        t.UpdateHandler += callback;
        return t;
    }

    /// <summary>After each loop (also the last).</summary>
    public static T OnStepComplete<T>(this T t, Action callback) where T : Tween
    {
        t.StepCompleteHandler += callback;
        return t;
    }

    public static T OnComplete<T>(this T t, Action callback) where T : Tween
    {
        t.CompleteHandler += callback;
        return t;
    }

    public static T OnKill<T>(this T t, Action callback) where T : Tween
    {
        t.KillHandler += callback;
        return t;
    }
}
