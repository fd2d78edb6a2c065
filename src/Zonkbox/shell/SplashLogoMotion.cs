using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace Zonkbox.Shell;

/// <summary>Brings the splash logo in with a bounce and lets its sound waves breathe while the bar runs.</summary>
public class SplashLogoMotion : Component
{
    public RectTransform? logo;
    public RectTransform[] waves = [];

    protected override void Start()
    {
        if (logo != null)
        {
            logo.localScale = new Vector3(0.6f);
            logo.TweenScale(1f, 0.4f).SetEase(Ease.OutBack);
        }
        for (int i = 0; i < waves.Length; i++)
        {
            waves[i].TweenScale(1.06f, 0.7f).SetEase(Ease.InOutSine).SetDelay(0.15f * i).SetLoops(-1, LoopType.Yoyo);
        }
    }
}
