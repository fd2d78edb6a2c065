using System.Numerics;
using Engine.Core;
using SkiaSharp;

namespace Engine.UI;

/// <summary>Matrix helpers shared by drawing, hit-testing and queries.</summary>
internal static class NodeMath
{
    /// <summary>
    /// The element's scale (times <paramref name="extraScale"/>) and rotation about its pivot, from its
    /// unscaled layout space to its parent's; null when a scale of zero makes it vanish.
    /// </summary>
    public static Matrix3x2? Local(RectTransform rt, Rect rect, float extraScale = 1f)
    {
        Vector3 s = rt.localScale;
        float sx = s.X * extraScale, sy = s.Y * extraScale;
        if (sx == 0 || sy == 0 || !float.IsFinite(sx) || !float.IsFinite(sy))
        {
            return null;
        }
        float rot = rt.localRotation;
        if (sx == 1f && sy == 1f && rot == 0f)
        {
            return Matrix3x2.Identity;
        }
        Vector2 p = rect.min + rect.size * rt.pivot;
        Matrix3x2 m = Matrix3x2.CreateTranslation(-p) * Matrix3x2.CreateScale(sx, sy);
        if (rot != 0f)
        {
            m *= Matrix3x2.CreateRotation(rot * MathF.PI / 180f);
        }
        return m * Matrix3x2.CreateTranslation(p);
    }

    /// <summary>From a box (origin at the rectangle's top-left, y down) to the rectangle's y-up layout space.</summary>
    public static Matrix3x2 BoxToLayout(Rect rect) => new(1, 0, 0, -1, rect.xMin, rect.yMax);

    /// <summary>A point of the layout space as a box point of the rectangle.</summary>
    public static Vector2 LayoutToBox(Rect rect, Vector2 p) => new(p.X - rect.xMin, rect.yMax - p.Y);

    public static SKMatrix ToSk(in Matrix3x2 m) => new(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1);

    /// <summary>Screen-aligned bounds of a rectangle under a matrix.</summary>
    public static SKRect Bounds(Rect rect, in Matrix3x2 m)
    {
        Vector2 a = Vector2.Transform(new Vector2(rect.xMin, rect.yMin), m);
        Vector2 b = Vector2.Transform(new Vector2(rect.xMin, rect.yMax), m);
        Vector2 c = Vector2.Transform(new Vector2(rect.xMax, rect.yMax), m);
        Vector2 d = Vector2.Transform(new Vector2(rect.xMax, rect.yMin), m);
        return new SKRect(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)),
            MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)),
            MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }
}

/// <summary>The components of one object that drawing and hit-testing care about, found in one pass.</summary>
internal struct NodeParts
{
    public Graphic? First;
    public List<Graphic>? More;
    public FadeGroup? Fade;
    public Mask? Mask;
    public LayerCache? Cache;

    /// <summary>Product of the press dips of the graphics on the object.</summary>
    public float PressScale;

    public int GraphicCount => First == null ? 0 : 1 + (More?.Count ?? 0);

    public Graphic GraphicAt(int i) => i == 0 ? First! : More![i - 1];

    public static NodeParts Of(GameObject go)
    {
        var parts = new NodeParts { PressScale = 1f };
        IReadOnlyList<Component> list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            if (!c.isActiveAndEnabled)
            {
                continue;
            }
            switch (c)
            {
                case Graphic g:
                    parts.PressScale *= g.PressScale;
                    if (parts.First == null)
                    {
                        parts.First = g;
                    }
                    else
                    {
                        (parts.More ??= new List<Graphic>(2)).Add(g);
                    }
                    break;
                case FadeGroup f:
                    parts.Fade ??= f;
                    break;
                case Mask m:
                    parts.Mask ??= m;
                    break;
                case LayerCache l:
                    parts.Cache ??= l;
                    break;
            }
        }
        return parts;
    }
}
