/*
 * Paints one frame from three scene objects that are assigned from outside: a background, a circle
 * and a title. Render reads their rectangles afresh on each call, so movement shows without any
 * notification. The paint and font are reused between frames and released by Dispose.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using SkiaSharp;

namespace Zonkbox;

/// <summary>Draws the placeholder scene straight from the objects' rectangles (the UI kit replaces this).</summary>
internal sealed class PlaceholderRenderer : IFrameRenderer, IDisposable
{
    private const float ReferenceWidth = 540f;
    private readonly SKPaint _fill = new() { IsAntialias = true };
    private readonly SKFont _font = new(SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold), 48);

    public GameObject? Root { get; set; }
    public GameObject? Title { get; set; }
    public GameObject? Circle { get; set; }

    public bool NeedsRedraw => false;

    public void Render(SKCanvas canvas, int pixelWidth, int pixelHeight)
    {
        canvas.Clear(new SKColor(0x2B, 0x1B, 0x4A));
        // Until a root is assigned, or once it is destroyed, the frame is background only.
        if (Root == null || !GameObject.IsAlive(Root))
        {
            return;
        }
        float scale = pixelWidth / ReferenceWidth;
        // The width is always 540 units and the height follows the aspect: 1080x1920 pixels give
        // scale 2 and a 540x960 layout.
        var layout = new Rect(0, 0, pixelWidth / scale, pixelHeight / scale);
        // Layout space is y-up in reference units; the canvas is y-down in pixels.
        canvas.Save();
        canvas.Translate(0, pixelHeight);
        canvas.Scale(scale, -scale);
        if (Circle is { activeInHierarchy: true })
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            Circle.transform.GetCornersUnder(Root.transform, layout, corners);
            Vector2 center = (corners[0] + corners[2]) / 2f;
            // Half of one side: a 160-unit square gives radius 80.
            float radius = Vector2.Distance(corners[0], corners[3]) / 2f;
            _fill.Color = Color.Parse("#FACFCE").ToSKColor();
            canvas.DrawCircle(center.X, center.Y, radius, _fill);
        }
        canvas.Restore();
        if (Title is { activeInHierarchy: true })
        {
            Rect r = Title.transform.GetRectUnder(Root.transform, layout);
            _fill.Color = SKColors.White;
            _font.Size = 48 * scale;
            // Drawn after Restore, since the flipped canvas would mirror the glyphs; y is
            // therefore converted by hand, and a third of the font size lowers the baseline to
            // centre the text.
            canvas.DrawText("Zonkbox", r.center.X * scale, pixelHeight - r.center.Y * scale + _font.Size / 3, SKTextAlign.Center, _font, _fill);
        }
    }

    public void Dispose()
    {
        _fill.Dispose();
        _font.Dispose();
    }
}
