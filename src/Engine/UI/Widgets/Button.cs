using Engine.Input;

namespace Engine.UI;

/// <summary>A pressable element: <see cref="onClick"/> runs on a click (press and release on it, no drag).</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable() && eventData.button == PointerButton.Left)
        {
            onClick.Invoke();
        }
    }
}
