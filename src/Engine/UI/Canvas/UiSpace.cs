using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Conversions between an element's rectangle, the screen (points, y down) and world units (10 units
/// tall, y = +5 at the top). Every query brings layout up to date first.
/// </summary>
public static class UiSpace
{
    /// <summary>The world position of the element's pivot, all scales and rotations above it applied.</summary>
    public static Vector3 WorldPosition(RectTransform rt)
    {
        ElementGeometry g = ElementGeometry.Of(rt);
        return g.CanvasToWorld(g.PivotInCanvas(rt.pivot));
    }

    /// <summary>The element's pivot on the screen.</summary>
    public static Vector2 ScreenPosition(RectTransform rt)
    {
        ElementGeometry g = ElementGeometry.Of(rt);
        return g.CanvasToScreen(g.PivotInCanvas(rt.pivot));
    }

    /// <summary>The element's own rectangle relative to its pivot, before its scale.</summary>
    public static Rect LocalRect(RectTransform rt)
    {
        Rect r = ElementGeometry.Of(rt).Rect;
        return new Rect(-rt.pivot.X * r.width, -rt.pivot.Y * r.height, r.width, r.height);
    }

    /// <summary>The screen-aligned bounds of the element as drawn, in screen points.</summary>
    public static Rect ScreenBounds(RectTransform rt)
    {
        ElementGeometry g = ElementGeometry.Of(rt);
        Span<Vector2> c = stackalloc Vector2[4];
        g.Corners(c);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (Vector2 p in c)
        {
            Vector2 s = g.CanvasToScreen(p);
            x0 = MathF.Min(x0, s.X);
            y0 = MathF.Min(y0, s.Y);
            x1 = MathF.Max(x1, s.X);
            y1 = MathF.Max(y1, s.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>The four corners in world units: bottom-left, top-left, top-right, bottom-right.</summary>
    public static void GetWorldCorners(RectTransform rt, Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4)
        {
            throw new ArgumentException("need room for 4 corners", nameof(corners));
        }
        ElementGeometry g = ElementGeometry.Of(rt);
        Span<Vector2> c = stackalloc Vector2[4];
        g.Corners(c);
        for (int i = 0; i < 4; i++)
        {
            corners[i] = g.CanvasToWorld(c[i]);
        }
    }

    /// <summary>
    /// A screen point in the element's rectangle coordinates, relative to its pivot (y up), or false
    /// when the element is scaled to nothing.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rt, Vector2 screen, out Vector2 local)
    {
        ElementGeometry g = ElementGeometry.Of(rt);
        if (!Matrix3x2.Invert(g.ToCanvas, out Matrix3x2 inv))
        {
            local = default;
            return false;
        }
        Vector2 p = Vector2.Transform(g.ScreenToCanvas(screen), inv);
        local = p - (g.Rect.min + g.Rect.size * rt.pivot);
        return true;
    }

    /// <summary>True when the screen point falls inside the element's (transformed) rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rt, Vector2 screen)
    {
        if (!ScreenPointToLocalPointInRectangle(rt, screen, out Vector2 local))
        {
            return false;
        }
        return LocalRect(rt).Contains(local);
    }

    /// <summary>Sum of the rotations from the element up to its canvas, in degrees.</summary>
    public static float WorldRotation(RectTransform rt)
    {
        float r = 0;
        Canvas? canvas = Canvas.RootOf(rt.gameObject);
        for (RectTransform? t = rt; t != null && t != canvas?.transform; t = t.parent)
        {
            r += t.localRotation;
        }
        return r;
    }
}

/// <summary>World-space members on elements, read as properties of the element.</summary>
public static class RectTransformSpaceExtensions
{
    extension(RectTransform rt)
    {
        /// <summary>The pivot's world position (10 units tall screen, origin at its centre).</summary>
        public Vector3 position => UiSpace.WorldPosition(rt);

        /// <summary>The element's rectangle relative to its pivot (x, y at the lower-left corner).</summary>
        public Rect rect => UiSpace.LocalRect(rt);

        /// <summary>
        /// The direction the element faces. UI elements lie flat in the screen plane and the camera
        /// looks along +z, so the only turn a new forward can ask for is back to upright: setting it
        /// cancels the rotations of the parents, leaving the element square to the camera.
        /// </summary>
        public Vector3 forward
        {
            get => Vector3.UnitZ;
            set
            {
                float parentRotation = rt.parent == null ? 0 : UiSpace.WorldRotation(rt.parent);
                rt.localRotation = Normalize(-parentRotation);
            }
        }
    }

    private static float Normalize(float degrees)
    {
        float d = degrees % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d <= -180f)
        {
            d += 360f;
        }
        return d == -0f ? 0f : d;
    }
}
