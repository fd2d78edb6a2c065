using Engine.Core;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>
/// Opacity and input switches for an element and its subtree (a CanvasGroup). Alphas multiply down
/// the tree. <see cref="interactable"/> false makes every widget beneath non-interactable;
/// <see cref="blocksRaycasts"/> false lets pointer presses pass through the subtree.
/// </summary>
public sealed class FadeGroup : Component, IOpacityTarget
{
    private float _alpha = 1f;
    private bool _interactable = true;
    private bool _blocksRaycasts = true;

    /// <summary>0 (invisible) to 1; values outside are clamped.</summary>
    public float alpha
    {
        get => _alpha;
        set
        {
            float v = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
            if (v != _alpha)
            {
                _alpha = v;
                Redraw.Request(AttachedObject);
            }
        }
    }

    /// <summary>The same as <see cref="alpha"/>, for opacity tweens.</summary>
    public float Opacity
    {
        get => _alpha;
        set => alpha = value;
    }

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (value != _interactable)
            {
                _interactable = value;
                Redraw.Request(AttachedObject);
            }
        }
    }

    public bool blocksRaycasts
    {
        get => _blocksRaycasts;
        set => _blocksRaycasts = value;
    }

    protected override void OnEnable() => Redraw.Request(AttachedObject);

    protected override void OnDisable() => Redraw.Request(AttachedObject);

    /// <summary>Product of the alphas of every enabled fade group from the object up.</summary>
    public static float EffectiveAlpha(GameObject obj)
    {
        float a = 1f;
        for (GameObject? g = obj; g != null; g = g.parent)
        {
            foreach (Component c in g.components)
            {
                if (c is FadeGroup f && f.isActiveAndEnabled)
                {
                    a *= f._alpha;
                }
            }
        }
        return a;
    }

    /// <summary>False when an enabled fade group on the object or above it is not interactable.</summary>
    public static bool AllowsInteraction(GameObject obj)
    {
        for (GameObject? g = obj; g != null; g = g.parent)
        {
            foreach (Component c in g.components)
            {
                if (c is FadeGroup { isActiveAndEnabled: true, _interactable: false })
                {
                    return false;
                }
            }
        }
        return true;
    }
}
