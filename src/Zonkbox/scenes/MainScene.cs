using Engine.Core;

namespace Zonkbox;

/// <summary>The main scene: for now its event bus and a title; the app's screens are built here.</summary>
public static class MainScene
{
    public static void Build()
    {
        var events = new GameObject("EventManager");
        events.AddComponent<EventManager>();

        var canvas = new GameObject("MainCanvas");
        canvas.transform.StretchToParent();
    }
}
