using Engine.Core;

namespace Zonkbox;

/// <summary>Builds the play panel (inactive) under the given parent, with the designer's values.</summary>
public static class PlayPanelBuilder
{
    public static PanelPlayController Build(GameObject parent)
    {
        var panel = new GameObject("panelPlay", parent);
        panel.transform.StretchToParent();
        panel.SetActive(false);
        return panel.AddComponent<PanelPlayController>();
    }
}
