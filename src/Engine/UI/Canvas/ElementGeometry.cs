using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Where an element sits: its rectangle in its own layout space and the matrix from that space to
/// its canvas's space (y up, canvas units), with every scale and rotation from itself up applied.
/// </summary>
internal readonly record struct ElementGeometry(Canvas? Canvas, Rect CanvasRect, float ScaleFactor, Rect Rect, Matrix3x2 ToCanvas)
{
    public static ElementGeometry Of(RectTransform rt)
    {
        UiSystem ui = UiSystem.Current;
        ui.EnsureLayout();
        Canvas? canvas = Canvas.RootOf(rt.gameObject);
        Vector2 refRes = canvas?.referenceResolution ?? Canvas.DefaultReferenceResolution;
        float match = canvas?.matchWidthOrHeight ?? 0.5f;
        Vector2 covered = ui.SizeFor(canvas);
        float s = CanvasScaling.ScaleFactor(covered, refRes, match);
        Vector2 size = covered / s;
        var canvasRect = new Rect(0, 0, size.X, size.Y);
        RectTransform? root = canvas?.transform;
        if (rt == root)
        {
            return new ElementGeometry(canvas, canvasRect, s, canvasRect, Matrix3x2.Identity);
        }
        Rect rect = rt.GetRectUnder(root, canvasRect);
        Matrix3x2 m = rt.GetMatrixUnder(root, canvasRect);
        return new ElementGeometry(canvas, canvasRect, s, rect, m);
    }

    public Vector2 PivotInCanvas(Vector2 pivot) => Vector2.Transform(Rect.min + Rect.size * pivot, ToCanvas);

    /// <summary>Canvas units (y up) to screen points (y down).</summary>
    public Vector2 CanvasToScreen(Vector2 p) => new(p.X * ScaleFactor, (CanvasRect.height - p.Y) * ScaleFactor);

    public Vector2 ScreenToCanvas(Vector2 screen) => new(screen.X / ScaleFactor, CanvasRect.height - screen.Y / ScaleFactor);

    /// <summary>Canvas units to world units (10 units tall, origin at the centre).</summary>
    public Vector3 CanvasToWorld(Vector2 p)
    {
        float unit = 2 * Camera.OrthographicSize / CanvasRect.height;
        return new Vector3((p.X - CanvasRect.width / 2) * unit, (p.Y - CanvasRect.height / 2) * unit, 0);
    }

    /// <summary>Corners bottom-left, top-left, top-right, bottom-right in canvas units.</summary>
    public void Corners(Span<Vector2> corners)
    {
        corners[0] = Vector2.Transform(new Vector2(Rect.xMin, Rect.yMin), ToCanvas);
        corners[1] = Vector2.Transform(new Vector2(Rect.xMin, Rect.yMax), ToCanvas);
        corners[2] = Vector2.Transform(new Vector2(Rect.xMax, Rect.yMax), ToCanvas);
        corners[3] = Vector2.Transform(new Vector2(Rect.xMax, Rect.yMin), ToCanvas);
    }
}
