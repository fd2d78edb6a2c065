using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Zonkbox;

/// <summary>The main scene: for now its event bus and a title; the app's screens are built here.</summary>
public static class MainScene
{
    public static void Build()
    {
        var events = new GameObject("EventManager");
        events.AddComponent<EventManager>();

        var root = new GameObject("MainCanvas");
        SceneKit.AddCanvas(root);
        SceneKit.Stretched(root, "background").AddComponent<Image>(i =>
        {
            i.color = Color.Parse("#FFF8F2");
            i.raycastTarget = false;
        });
        SceneKit.AddLabel(SceneKit.Element(root, "title", new Vector2(0.5f, 1f), new Vector2(1000, 220), new Vector2(0, -110)),
            "Zonkbox", 96, SceneKit.Ink, bold: true);
    }
}
