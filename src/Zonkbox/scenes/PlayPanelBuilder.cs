using System.Numerics;
using Engine.Core;
using Engine.UI;
using Zonkbox.Playback;
using Zonkbox.Scenes.Play;

namespace Zonkbox.Scenes;

/// <summary>
/// Builds the play panel (inactive) under the given parent, with the designer's values: its backdrop
/// fills the window, its controls stand in a centred column at most <c>columnWidth</c> wide.
/// </summary>
public static class PlayPanelBuilder
{
    public static PanelPlayController Build(GameObject parent, float columnWidth = 1080)
    {
        var panel = new GameObject("panelPlay", parent);
        panel.transform.StretchToParent();
        // Built inactive from the start, so every part is created on the first showing, with all its references set.
        panel.SetActive(false);

        // The backdrop stands still behind the moving rings: it is kept as one picture.
        var backdrop = new GameObject("backdrop", panel);
        backdrop.transform.Stretch();
        backdrop.AddComponent<LayerCache>();
        Image background = UiFactory.CreateImage(backdrop, "background", PlayPanelTheme.Backdrop);
        background.transform.Stretch();
        // A few soft bubbles keep the backdrop playful without competing with the zone.
        Bubble(backdrop, new Vector2(0, 1), new Vector2(60, -520), 360, 0.35f);
        Bubble(backdrop, new Vector2(1, 0.5f), new Vector2(-40, -40), 260, 0.28f);
        Bubble(backdrop, new Vector2(0, 0), new Vector2(120, 620), 200, 0.22f);

        var theme = panel.AddComponent<PlayPanelTheme>(t => t.background = background);
        var controller = panel.AddComponent<PanelPlayController>(c =>
        {
            c.panelPlay = panel;
            c.theme = theme;
            c.showDuration = PlayPanelStyle.ShowDuration;
            c.hideDuration = PlayPanelStyle.HideDuration;
            c.showEase = PlayPanelStyle.ShowEase;
            c.hideEase = PlayPanelStyle.HideEase;
        });
        panel.AddComponent<VibrationHandler>();

        GameObject column = CentredColumn.Create(panel, "column", columnWidth);
        TouchZoneController zone = TouchZoneBuilder.Build(column, controller, theme);
        PlayControlsBuilder.Build(column, controller, zone, theme);
        PlayHeaderBuilder.Build(column, controller);
        controller.touchZone = zone;
        theme.Apply(null);
        return controller;
    }

    private static void Bubble(GameObject panel, Vector2 anchor, Vector2 position, float size, float alpha)
    {
        Image bubble = UiFactory.CreateImage(panel, "bubble", new Color(1, 1, 1, alpha), 1000);
        bubble.raycastTarget = false;
        bubble.transform.SetAnchored(anchor, position, new Vector2(size, size));
    }
}
