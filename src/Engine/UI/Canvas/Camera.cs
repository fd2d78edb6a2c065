using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The orthographic main camera over the UI: the visible height is 10 world units (y = +5 at the top
/// edge, -5 at the bottom), x = 0 at the centre, in the same unit. It looks along +z.
/// </summary>
public sealed class Camera
{
    public const float OrthographicSize = 5f;

    private readonly UiSystem _ui;

    internal Camera(UiSystem ui) => _ui = ui;

    public static Camera main => UiSystem.Current.MainCamera;

    /// <summary>The direction the camera looks in; elements that face the camera take it as their forward.</summary>
    public Vector3 forward => Vector3.UnitZ;

    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize => OrthographicSize;

    /// <summary>Width over height of the screen.</summary>
    public float aspect
    {
        get
        {
            Vector2 s = _ui.ScreenSize;
            return s.Y > 0 ? s.X / s.Y : 1f;
        }
    }

    /// <summary>A screen point (points, y down) as a world position (z = 0).</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        Vector2 s = _ui.ScreenSize;
        float unit = 2 * OrthographicSize / s.Y;
        return new Vector3((screen.X - s.X / 2) * unit, (s.Y / 2 - screen.Y) * unit, 0);
    }

    /// <summary>A world position as a screen point (points, y down).</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        Vector2 s = _ui.ScreenSize;
        float perUnit = s.Y / (2 * OrthographicSize);
        return new Vector2(s.X / 2 + world.X * perUnit, s.Y / 2 - world.Y * perUnit);
    }
}
