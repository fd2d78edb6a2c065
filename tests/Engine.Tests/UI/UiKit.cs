using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Zonkbox.TestSupport;

namespace Engine.Tests.UI;

/// <summary>A headless host with a screen of a given size and helpers to build elements and send pointer input.</summary>
internal sealed class UiKit : IDisposable
{
    public UiKit(int width = 540, int height = 960, bool render = false)
    {
        Test = new HeadlessHarness(configure: o => { o.Width = width; o.Height = height; });
        Test.Host.RenderFrames = render;
        Test.Host.Start();
        Ui = UiSystem.Current;
        Ui.SetScreenSize(width, height);
    }

    public HeadlessHarness Test { get; }

    public Engine.Hosting.HeadlessHost Host => Test.Host;

    public UiSystem Ui { get; }

    public Canvas AddCanvas(string name = "canvas", int order = 0, float match = 0.5f)
    {
        var go = new GameObject(name);
        return go.AddComponent<Canvas>(c => { c.sortingOrder = order; c.matchWidthOrHeight = match; });
    }

    /// <summary>An element at a rectangle given from the parent's top-left corner (y down), with an image that catches presses.</summary>
    public static GameObject Box(GameObject parent, string name, float x, float y, float w, float h, bool image = true)
    {
        var go = new GameObject(name, parent);
        RectTransform rt = go.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x + w / 2, -(y + h / 2));
        if (image)
        {
            go.AddComponent<Image>();
        }
        return go;
    }

    public void Send(PointerPhase phase, Vector2 screen)
    {
        Host.Inject(new PointerEvent(phase, screen));
        Host.Step();
    }

    public static Vector2 Centre(GameObject go) => UiSpace.ScreenPosition(go.transform);

    public void Click(Vector2 at)
    {
        Send(PointerPhase.Down, at);
        Send(PointerPhase.Up, at);
    }

    /// <summary>Press, move in <paramref name="steps"/> frames by <paramref name="delta"/> screen points in total, release.</summary>
    public void Drag(Vector2 from, Vector2 delta, int steps = 8, bool release = true)
    {
        Send(PointerPhase.Down, from);
        for (int i = 1; i <= steps; i++)
        {
            Send(PointerPhase.Move, from + delta * i / steps);
        }
        if (release)
        {
            Send(PointerPhase.Up, from + delta);
        }
    }

    public void Dispose() => Test.Dispose();
}
