using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Routines;
using Engine.Timing;

namespace Engine.UI;

/// <summary>A toggle drawn as a switch: the knob slides to the right end when on, quickly.</summary>
public sealed class SwitchToggle : Toggle
{
    private const float SlideSeconds = 0.12f;

    private RectTransform? _knob;
    private float _t;
    private Routine? _slide;

    /// <summary>The knob, anchored at the left edge's middle; it ends at the right edge when on.</summary>
    public RectTransform? knob
    {
        get => _knob;
        set
        {
            _knob = value;
            _t = isOn ? 1 : 0;
            PlaceKnob();
        }
    }

    /// <summary>Inset of the knob's centre from the ends, in canvas units.</summary>
    public float knobInset { get; set; } = 50f;

    protected override void UpdateGraphics()
    {
        base.UpdateGraphics();
        float target = isOn ? 1 : 0;
        if (_knob == null || _t == target)
        {
            return;
        }
        if (!isActiveAndEnabled)
        {
            _t = target;
            PlaceKnob();
            return;
        }
        if (_slide == null || !_slide.isRunning)
        {
            _slide = StartRoutine(Slide());
        }
    }

    private IEnumerator Slide()
    {
        while (true)
        {
            float target = isOn ? 1 : 0;
            if (_t == target)
            {
                break;
            }
            float step = Math.Max(Time.unscaledDeltaTime, 1f / 240f) / SlideSeconds;
            _t = target > _t ? Math.Min(target, _t + step) : Math.Max(target, _t - step);
            PlaceKnob();
            yield return null;
        }
        _slide = null;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _slide = null;
        _t = isOn ? 1 : 0;
        PlaceKnob();
    }

    private void PlaceKnob()
    {
        if (_knob == null || !GameObject.IsAlive(_knob.gameObject))
        {
            return;
        }
        // Ease out: quick start, soft landing.
        float e = 1 - (1 - _t) * (1 - _t);
        if (!isOn)
        {
            e = _t * _t;
        }
        float y = _knob.anchorMin.Y;
        _knob.anchorMin = _knob.anchorMax = new Vector2(e, y);
        _knob.anchoredPosition = new Vector2(knobInset - 2 * knobInset * e, _knob.anchoredPosition.Y);
    }
}
