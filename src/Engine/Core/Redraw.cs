namespace Engine.Core;

/// <summary>
/// The "something visible changed" flag. Setters raise it only on a real change; the frame loop
/// draws when it (or the renderer) asks for it and clears it after the draw.
/// <see cref="Version"/> only ever grows, so a renderer can cache layout per version.
/// </summary>
public static class Redraw
{
    public static bool IsRequested { get; private set; }

    public static long Version { get; private set; }

    public static void Request()
    {
        IsRequested = true;
        Version++;
    }

    public static void Clear() => IsRequested = false;

    internal static void Reset()
    {
        IsRequested = true;
        Version++;
    }
}
