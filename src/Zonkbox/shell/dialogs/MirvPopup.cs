using Engine.Core;

namespace Quorrel;

/// <summary>One variant of the dialog template: the type it shows, and whether the common close button shows with it.</summary>
public class MirvPopup : Component
{
    public PopupController.PopupType type;

    public bool isCloseable = true;
}
