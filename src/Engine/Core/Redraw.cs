namespace Engine.Core;

/// <summary>
/// The "something visible changed" flag. Setters raise it only on a real change; the frame loop
/// draws when it (or the renderer) asks for it and clears it after the draw.
/// <see cref="Version"/> only ever grows, so a renderer can cache layout per version.
/// A change placed on one object lets the window redraw only where that object was and is; a
/// change without one redraws the whole surface.
/// </summary>
public static class Redraw
{
    private static readonly HashSet<GameObject> s_changed = new();

    public static bool IsRequested { get; private set; }

    public static long Version { get; private set; }

    /// <summary>True when a change since the last draw could not be placed on an object.</summary>
    public static bool WholeSurface { get; private set; }

    /// <summary>The <see cref="Version"/> of the last change that could not be placed on an object.</summary>
    internal static long WholeVersion { get; private set; }

    /// <summary>The objects whose look (or whose subtree's look) changed since the last draw.</summary>
    public static IReadOnlyCollection<GameObject> Changed => s_changed;

    /// <summary>A visible change somewhere: the whole surface is drawn again.</summary>
    public static void Request()
    {
        IsRequested = true;
        Version++;
        WholeSurface = true;
        WholeVersion = Version;
    }

    /// <summary>A visible change to one object and its subtree.</summary>
    public static void Request(GameObject? changed)
    {
        if (changed == null)
        {
            Request();
            return;
        }
        IsRequested = true;
        Version++;
        changed.LookVersion = Version;
        if (!WholeSurface)
        {
            s_changed.Add(changed);
        }
    }

    public static void Clear()
    {
        IsRequested = false;
        WholeSurface = false;
        s_changed.Clear();
    }

    internal static void Reset()
    {
        IsRequested = true;
        Version++;
        WholeSurface = true;
        WholeVersion = Version;
        s_changed.Clear();
    }
}
