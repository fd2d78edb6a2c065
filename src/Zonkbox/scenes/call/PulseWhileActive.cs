using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace Zonkbox.Scenes.Call;

/// <summary>Breathes its element's scale up and back while the element shows; stopped, it costs nothing.</summary>
internal sealed class PulseWhileActive : Component
{
    public float scale = 1.1f;
    public float seconds = 0.9f;
    public float delay;

    protected override void OnEnable()
    {
        transform.localScale = Vector3.One;
        transform.TweenScale(scale, seconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetDelay(delay);
    }

    protected override void OnDisable()
    {
        transform.KillTweens();
        transform.localScale = Vector3.One;
    }
}
