using System.Collections;
using Engine.Core;
using Engine.Input;
using Engine.Routines;
using Engine.Timing;

namespace Engine.UI;

/// <summary>
/// Base of the widgets that react to presses. While pressed the element dips to
/// <see cref="pressedScale"/> and its target graphic darkens to <see cref="pressedColor"/>; when not
/// interactable (itself or through a fade group) it ignores presses and shows
/// <see cref="disabledColor"/>. Both act on <see cref="targetGraphic"/> (a slider's knob, a button's
/// background with its caption). The dip is drawn only: it changes neither the element's scale nor
/// its hit area, so tweens on the scale and the press look never fight.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    [Flags]
    public enum Transition
    {
        None = 0,
        Scale = 1,
        ColorTint = 2,
        ScaleAndTint = Scale | ColorTint,
    }

    private const float DipSeconds = 0.06f;
    private const float RiseSeconds = 0.1f;

    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private bool _targetGraphicSet;
    private Routine? _animation;
    private float _visualScale = 1f;

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable != value)
            {
                _interactable = value;
                if (!value)
                {
                    isPressed = false;
                }
                UpdateLook(instant: true);
            }
        }
    }

    /// <summary>The graphic that darkens when pressed; by default the first graphic on this object.</summary>
    public Graphic? targetGraphic
    {
        get => _targetGraphicSet ? _targetGraphic : gameObject.GetComponent<Graphic>();
        set
        {
            Graphic? old = targetGraphic;
            if (old != null && old != value && Component.IsAlive(old))
            {
                old.StateTint = Color.white;
                old.PressScale = 1f;
            }
            _targetGraphic = value;
            _targetGraphicSet = true;
            UpdateLook(instant: true);
        }
    }

    public Transition transition { get; set; } = Transition.ScaleAndTint;

    public float pressedScale { get; set; } = 0.95f;

    public Color pressedColor { get; set; } = new(0.86f, 0.86f, 0.86f, 1f);

    public Color disabledColor { get; set; } = new(1f, 1f, 1f, 0.5f);

    /// <summary>True between a press on this widget and its release.</summary>
    public bool isPressed { get; private set; }

    /// <summary>Interactable itself and not switched off by a fade group above it.</summary>
    public bool IsInteractable() => _interactable && FadeGroup.AllowsInteraction(gameObject);

    /// <summary>The drawn-only press scale of the target graphic.</summary>
    internal float VisualScale => _visualScale;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable() || eventData.button != PointerButton.Left)
        {
            return;
        }
        isPressed = true;
        UpdateLook(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (!isPressed)
        {
            return;
        }
        isPressed = false;
        UpdateLook(instant: false);
    }

    protected override void OnEnable() => UpdateLook(instant: true);

    protected override void OnDisable()
    {
        isPressed = false;
        _animation = null;
        SetVisualScale(1f);
        Graphic? g = targetGraphic;
        if (g != null && Component.IsAlive(g))
        {
            g.StateTint = Color.white;
            g.PressScale = 1f;
        }
    }

    private void UpdateLook(bool instant)
    {
        if (!GameObject.IsAlive(gameObject))
        {
            return;
        }
        Graphic? g = targetGraphic;
        if (g != null)
        {
            Color tint = Color.white;
            if ((transition & Transition.ColorTint) != 0)
            {
                tint = !IsInteractable() ? disabledColor : isPressed ? pressedColor : Color.white;
            }
            g.StateTint = tint;
        }
        float target = isPressed && (transition & Transition.Scale) != 0 ? pressedScale : 1f;
        if (instant || !isActiveAndEnabled)
        {
            _animation?.Stop();
            _animation = null;
            SetVisualScale(target);
            return;
        }
        if (_visualScale != target && (_animation == null || !_animation.isRunning))
        {
            _animation = StartRoutine(AnimateScale());
        }
    }

    private IEnumerator AnimateScale()
    {
        while (true)
        {
            float target = isPressed && (transition & Transition.Scale) != 0 ? pressedScale : 1f;
            if (_visualScale == target)
            {
                _animation = null;
                yield break;
            }
            float span = Math.Max(0.001f, 1f - pressedScale);
            float rate = span / (target < _visualScale ? DipSeconds : RiseSeconds);
            float step = rate * Math.Max(Time.unscaledDeltaTime, 1f / 240f);
            SetVisualScale(target < _visualScale ? Math.Max(target, _visualScale - step) : Math.Min(target, _visualScale + step));
            yield return null;
        }
    }

    private void SetVisualScale(float v)
    {
        _visualScale = v;
        Graphic? g = GameObject.IsAlive(gameObject) ? targetGraphic : null;
        if (g != null && Component.IsAlive(g))
        {
            g.PressScale = v;
        }
    }
}
