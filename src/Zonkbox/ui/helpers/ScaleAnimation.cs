using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Routines;
using Engine.Tweening;

namespace Zonkbox.UI.Helpers;

/// <summary>
/// An endless pulse between the element's scale and 1.2 while the element is active. Pictures rest
/// for 0.5 s after each full grow-and-shrink, so they read as a gentle nudge; texts pulse without a
/// rest.
/// </summary>
public class ScaleAnimation : Component
{
    public const float PULSE_SCALE = 1.2f;
    public const float HALF_PULSE_SECONDS = 0.5f;
    public const float REST_SECONDS = 0.5f;

    /// <summary>The pulse tween, kept so it can be paused, resumed and killed.</summary>
    public PropertyTween<Vector3>? tweener;

    /// <summary>True: pulse without rests (a scene value).</summary>
    public bool isText;

    private int _halfPulses;
    private Routine? _rest;

    protected override void OnEnable() => AnimationScale();

    protected override void OnDisable() => KillAnimation();

    public void AnimationScale()
    {
        _halfPulses = 0;
        tweener = transform.TweenScale(new Vector3(PULSE_SCALE), HALF_PULSE_SECONDS)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo);
        if (!isText)
        {
            var own = tweener;
            tweener.OnStepComplete(() =>
            {
                // Every second step ends a shrink: the rest follows the shrink, never the growth.
                if (!ReferenceEquals(own, tweener) || ++_halfPulses < 2)
                {
                    return;
                }
                _halfPulses = 0;
                if (isActiveAndEnabled)
                {
                    _rest = StartRoutine(WaitNextScale());
                }
            });
        }
        tweener.Play();
    }

    /// <summary>Stops the pulse where it is: the element keeps the scale it has now.</summary>
    public void KillAnimation()
    {
        _rest?.Stop();
        _rest = null;
        if (tweener != null)
        {
            tweener.Pause();
            tweener.Kill(complete: false);
            tweener = null;
        }
    }

    public IEnumerator WaitNextScale()
    {
        var paused = tweener;
        paused?.Pause();
        yield return Wait.Seconds(REST_SECONDS);
        if (ReferenceEquals(paused, tweener))
        {
            paused?.Play();
        }
    }
}
