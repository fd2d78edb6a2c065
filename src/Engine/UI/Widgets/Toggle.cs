using Engine.Input;

namespace Engine.UI;

/// <summary>
/// An on/off switch. A click flips <see cref="isOn"/>; setting it from code notifies
/// <see cref="onValueChanged"/> too, when it changes; <see cref="SetIsOnWithoutNotify"/> does not.
/// <see cref="graphic"/> is shown while on and <see cref="offGraphic"/> while off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private Graphic? _graphic;
    private Graphic? _offGraphic;

    public UIEvent<bool> onValueChanged { get; } = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The check mark (or switch knob lit up) shown while on.</summary>
    public Graphic? graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            UpdateGraphics();
        }
    }

    /// <summary>Optional graphic shown while off.</summary>
    public Graphic? offGraphic
    {
        get => _offGraphic;
        set
        {
            _offGraphic = value;
            UpdateGraphics();
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable() && eventData.button == PointerButton.Left)
        {
            isOn = !isOn;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateGraphics();
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }
        _isOn = value;
        UpdateGraphics();
        if (notify)
        {
            onValueChanged.Invoke(value);
        }
    }

    /// <summary>Called after the state changed; the switch look of subclasses goes here.</summary>
    protected virtual void UpdateGraphics()
    {
        if (_graphic != null && Engine.Core.Component.IsAlive(_graphic))
        {
            _graphic.enabled = _isOn;
        }
        if (_offGraphic != null && Engine.Core.Component.IsAlive(_offGraphic))
        {
            _offGraphic.enabled = !_isOn;
        }
    }
}
