using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.UI;
using SkiaSharp;

namespace Engine.Rendering;

/// <summary>
/// Draws the canvases bottom to top into the host's surface. Each element gets its scale and rotation
/// about its pivot, masks clip their subtree, and a fade group below full opacity draws its subtree
/// into one layer (a lone graphic without children just draws fainter). Elements scaled to nothing
/// are skipped with their subtree; graphics outside the clip are not drawn.
/// </summary>
public sealed class UiRenderer : IFrameRenderer
{
    private readonly UiSystem _ui;
    private readonly UiDrawContext _ctx = new();
    private readonly SKPaint _layerPaint = new();
    private readonly HashSet<Type> _failedTypes = new();
    private SKCanvas _canvas = null!;
    private Matrix3x2 _base;

    internal UiRenderer(UiSystem ui) => _ui = ui;

    /// <summary>Colour the surface is cleared to before the canvases; null keeps the host's clear.</summary>
    public Color? BackgroundColor { get; set; } = Color.Parse("#FFF8F2");

    public bool NeedsRedraw => false;

    /// <summary>Graphics drawn in the last frame.</summary>
    public int LastGraphicCount { get; private set; }

    /// <summary>Wall time of the last <see cref="Render"/> call.</summary>
    public TimeSpan LastRenderTime { get; private set; }

    /// <summary>Frames drawn so far.</summary>
    public long FramesRendered { get; private set; }

    private readonly DamageTracker _damage = new();

    /// <summary>Where the surface must be drawn again since the last call: where changed elements were and are.</summary>
    public SKRectI Damage(int pixelWidth, int pixelHeight, bool wholeSurface)
    {
        _ui.OnSurface(pixelWidth, pixelHeight);
        IReadOnlyList<Canvas> canvases = _ui.PrepareFrame();
        return _damage.Measure(canvases, _ui.WindowSize, _ui.SizeFor, pixelWidth, pixelHeight, wholeSurface || Redraw.WholeSurface);
    }

    public void Render(SKCanvas canvas, int pixelWidth, int pixelHeight)
    {
        long start = Stopwatch.GetTimestamp();
        _ui.OnSurface(pixelWidth, pixelHeight);
        IReadOnlyList<Canvas> canvases = _ui.PrepareFrame();
        _canvas = canvas;
        _ctx.Canvas = canvas;
        LastGraphicCount = 0;
        int save = canvas.Save();
        try
        {
            if (BackgroundColor is { } bg)
            {
                canvas.Clear(bg.ToSKColor());
            }
            Vector2 window = _ui.WindowSize;
            float kx = pixelWidth / window.X;
            float ky = pixelHeight / window.Y;
            foreach (Canvas c in canvases)
            {
                if (!Component.IsAlive(c) || !c.isActiveAndEnabled)
                {
                    continue;
                }
                float s = c.scaleFactor;
                Rect rect = c.canvasRect;
                Vector2 covered = _ui.SizeFor(c);
                // An ordinary canvas stays above the bottom inset, whatever overflows it.
                int clip = canvas.Save();
                if (covered.Y < window.Y)
                {
                    canvas.ResetMatrix();
                    canvas.ClipRect(new SKRect(0, 0, pixelWidth, ky * covered.Y));
                }
                // Canvas units, y up, to device pixels, y down.
                _base = new Matrix3x2(kx * s, 0, 0, -ky * s, 0, ky * covered.Y);
                DrawNode(c.gameObject, rect, Matrix3x2.Identity, isRoot: true);
                canvas.RestoreToCount(clip);
            }
        }
        finally
        {
            canvas.RestoreToCount(save);
            canvas.ResetMatrix();
            FramesRendered++;
            LastRenderTime = Stopwatch.GetElapsedTime(start);
        }
    }

    private void DrawNode(GameObject go, Rect rect, in Matrix3x2 parentToCanvas, bool isRoot)
    {
        NodeParts parts = NodeParts.Of(go);
        Matrix3x2 toCanvas;
        if (isRoot)
        {
            toCanvas = parentToCanvas;
        }
        else
        {
            Matrix3x2? local = NodeMath.Local(go.transform, rect, parts.PressScale);
            if (local == null)
            {
                return;
            }
            toCanvas = local.Value * parentToCanvas;
        }
        float fade = parts.Fade?.alpha ?? 1f;
        if (fade <= 0f)
        {
            return;
        }
        Matrix3x2 toDevice = toCanvas * _base;
        int save = -1;
        float opacity = 1f;
        if (fade < 1f)
        {
            if (go.childCount == 0 && parts.GraphicCount <= 1)
            {
                opacity = fade;
            }
            else
            {
                _layerPaint.Color = SKColors.White.WithAlpha((byte)Math.Clamp(MathF.Round(fade * 255), 0, 255));
                save = _canvas.SaveLayer(_layerPaint);
            }
        }
        Matrix3x2 boxToDevice = NodeMath.BoxToLayout(rect) * toDevice;
        if (parts.Mask is { } mask)
        {
            if (save < 0)
            {
                save = _canvas.Save();
            }
            if (!_canvas.DeviceClipBounds.IntersectsWith(RoundOut(NodeMath.Bounds(rect, toDevice))))
            {
                _canvas.RestoreToCount(save);
                return;
            }
            _canvas.SetMatrix(NodeMath.ToSk(boxToDevice));
            ShapePainter.Clip(_canvas, new SKRect(0, 0, rect.width, rect.height), ShapePainter.ClampRadius(mask.cornerRadius, rect.width, rect.height));
        }
        if (parts.First != null && (parts.Mask == null || parts.Mask.showMaskGraphic))
        {
            SKRect device = NodeMath.Bounds(rect, toDevice);
            if (_canvas.DeviceClipBounds.IntersectsWith(RoundOut(device)) || HasOverflow(parts))
            {
                _canvas.SetMatrix(NodeMath.ToSk(boxToDevice));
                _ctx.Width = rect.width;
                _ctx.Height = rect.height;
                _ctx.Opacity = opacity;
                _ctx.PixelsPerUnit = MathF.Sqrt(MathF.Abs(toDevice.GetDeterminant()));
                for (int i = 0; i < parts.GraphicCount; i++)
                {
                    Graphic g = parts.GraphicAt(i);
                    if (g.IsVisible)
                    {
                        DrawGraphic(g);
                    }
                }
            }
        }
        IReadOnlyList<GameObject> children = go.children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i];
            if (child.activeSelf && !child.isDestroyed)
            {
                DrawNode(child, child.transform.GetRect(rect), toCanvas, isRoot: false);
            }
        }
        if (save >= 0)
        {
            _canvas.RestoreToCount(save);
        }
    }

    // Shadows, particles and overflowing text reach past their rectangle, so they are never culled by it.
    private static bool HasOverflow(in NodeParts parts) => DamageTracker.ReachesPastRect(parts);

    private void DrawGraphic(Graphic g)
    {
        int save = _canvas.Save();
        try
        {
            g.OnDraw(_ctx);
            LastGraphicCount++;
        }
        catch (Exception e)
        {
            // One broken graphic must not blank the frame, nor flood the log every frame.
            if (_failedTypes.Add(g.GetType()))
            {
                Log.Error($"Drawing {g.gameObject.path} ({g.GetType().Name}) failed", e);
            }
        }
        finally
        {
            _canvas.RestoreToCount(save);
        }
    }

    private static SKRectI RoundOut(SKRect r) =>
        new((int)MathF.Floor(r.Left) - 1, (int)MathF.Floor(r.Top) - 1, (int)MathF.Ceiling(r.Right) + 1, (int)MathF.Ceiling(r.Bottom) + 1);
}
