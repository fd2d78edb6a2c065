using Engine.Hosting;
using SkiaSharp;

namespace Engine.Rendering;

/// <summary>
/// Pixels kept from one frame to the next, so a frame draws only the part that changed: the
/// renderer names the damage, and drawing is clipped to it.
/// </summary>
internal sealed class RetainedSurface : IDisposable
{
    private SKBitmap? _bitmap;
    private SKCanvas? _canvas;

    private IntPtr _external;

    public SKBitmap? Bitmap => _bitmap;

    /// <summary>
    /// As <see cref="Draw(IFrameRenderer, int, int, bool)"/>, into pixels someone else keeps between
    /// frames (a window's own surface), so nothing has to be copied to show them.
    /// </summary>
    public SKRectI DrawInto(IFrameRenderer renderer, IntPtr pixels, int rowBytes, SKColorType colorType, int width, int height, bool wholeSurface)
    {
        var info = new SKImageInfo(width, height, colorType, SKAlphaType.Premul);
        if (_bitmap == null || _external != pixels || _bitmap.Info != info || _bitmap.RowBytes != rowBytes)
        {
            Dispose();
            var bitmap = new SKBitmap();
            if (!bitmap.InstallPixels(info, pixels, rowBytes))
            {
                bitmap.Dispose();
                throw new InvalidOperationException("Skia cannot draw into the window's pixels");
            }
            _bitmap = bitmap;
            _external = pixels;
            _canvas = new SKCanvas(_bitmap);
            wholeSurface = true;
        }
        return DrawChanged(renderer, width, height, wholeSurface);
    }

    /// <summary>Draws what changed (everything when asked or resized); returns the part drawn, empty when nothing changed.</summary>
    public SKRectI Draw(IFrameRenderer renderer, int width, int height, bool wholeSurface)
    {
        if (_bitmap == null || _external != IntPtr.Zero || _bitmap.Width != width || _bitmap.Height != height)
        {
            Dispose();
            _bitmap = new SKBitmap(new SKImageInfo(width, height, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
            _canvas = new SKCanvas(_bitmap);
            wholeSurface = true;
        }
        return DrawChanged(renderer, width, height, wholeSurface);
    }

    private SKRectI DrawChanged(IFrameRenderer renderer, int width, int height, bool wholeSurface)
    {
        SKRectI damage = renderer.Damage(width, height, wholeSurface);
        if (damage.IsEmpty)
        {
            return damage;
        }
        int save = _canvas!.Save();
        _canvas.ClipRect(SKRect.Create(damage.Left, damage.Top, damage.Width, damage.Height));
        if (!renderer.CoversSurface)
        {
            _canvas.Clear(SKColors.Black);
        }
        renderer.Render(_canvas, _bitmap!);
        _canvas.RestoreToCount(save);
        _canvas.Flush();
        return damage;
    }

    public void Dispose()
    {
        _canvas?.Dispose();
        _bitmap?.Dispose();
        _canvas = null;
        _bitmap = null;
        _external = IntPtr.Zero;
    }
}
