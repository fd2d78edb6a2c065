using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace Zonkbox.UI.Helpers;

/// <summary>A ripple: the element grows to twice its size over 1 s while fading out, then starts again.</summary>
public class CircleController : Component
{
    protected override void Start()
    {
        // Without a fade group of its own the ripple could not fade; give it one.
        var fade = GetComponent<FadeGroup>() ?? gameObject.AddComponent<FadeGroup>();
        transform.TweenScale(2f, 1f)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart)
            .OnUpdate(() =>
            {
                if (IsAlive(fade))
                {
                    fade.alpha = 2f - transform.localScale.X;
                }
            });
    }
}
