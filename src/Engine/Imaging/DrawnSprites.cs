using Engine.Text;
using SkiaSharp;

namespace Engine.Imaging;

/// <summary>
/// Sprites painted by code: a drawing callback rendered once at a pixel size and kept by key and size,
/// so vector icons stay sharp at any window size without being repainted every frame.
/// </summary>
public sealed class DrawnSprites
{
    /// <summary>Largest side rendered; bigger requests are clamped so a bad size cannot take the memory.</summary>
    public const int MaxSide = 4096;

    private readonly LruCache<(string Key, int Width, int Height), Sprite> _cache;

    public DrawnSprites(int capacity = 512) => _cache = new(capacity);

    public static DrawnSprites Shared { get; } = new();

    public int Count => _cache.Count;

    /// <summary>
    /// The sprite for a key at a size, drawing it on first use. The key must identify the drawing. The
    /// sprite is shared (<see cref="Sprite.IsShared"/>): callers may keep it but disposing it does nothing.
    /// </summary>
    /// <param name="smooth">The drawing has no edges (a blur, a glow): see <see cref="Sprite.IsSmooth"/>.</param>
    public Sprite Get(string key, int width, int height, Action<SKCanvas, SKRect> draw, bool smooth = false)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(draw);
        width = Math.Clamp(width, 1, MaxSide);
        height = Math.Clamp(height, 1, MaxSide);
        return _cache.GetOrAdd((key, width, height), k =>
        {
            Sprite drawn = Render(k.Width, k.Height, draw, k.Key);
            return (smooth ? new Sprite(drawn.Image, drawn.Border, drawn.Name) { IsSmooth = true } : drawn).AsShared();
        });
    }

    /// <summary>Renders a drawing into a new sprite (not cached). A drawing that throws leaves the sprite blank.</summary>
    public static Sprite Render(int width, int height, Action<SKCanvas, SKRect> draw, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(draw);
        width = Math.Clamp(width, 1, MaxSide);
        height = Math.Clamp(height, 1, MaxSide);
        var info = new SKImageInfo(width, height, SKImageInfo.PlatformColorType, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info)
            ?? throw new InvalidOperationException($"No {width}×{height} drawing surface could be made.");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        try
        {
            draw(canvas, new SKRect(0, 0, width, height));
        }
        catch (Exception e)
        {
            MediaLog.Write($"Drawing sprite '{name ?? "(unnamed)"}' at {width}×{height} failed: {e.Message}");
            canvas.Clear(SKColors.Transparent);
        }
        canvas.Flush();
        return new Sprite(surface.Snapshot(), name: name);
    }
}
