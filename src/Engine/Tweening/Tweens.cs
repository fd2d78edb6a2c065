using System.Numerics;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tweening;

/// <summary>
/// Creating tweens. Shortcuts for common targets live in <see cref="TweenShortcuts"/>
/// (<c>rect.TweenScale(1f, 0.25f)</c>); here are the generic forms, sequences and bulk control.
/// </summary>
public static class Tweens
{
    private static TweenManager M => EngineRuntime.RequireCurrent().Tweens;

    /// <summary>Tweens a float through a getter and setter; <paramref name="owner"/> decides its lifetime.</summary>
    public static PropertyTween<float> To(Func<float> getter, Action<float> setter, float endValue, float duration, GameObject? owner = null) =>
        Create(getter, setter, endValue, duration, static (a, b, p) => a + (b - a) * p, owner, null);

    public static PropertyTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration, GameObject? owner = null) =>
        Create(getter, setter, endValue, duration, static (a, b, p) => a + (b - a) * p, owner, null);

    public static PropertyTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration, GameObject? owner = null) =>
        Create(getter, setter, endValue, duration, static (a, b, p) => a + (b - a) * p, owner, null);

    public static PropertyTween<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration, GameObject? owner = null) =>
        Create(getter, setter, endValue, duration, static (a, b, p) => new Color(
            a.r + (b.r - a.r) * p, a.g + (b.g - a.g) * p, a.b + (b.b - a.b) * p, a.a + (b.a - a.a) * p), owner, null);

    /// <summary>An empty sequence, playing; fill it in the same frame.</summary>
    public static Sequence Sequence(GameObject? owner = null)
    {
        var s = new Sequence { owner = owner };
        M.Add(s);
        return s;
    }

    /// <summary>Calls back after a delay in frame time (as a tween: pausable, killable, owned).</summary>
    public static Sequence DelayedCall(float seconds, Action callback, GameObject? owner = null) =>
        Sequence(owner).AppendInterval(seconds).AppendCallback(callback);

    /// <summary>Kills every tween on this target; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => M.Kill(target, complete);

    public static int KillById(object id, bool complete = false) => M.KillById(id, complete);

    /// <summary>Top-level tweens and sequences currently alive.</summary>
    public static int activeCount => M.ActiveCount;

    internal static PropertyTween<T> Create<T>(Func<T> get, Action<T> set, T end, float duration,
        Func<T, T, float, T> lerp, GameObject? owner, object? target)
    {
        var t = new PropertyTween<T>(get, set, end, duration, lerp) { owner = owner, target = target };
        M.Add(t);
        return t;
    }
}
