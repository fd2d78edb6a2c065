using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Automation;

/// <summary>
/// Finds what a script target means on the current screen: "#name" is an object's name, anything else
/// the exact visible text of a label (markup removed). The match must be visible (active, not scaled to
/// nothing, not faded out, at least partly on screen and inside its masks); among several, the topmost
/// (drawn last) wins.
/// </summary>
public static class TargetResolver
{
    public static VisibleElement? Resolve(string target)
    {
        ArgumentNullException.ThrowIfNull(target);
        bool byName = target.Length > 1 && target[0] == '#';
        string key = byName ? target[1..] : target;
        VisibleElement? best = null;
        foreach (VisibleElement e in UiWalker.VisibleElements())
        {
            if (byName ? e.gameObject.name == key : ShowsText(e.gameObject, key))
            {
                best = e;
            }
        }
        return best;
    }

    /// <summary>A short description of what is visible, for failure messages.</summary>
    public static string DescribeVisibleTexts(int max = 12)
    {
        var texts = new List<string>();
        foreach (VisibleElement e in UiWalker.VisibleElements())
        {
            Label? l = e.gameObject.GetComponent<Label>();
            if (l != null && l.isActiveAndEnabled && l.color.a > 0 && l.plainText.Length > 0)
            {
                texts.Add('"' + l.plainText + '"');
            }
        }
        if (texts.Count == 0)
        {
            return "no label is visible";
        }
        string shown = string.Join(", ", texts.Take(max));
        return texts.Count > max ? $"visible labels: {shown}, … ({texts.Count} in all)" : $"visible labels: {shown}";
    }

    private static bool ShowsText(GameObject go, string text)
    {
        foreach (Component c in go.components)
        {
            if (c is Label { isActiveAndEnabled: true } l && l.color.a > 0 && string.Equals(l.plainText, text, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Screen points per canvas unit where the element is.</summary>
    public static float ScaleAt(VisibleElement e) => Component.IsAlive(e.canvas) ? e.canvas.scaleFactor : 1f;

    public static Vector2 ClampToScreen(Vector2 p)
    {
        Vector2 s = UiSystem.Current.WindowSize;
        return new Vector2(Math.Clamp(p.X, 0, s.X - 1), Math.Clamp(p.Y, 0, s.Y - 1));
    }
}
