/*
 * Turns presses and drags along a track into a number and shows it through the anchors of a fill
 * and a handle. FollowPointer makes a 0..1 fraction of the pointer position and hands it to
 * normalizedValue, which scales it to the range and passes it to Set. Set limits the number,
 * stores it, redraws and, if asked, notifies. The limits and the whole-number switch send the
 * current value through Set again, so a new rule applies to it at once.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (0 and 1 by default) picked by
/// pressing or dragging along the track. Setting <see cref="value"/> from code notifies
/// <see cref="onValueChanged"/> when it changes; <see cref="SetValueWithoutNotify"/> does not.
/// The fill stretches from the start of the track to the value and the handle sits at it (both by
/// their anchors, so their own offsets and sizes stay as built).
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    private float _value;
    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;
    private Direction _direction;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;

    public UIEvent<float> onValueChanged { get; } = new();

    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float minValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            // Moving a limit can move the value and notify. From 0.5 in 0..1, setting minValue to
            // 5 and then maxValue to 10 gives 1 first and then 5, with a notification for each.
            Set(_value, notify: true);
            UpdateVisuals();
        }
    }

    public float maxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, notify: true);
            // Set returns early when the value stays the same, yet its place on the track may
            // shift: 0.5 is halfway in 0..1 but a quarter of the way in 0..2.
            UpdateVisuals();
        }
    }

    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    public Direction direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>The filled part of the track.</summary>
    public RectTransform? fillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>The knob.</summary>
    public RectTransform? handleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>The value as 0..1 along the track.</summary>
    public float normalizedValue
    {
        // Equal limits would divide by zero, so they read as 0.
        get => _maxValue == _minValue ? 0f : Math.Clamp((_value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => this.value = _minValue + (_maxValue - _minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable() && eventData.button == PointerButton.Left)
        {
            FollowPointer(eventData.position);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable() && eventData.button == PointerButton.Left)
        {
            FollowPointer(eventData.position);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private bool Reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;

    private bool Vertical => _direction is Direction.BottomToTop or Direction.TopToBottom;

    private void FollowPointer(Vector2 screen)
    {
        // Anchors are fractions of the parent's rectangle, so the pointer is measured in that same
        // rectangle; otherwise the handle would not land under it.
        RectTransform track = _handleRect?.parent ?? _fillRect?.parent ?? transform;
        if (!UiSpace.ScreenPointToLocalPointInRectangle(track, screen, out Vector2 local))
        {
            return;
        }
        Rect r = UiSpace.LocalRect(track);
        float t = Vertical
            ? (r.height <= 0 ? 0 : (local.Y - r.y) / r.height)
            : (r.width <= 0 ? 0 : (local.X - r.x) / r.width);
        t = Math.Clamp(t, 0f, 1f);
        // Reversed directions count from the far end: with RightToLeft, a press a quarter of the
        // way from the left gives 0.75.
        normalizedValue = Reversed ? 1f - t : t;
    }

    private void Set(float input, bool notify)
    {
        // NaN would pass through the clamp and never equal the stored value.
        float v = float.IsNaN(input) ? _minValue : input;
        // Math.Clamp throws when its lower bound is above the upper one, so limits given in
        // reverse are sorted first.
        float lo = Math.Min(_minValue, _maxValue), hi = Math.Max(_minValue, _maxValue);
        v = Math.Clamp(v, lo, hi);
        if (_wholeNumbers)
        {
            // Halves go to the even neighbour: 2.5 becomes 2, 3.5 becomes 4.
            v = MathF.Round(v);
        }
        if (v == _value)
        {
            return;
        }
        // Stored before the notification, so a listener reads the new value, and setting that
        // value again from the listener ends at the check above.
        _value = v;
        UpdateVisuals();
        if (notify)
        {
            onValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        float t = normalizedValue;
        // At 0.25 the fill spans 0 to 0.25; reversed, it spans 0.75 to 1 and the handle sits at
        // 0.75.
        float start = Reversed ? 1f - t : 0f;
        float end = Reversed ? 1f : t;
        if (_fillRect != null && GameObject.IsAlive(_fillRect.gameObject))
        {
            _fillRect.anchorMin = Vertical ? new Vector2(0, start) : new Vector2(start, 0);
            _fillRect.anchorMax = Vertical ? new Vector2(1, end) : new Vector2(end, 1);
        }
        if (_handleRect != null && GameObject.IsAlive(_handleRect.gameObject))
        {
            float at = Reversed ? 1f - t : t;
            _handleRect.anchorMin = Vertical ? new Vector2(0, at) : new Vector2(at, 0);
            _handleRect.anchorMax = Vertical ? new Vector2(1, at) : new Vector2(at, 1);
        }
    }
}
