using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace Quorrel;

/// <summary>The callback type of a star tap: the star's index.</summary>
public delegate void RateClick(int index);

/// <summary>One star of the rating: lit or unlit, and raising its index when tapped.</summary>
public class RateItemHandler : Component
{
    /// <summary>The lit star.</summary>
    public GameObject? m_EnableSprite;

    /// <summary>The unlit star.</summary>
    public GameObject? m_DisableSprite;

    public int m_Index;

    public bool m_IsEnable;

    public event RateClick? OnRateClick;

    /// <summary>Bound to the star's button.</summary>
    public void OnClick() => OnRateClick?.Invoke(m_Index);

    public void SetEnable(bool on)
    {
        bool lighting = on && !m_IsEnable;
        m_IsEnable = on;
        m_EnableSprite?.SetActive(on);
        m_DisableSprite?.SetActive(!on);
        if (lighting && m_EnableSprite != null)
        {
            // A small pop as the star lights.
            RectTransform lit = m_EnableSprite.transform;
            lit.KillTweens();
            lit.localScale = new Vector3(0.7f);
            lit.TweenScale(1f, 0.2f).SetEase(Ease.OutBack);
        }
    }
}
