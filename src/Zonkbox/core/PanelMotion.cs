using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace Zonkbox.Core;

/// <summary>
/// How one panel appears and disappears. A show puts its parts at scale 0, activates the panel and
/// runs its steps in turn; a hide runs its steps and then deactivates the panel. A step pops parts
/// and names the tween the next step waits for (null: go on at once, so a part missing from the
/// scene never stalls the chain). Starting a motion stops the one running, so no part ends at the
/// scale an older motion aimed for; the stopped motion's callback is not lost but runs when the new
/// motion ends.
/// </summary>
public sealed class PanelMotion
{
    private readonly List<Tween> _tweens = new();
    private List<Action> _whenDone = new();
    private GameObject? _panel;
    private int _run;

    public bool IsShowing { get; private set; }

    public bool IsHiding { get; private set; }

    /// <summary>Parts at 0, the panel active, then the steps; <paramref name="whenShown"/> runs after the last.</summary>
    public void Show(GameObject? panel, IEnumerable<RectTransform?> parts, Action? whenShown, params Func<Tween?>[] steps)
    {
        Begin(panel, showing: true, whenShown);
        foreach (RectTransform? part in parts)
        {
            if (part != null)
            {
                part.localScale = Vector3.Zero;
            }
        }
        panel?.SetActive(true);
        Next(_run, steps, 0, callbackFirst: false);
    }

    /// <summary>
    /// The steps, then the panel inactive and <paramref name="whenHidden"/>; with
    /// <paramref name="callbackFirst"/> the callback runs while the panel is still active.
    /// </summary>
    public void Hide(GameObject? panel, Action? whenHidden, bool callbackFirst, params Func<Tween?>[] steps)
    {
        Begin(panel, showing: false, whenHidden);
        Next(_run, steps, 0, callbackFirst);
    }

    /// <summary>Tweens a part's scale as part of the running motion (stopped with it); null without a part.</summary>
    public Tween? Pop(RectTransform? part, float scale, float duration, Ease ease, float delay = 0f)
    {
        if (part == null)
        {
            return null;
        }
        PropertyTween<Vector3> tween = part.TweenScale(scale, duration).SetEase(ease);
        if (delay > 0f)
        {
            tween.SetDelay(delay);
        }
        _tweens.Add(tween);
        return tween;
    }

    private void Begin(GameObject? panel, bool showing, Action? whenDone)
    {
        foreach (Tween tween in _tweens)
        {
            tween.Kill();
        }
        _tweens.Clear();
        _run++;
        _panel = panel;
        IsShowing = showing;
        IsHiding = !showing;
        if (whenDone != null)
        {
            _whenDone.Add(whenDone);
        }
    }

    private void Next(int run, Func<Tween?>[] steps, int index, bool callbackFirst)
    {
        // A newer motion has taken over; the completion of a part it stopped is not ours.
        if (run != _run)
        {
            return;
        }
        if (index == steps.Length)
        {
            Finish(run, callbackFirst);
            return;
        }
        Tween? wait = steps[index]();
        if (wait == null)
        {
            Next(run, steps, index + 1, callbackFirst);
        }
        else
        {
            wait.OnComplete(() => Next(run, steps, index + 1, callbackFirst));
        }
    }

    private void Finish(int run, bool callbackFirst)
    {
        bool hiding = IsHiding;
        GameObject? panel = _panel;
        IsShowing = IsHiding = false;
        List<Action> callbacks = _whenDone;
        _whenDone = new List<Action>();
        if (hiding && !callbackFirst)
        {
            panel?.SetActive(false);
        }
        foreach (Action callback in callbacks)
        {
            callback();
        }
        // A callback may have shown this panel again; then it stays.
        if (hiding && callbackFirst && run == _run)
        {
            panel?.SetActive(false);
        }
    }
}
