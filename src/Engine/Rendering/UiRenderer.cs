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
    private SKCanvas _target = null!;

    // The pixels the current canvas draws into, when known, and how many layers are open over them.
    private SKBitmap? _direct;
    private int _layers;

    // The background is cleared just before the first thing is drawn, so a kept opaque picture that
    // covers the whole damage (a backdrop) is copied in its place instead of over it.
    private SKColor? _pendingClear;
    private SKRectI _clearArea;
    private Matrix3x2 _base;
    private int _pixelWidth;
    private int _pixelHeight;

    internal UiRenderer(UiSystem ui) => _ui = ui;

    /// <summary>Colour the surface is cleared to before the canvases; null keeps the host's clear.</summary>
    public Color? BackgroundColor { get; set; } = Color.Parse("#FFF8F2");

    public bool NeedsRedraw => false;

    public bool CoversSurface => BackgroundColor is { a: >= 1f };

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
        LastDamage = _damage.Measure(canvases, _ui.WindowSize, _ui.SizeFor, pixelWidth, pixelHeight, wholeSurface || Redraw.WholeSurface);
        return LastDamage;
    }

    /// <summary>The part of the surface the last <see cref="Damage"/> call named (for measurement).</summary>
    public SKRectI LastDamage { get; private set; }

    public void Render(SKCanvas canvas, SKBitmap pixels)
    {
        _direct = pixels.ColorType is SKColorType.Bgra8888 or SKColorType.Rgba8888 && pixels.AlphaType == SKAlphaType.Premul
            && pixels.GetPixels() != IntPtr.Zero ? pixels : null;
        try
        {
            Render(canvas, pixels.Width, pixels.Height);
        }
        finally
        {
            _direct = null;
        }
    }

    public void Render(SKCanvas canvas, int pixelWidth, int pixelHeight)
    {
        long start = Stopwatch.GetTimestamp();
        _ui.OnSurface(pixelWidth, pixelHeight);
        IReadOnlyList<Canvas> canvases = _ui.PrepareFrame();
        _canvas = canvas;
        _target = canvas;
        _ctx.Canvas = canvas;
        _pixelWidth = pixelWidth;
        _pixelHeight = pixelHeight;
        LastGraphicCount = 0;
        _layers = 0;
        int save = canvas.Save();
        try
        {
            _pendingClear = BackgroundColor?.ToSKColor();
            _clearArea = canvas.DeviceClipBounds;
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
                    ClearNow();
                    canvas.ResetMatrix();
                    canvas.ClipRect(new SKRect(0, 0, pixelWidth, ky * covered.Y));
                }
                // Canvas units, y up, to device pixels, y down.
                _base = new Matrix3x2(kx * s, 0, 0, -ky * s, 0, ky * covered.Y);
                DrawNode(c.gameObject, rect, Matrix3x2.Identity, isRoot: true);
                canvas.RestoreToCount(clip);
            }
            ClearNow();
        }
        finally
        {
            canvas.RestoreToCount(save);
            canvas.ResetMatrix();
            FramesRendered++;
            LastRenderTime = Stopwatch.GetElapsedTime(start);
        }
    }

    private void DrawNode(GameObject go, Rect rect, in Matrix3x2 parentToCanvas, bool isRoot, bool capturing = false)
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
        if (capturing)
        {
            // The kept picture is drawn with the object's own opacity.
            fade = 1f;
        }
        else if (parts.Cache is { } cache && DrewKeptPicture(cache, go, rect, toCanvas, toDevice, fade))
        {
            return;
        }
        int save = -1;
        bool layered = false;
        float opacity = 1f;
        if (fade < 1f)
        {
            if (go.childCount == 0 && parts.GraphicCount <= 1)
            {
                opacity = fade;
            }
            else
            {
                ClearNow();
                _layerPaint.Color = SKColors.White.WithAlpha((byte)Math.Clamp(MathF.Round(fade * 255), 0, 255));
                save = _canvas.SaveLayer(_layerPaint);
                layered = true;
                _layers++;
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
            ClearNow();
            _canvas.SetMatrix(NodeMath.ToSk(boxToDevice));
            ShapePainter.Clip(_canvas, new SKRect(0, 0, rect.width, rect.height), ShapePainter.ClampRadius(mask.cornerRadius, rect.width, rect.height));
        }
        if (parts.First != null && (parts.Mask == null || parts.Mask.showMaskGraphic))
        {
            SKRect device = NodeMath.Bounds(rect, toDevice);
            if (_canvas.DeviceClipBounds.IntersectsWith(RoundOut(device)) || HasOverflow(parts))
            {
                ClearNow();
                _canvas.SetMatrix(NodeMath.ToSk(boxToDevice));
                _ctx.Width = rect.width;
                _ctx.Height = rect.height;
                _ctx.Opacity = opacity;
                _ctx.PixelsPerUnit = MathF.Sqrt(MathF.Abs(toDevice.GetDeterminant()));
                _ctx.Pixels = _layers == 0 ? _direct : null;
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
        if (layered)
        {
            _layers--;
        }
    }

    /// <summary>Draws the subtree's kept picture when it still shows the subtree (taking it first once the subtree stood still for a frame).</summary>
    private bool DrewKeptPicture(LayerCache cache, GameObject go, Rect rect, in Matrix3x2 toCanvas, in Matrix3x2 toDevice, float fade)
    {
        cache.DrewPicture = false;
        long content = Math.Max(Redraw.WholeVersion, go.LookVersion);
        SKRect bounds = SKRect.Empty;
        if (!Survey(go, rect, toCanvas, isRoot: true, ref content, ref bounds) || bounds.IsEmpty)
        {
            return false;
        }
        var key = new LayerKey(toDevice, rect.width, rect.height, content, _pixelWidth, _pixelHeight);
        int frame = Timing.Time.frameCount;
        if (key != cache.LastKey)
        {
            cache.LastKey = key;
            cache.KeySinceFrame = frame;
        }
        if (cache.Picture == null || cache.PictureKey != key)
        {
            cache.Release();
            // Still since an earlier frame: a subtree that changes every frame is not worth a picture.
            if (cache.KeySinceFrame >= frame || !Capture(cache, go, rect, toCanvas, bounds))
            {
                return false;
            }
            cache.PictureKey = key;
        }
        SKImage picture = cache.Picture!;
        if (_pendingClear != null && fade >= 1f && picture.AlphaType == SKAlphaType.Opaque
            && SKRectI.Create(cache.PictureAt.X, cache.PictureAt.Y, picture.Width, picture.Height).Contains(_clearArea))
        {
            _pendingClear = null;
        }
        ClearNow();
        int save = _canvas.Save();
        _canvas.ResetMatrix();
        _layerPaint.Color = SKColors.White.WithAlpha((byte)Math.Clamp(MathF.Round(fade * 255), 0, 255));
        _canvas.DrawImage(picture, cache.PictureAt.X, cache.PictureAt.Y, new SKSamplingOptions(SKFilterMode.Nearest), _layerPaint);
        _canvas.RestoreToCount(save);
        cache.DrewPicture = true;
        return true;
    }

    /// <summary>Clears the damage to the background if that is still to be done (the canvas holds no clip or layer of ours yet).</summary>
    private void ClearNow()
    {
        if (_pendingClear is { } color)
        {
            _pendingClear = null;
            _target.Clear(color);
        }
    }

    private bool Capture(LayerCache cache, GameObject go, Rect rect, in Matrix3x2 toCanvas, SKRect bounds)
    {
        var area = SKRectI.Intersect(RoundOut(bounds), new SKRectI(0, 0, _pixelWidth, _pixelHeight));
        if (area.IsEmpty)
        {
            return false;
        }
        // An even offset: pictures placed by rounding half to even land on the same pixels as in place.
        area.Left &= ~1;
        area.Top &= ~1;
        var info = new SKImageInfo(area.Width, area.Height, SKImageInfo.PlatformColorType, SKAlphaType.Premul);
        using var pixels = new SKBitmap(info);
        using var surface = new SKCanvas(pixels);
        surface.Clear(SKColors.Transparent);
        (SKCanvas canvas, Matrix3x2 baseMatrix, SKBitmap? direct, int layers) = (_canvas, _base, _direct, _layers);
        _canvas = surface;
        _ctx.Canvas = surface;
        (_direct, _layers) = (pixels, 0);
        // Whole device pixels apart, so the picture holds exactly the pixels drawing in place would.
        _base = baseMatrix * Matrix3x2.CreateTranslation(-area.Left, -area.Top);
        try
        {
            DrawNode(go, rect, toCanvas, isRoot: true, capturing: true);
        }
        finally
        {
            (_canvas, _base, _direct, _layers) = (canvas, baseMatrix, direct, layers);
            _ctx.Canvas = canvas;
        }
        surface.Flush();
        // A picture with no see-through pixel (a backdrop) is copied rather than blended.
        cache.Picture = SKImage.FromPixelCopy(IsOpaque(pixels) ? info.WithAlphaType(SKAlphaType.Opaque) : info, pixels.GetPixels(), pixels.RowBytes);
        if (cache.Picture == null)
        {
            return false;
        }
        cache.PictureAt = new SKPointI(area.Left, area.Top);
        return true;
    }

    private static bool IsOpaque(SKBitmap pixels)
    {
        ReadOnlySpan<uint> all = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(pixels.GetPixelSpan());
        // Alpha is the top byte in both 32-bit colour orders.
        foreach (uint p in all)
        {
            if (p < 0xFF000000u)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Where the subtree draws, in device pixels, and its last change; false when it holds what a picture cannot keep.</summary>
    private bool Survey(GameObject go, Rect rect, in Matrix3x2 parentToCanvas, bool isRoot, ref long content, ref SKRect bounds)
    {
        NodeParts parts = NodeParts.Of(go);
        Matrix3x2 toCanvas = parentToCanvas;
        if (!isRoot)
        {
            if (NodeMath.Local(go.transform, rect, parts.PressScale) is not { } local)
            {
                return true;
            }
            toCanvas = local * parentToCanvas;
        }
        if (!isRoot && (parts.Fade?.alpha ?? 1f) <= 0f)
        {
            return true;
        }
        float reach = 0;
        for (int i = 0; i < parts.GraphicCount; i++)
        {
            switch (parts.GraphicAt(i))
            {
                case ParticleBurst or Label or RawImage:
                    return false;
                case Image { shadow: { } shadow }:
                    reach = MathF.Max(reach, shadow.offset.Length() + 1.5f * shadow.blur);
                    break;
            }
        }
        if (parts.First != null)
        {
            Rect grown = reach > 0 ? new Rect(rect.x - reach, rect.y - reach, rect.width + 2 * reach, rect.height + 2 * reach) : rect;
            SKRect own = NodeMath.Bounds(grown, toCanvas * _base);
            bounds = bounds.IsEmpty ? own : SKRect.Union(bounds, own);
        }
        IReadOnlyList<GameObject> children = go.children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i];
            // A child switched off changed the picture too.
            content = Math.Max(content, child.LookVersion);
            if (child.activeSelf && !child.isDestroyed && !Survey(child, child.transform.GetRect(rect), toCanvas, isRoot: false, ref content, ref bounds))
            {
                return false;
            }
        }
        return true;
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
