using System.Numerics;
using Engine.Core;
using Engine.UI;
using Zonkbox.UI;
using Zonkbox.UI.Helpers;

namespace Zonkbox.Scenes;

/// <summary>Small builders for scene elements placed on the 1080 × 1920 reference canvas.</summary>
internal static class SceneKit
{
    public static readonly Color Ink = DesignValues.Ink;

    public static Canvas AddCanvas(GameObject go, int sortingOrder = 0)
    {
        go.transform.StretchToParent();
        Canvas canvas = go.AddComponent<Canvas>(c =>
        {
            c.referenceResolution = Canvas.DefaultReferenceResolution;
            c.sortingOrder = sortingOrder;
        });
        // Tall windows keep the full reference width, wide ones the full reference height.
        go.AddComponent<ScaleScreenController>().ScaleScreen();
        return canvas;
    }

    /// <summary>An element of <paramref name="size"/> whose centre sits at <paramref name="anchor"/>
    /// (0..1 of the parent, y up), moved by <paramref name="offset"/>.</summary>
    public static GameObject Element(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var go = new GameObject(name, parent);
        RectTransform rt = go.transform;
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = offset;
        return go;
    }

    public static GameObject Stretched(GameObject parent, string name)
    {
        var go = new GameObject(name, parent);
        go.transform.StretchToParent();
        return go;
    }

    public static Label AddLabel(GameObject go, string text, float size, Color color, bool bold = false) =>
        go.AddComponent<Label>(l =>
        {
            l.text = text;
            l.fontSize = size;
            l.bold = bold;
            l.color = color;
            l.alignment = TextAnchor.MiddleCenter;
            l.wrap = false;
            l.raycastTarget = false;
        });
}
