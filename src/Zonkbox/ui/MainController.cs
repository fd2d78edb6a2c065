using Engine.Core;

namespace Zonkbox;

/// <summary>Moves the user between the category, sound and play panels.</summary>
public class MainController : Singleton<MainController>
{
    public PanelPlayController panelPlayController = null!;

    /// <summary>True when the play panel was opened from the hot or favourites list.</summary>
    public bool backToHome;

    public void ShowPanelPlaySound(bool backToHome) { }
}
