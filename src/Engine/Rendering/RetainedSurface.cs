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

    public SKBitmap? Bitmap => _bitmap;

    /// <summary>Draws what changed (everything when asked or resized); returns the part drawn, empty when nothing changed.</summary>
    public SKRectI Draw(IFrameRenderer renderer, int width, int height, bool wholeSurface)
    {
        if (_bitmap == null || _bitmap.Width != width || _bitmap.Height != height)
        {
            Dispose();
            _bitmap = new SKBitmap(new SKImageInfo(width, height, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
            _canvas = new SKCanvas(_bitmap);
            wholeSurface = true;
        }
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
        renderer.Render(_canvas, width, height);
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
    }
}
