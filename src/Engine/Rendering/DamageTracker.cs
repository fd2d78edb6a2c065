using System.Numerics;
using Engine.Core;
using Engine.UI;
using SkiaSharp;

namespace Engine.Rendering;

/// <summary>
/// Finds where a retained surface must be drawn again: it measures where every element draws, in
/// device pixels, and compares with the last measure. An element that appeared, disappeared or
/// moved damages where it was and where it is; an object whose look changed damages its subtree's
/// old and new places. A shadow counts with its blur. Damage that touches a shadow or a picture
/// grows to hold all of it: a blur or a scaled picture cut by the clip samples its edge a little
/// differently from the rest. Graphics that may reach anywhere (particles, text that overflows its
/// box) count as the whole surface.
/// </summary>
internal sealed class DamageTracker
{
    // Antialiased edges and glyphs reach a little past a rectangle.
    private const int Margin = 3;

    private Dictionary<GameObject, Place> _last = new();
    private Dictionary<GameObject, Place> _next = new();
    private readonly List<SKRectI> _drawnWhole = new();
    private SKRectI _surface;
    private Matrix3x2 _base;

    private readonly record struct Place(SKRectI Own, SKRectI Subtree);

    /// <summary>The part of the surface to draw again (empty: nothing changed); measures for the next call.</summary>
    /// <param name="window">The window in points; <paramref name="sizeOf"/> gives the part of it each canvas covers (from the top).</param>
    public SKRectI Measure(IReadOnlyList<Canvas> canvases, Vector2 window, Func<Canvas, Vector2> sizeOf, int pixelWidth, int pixelHeight, bool wholeSurface)
    {
        bool resized = _surface.Width != pixelWidth || _surface.Height != pixelHeight;
        _surface = new SKRectI(0, 0, pixelWidth, pixelHeight);
        _next.Clear();
        _drawnWhole.Clear();
        float kx = pixelWidth / window.X;
        float ky = pixelHeight / window.Y;
        foreach (Canvas c in canvases)
        {
            if (!Component.IsAlive(c) || !c.isActiveAndEnabled)
            {
                continue;
            }
            float s = c.scaleFactor;
            _base = new Matrix3x2(kx * s, 0, 0, -ky * s, 0, ky * sizeOf(c).Y);
            Node(c.gameObject, c.canvasRect, Matrix3x2.Identity, isRoot: true);
        }
        SKRectI damage = wholeSurface || resized ? _surface : WithWholeGraphics(Diff());
        (_last, _next) = (_next, _last);
        return damage.IsEmpty ? SKRectI.Empty : SKRectI.Intersect(damage, _surface);
    }

    private SKRectI Node(GameObject go, Rect rect, in Matrix3x2 parentToCanvas, bool isRoot)
    {
        NodeParts parts = NodeParts.Of(go);
        Matrix3x2 toCanvas = parentToCanvas;
        if (!isRoot)
        {
            if (NodeMath.Local(go.transform, rect, parts.PressScale) is not { } local)
            {
                return SKRectI.Empty;
            }
            toCanvas = local * parentToCanvas;
        }
        if ((parts.Fade?.alpha ?? 1f) <= 0f)
        {
            return SKRectI.Empty;
        }
        SKRectI own = SKRectI.Empty;
        if (parts.First != null)
        {
            own = Extent(parts, rect, toCanvas * _base);
        }
        SKRectI subtree = own;
        IReadOnlyList<GameObject> children = go.children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i];
            if (child.activeSelf && !child.isDestroyed)
            {
                subtree = Union(subtree, Node(child, child.transform.GetRect(rect), toCanvas, isRoot: false));
            }
        }
        _next[go] = new Place(own, subtree);
        return subtree;
    }

    private SKRectI Extent(in NodeParts parts, Rect rect, in Matrix3x2 toDevice)
    {
        float reach = 0;
        bool whole = false;
        for (int i = 0; i < parts.GraphicCount; i++)
        {
            switch (parts.GraphicAt(i))
            {
                case ParticleBurst or Label:
                    return _surface;
                case Image { shadow: { } shadow }:
                    // The blur's tail ends about three sigmas (1.5 blurs) out.
                    reach = MathF.Max(reach, shadow.offset.Length() + 1.5f * shadow.blur);
                    whole = true;
                    break;
                case Image { sprite: not null }:
                    whole = true;
                    break;
            }
        }
        SKRectI extent = Grow(NodeMath.Bounds(reach > 0 ? new Rect(rect.x - reach, rect.y - reach, rect.width + 2 * reach, rect.height + 2 * reach) : rect, toDevice));
        if (whole)
        {
            _drawnWhole.Add(extent);
        }
        return extent;
    }

    private SKRectI WithWholeGraphics(SKRectI damage)
    {
        bool grew = !damage.IsEmpty;
        while (grew)
        {
            grew = false;
            foreach (SKRectI graphic in _drawnWhole)
            {
                if (graphic.IntersectsWith(damage) && !damage.Contains(graphic))
                {
                    damage = SKRectI.Union(damage, graphic);
                    grew = true;
                }
            }
        }
        return damage;
    }

    private SKRectI Diff()
    {
        SKRectI damage = SKRectI.Empty;
        foreach (var (go, now) in _next)
        {
            if (!_last.TryGetValue(go, out Place was))
            {
                damage = Union(damage, now.Own);
            }
            else if (was.Own != now.Own)
            {
                damage = Union(Union(damage, was.Own), now.Own);
            }
        }
        foreach (var (go, was) in _last)
        {
            if (!_next.ContainsKey(go))
            {
                damage = Union(damage, was.Own);
            }
        }
        foreach (GameObject go in Redraw.Changed)
        {
            if (_last.TryGetValue(go, out Place was))
            {
                damage = Union(damage, was.Subtree);
            }
            if (_next.TryGetValue(go, out Place now))
            {
                damage = Union(damage, now.Subtree);
            }
        }
        return damage;
    }

    public static bool ReachesPastRect(in NodeParts parts)
    {
        for (int i = 0; i < parts.GraphicCount; i++)
        {
            if (parts.GraphicAt(i) is ParticleBurst or Image { shadow: not null } or Label)
            {
                return true;
            }
        }
        return false;
    }

    private static SKRectI Grow(SKRect r) =>
        new((int)MathF.Floor(r.Left) - Margin, (int)MathF.Floor(r.Top) - Margin, (int)MathF.Ceiling(r.Right) + Margin, (int)MathF.Ceiling(r.Bottom) + Margin);

    private static SKRectI Union(SKRectI a, SKRectI b) => a.IsEmpty ? b : b.IsEmpty ? a : SKRectI.Union(a, b);
}
