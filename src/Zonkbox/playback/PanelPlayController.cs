using Engine.Core;
using Engine.Imaging;

namespace Zonkbox;

/// <summary>The play panel: one chosen sound with its touch zone, controls, back and love buttons.</summary>
public class PanelPlayController : Component
{
    /// <summary>Audio entry name of the current sound.</summary>
    public string _sound = string.Empty;

    public void SetUpPanelPlay(string nameSound, Sprite? icon, string sound, SoundRecord? soundObject) { }

    public void ShowPanelPlay() { }

    public void HidePanelPlay(Action? callback) { }
}
