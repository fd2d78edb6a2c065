/*
 * Draws the fake call's pictures with SkiaSharp, each requested from DrawnSprites.Shared by a text
 * key, a pixel size and a drawing callback. The key carries each input that changes the drawing,
 * namely the colour and, for the theme glyph, the android flag; a new input belongs in the key
 * too, or two different pictures would share one name. Coordinates are shares of the rectangle
 * passed to the callback, so shapes keep their proportions if the pixel size changes.
 */
using Engine.Core;
using Engine.Imaging;
using SkiaSharp;

namespace Zonkbox.Scenes.Call;

/// <summary>The fake call's own pictures, drawn in code: the default caller, and the small icons of the form and the call screen.</summary>
internal static class CallSprites
{
    /// <summary>A friendly caller silhouette on a soft mint disc.</summary>
    public static Sprite DefaultAvatar => DrawnSprites.Shared.Get("call-default-avatar", 512, 512, (canvas, r) =>
    {
        using var paint = new SKPaint { IsAntialias = true };
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, r.Height),
                   [SKColor.Parse("#C9F2EE"), SKColor.Parse("#BAE1FF")], SKShaderTileMode.Clamp))
        {
            paint.Shader = shader;
            // Fills the whole square, corners included; the round shape comes from the image that
            // shows it, such as the contact row's with its corner radius of 1000.
            canvas.DrawRect(r, paint);
            // A paint with a shader takes its colours from the shader, not from Color. Left set,
            // it would paint the head and shoulders in the same gradient and they would vanish
            // into the background.
            paint.Shader = null;
        }
        paint.Color = SKColors.White.WithAlpha(235);
        float w = r.Width, h = r.Height;
        canvas.DrawCircle(w * 0.5f, h * 0.4f, w * 0.18f, paint);
        // The shoulders are an oval running to 1.15 of the height, so the picture's edge cuts off
        // its lower part. Its top at 0.63 leaves a gap under the head, which ends at 0.4 + 0.18 =
        // 0.58.
        canvas.DrawOval(new SKRect(w * 0.2f, h * 0.63f, w * 0.8f, h * 1.15f), paint);
    });

    /// <summary>A camera with a plus: add or change the picture.</summary>
    public static Sprite Camera(Color color) => DrawnSprites.Shared.Get($"call-camera:{color.ToHex()}", 128, 128, (canvas, r) =>
    {
        float s = r.Width;
        using var line = new SKPaint { IsAntialias = true, Color = color.ToSKColor(), Style = SKPaintStyle.Stroke, StrokeWidth = s * 0.08f, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };
        using var fill = new SKPaint { IsAntialias = true, Color = color.ToSKColor() };
        canvas.DrawRoundRect(new SKRect(s * 0.14f, s * 0.32f, s * 0.86f, s * 0.8f), s * 0.1f, s * 0.1f, line);
        // The filled bump reaches down to 0.34, into the body's top stroke, which spans 0.28 to
        // 0.36, so the two join without a seam.
        canvas.DrawRoundRect(new SKRect(s * 0.36f, s * 0.2f, s * 0.64f, s * 0.34f), s * 0.04f, s * 0.04f, fill);
        canvas.DrawCircle(s * 0.5f, s * 0.56f, s * 0.13f, line);
    });

    /// <summary>A pencil: edit.</summary>
    public static Sprite Pencil(Color color) => DrawnSprites.Shared.Get($"call-pencil:{color.ToHex()}", 128, 128, (canvas, r) =>
    {
        float s = r.Width;
        using var fill = new SKPaint { IsAntialias = true, Color = color.ToSKColor() };
        canvas.Save();
        // The pencil is laid out upright with its tip down, then turned 45 degrees clockwise about
        // the centre, which takes the tip from (0.5, 0.92) to about (0.2, 0.8), the lower left.
        canvas.RotateDegrees(45, s / 2, s / 2);
        canvas.DrawRoundRect(new SKRect(s * 0.4f, s * 0.08f, s * 0.6f, s * 0.7f), s * 0.04f, s * 0.04f, fill);
        using var tipBuilder = new SKPathBuilder();
        // The tip starts at 0.74 while the barrel ends at 0.7, leaving a thin gap that sets the
        // point apart.
        tipBuilder.MoveTo(s * 0.4f, s * 0.74f);
        tipBuilder.LineTo(s * 0.6f, s * 0.74f);
        tipBuilder.LineTo(s * 0.5f, s * 0.92f);
        tipBuilder.Close();
        using var tip = tipBuilder.Snapshot();
        canvas.DrawPath(tip, fill);
        canvas.Restore();
    });

    /// <summary>The phone icon turned down: decline.</summary>
    public static Sprite HangUp(Color color) => DrawnSprites.Shared.Get($"call-hangup:{color.ToHex()}", 160, 160, (canvas, r) =>
    {
        canvas.Save();
        // The turn has to be about the middle: about the origin, the centre (80, 80) would land
        // near (-113, 0), outside the picture.
        canvas.RotateDegrees(135, r.MidX, r.MidY);
        UiIcons.Draw(canvas, UiIcon.Phone, r, color.ToSKColor());
        canvas.Restore();
    });

    /// <summary>A small chevron pointing down (the ringtone choices open below).</summary>
    public static Sprite ChevronDown(Color color) => DrawnSprites.Shared.Get($"call-chevron:{color.ToHex()}", 96, 96, (canvas, r) =>
    {
        float s = r.Width;
        using var line = new SKPaint { IsAntialias = true, Color = color.ToSKColor(), Style = SKPaintStyle.Stroke, StrokeWidth = s * 0.12f, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        using var builder = new SKPathBuilder();
        builder.MoveTo(s * 0.25f, s * 0.38f);
        builder.LineTo(s * 0.5f, s * 0.62f);
        // The path stays open, so the stroke draws two arms and no top edge. At 96 pixels the
        // points are (24, 36.5), (48, 59.5) and (72, 36.5); y grows downward, so the middle one
        // points down.
        builder.LineTo(s * 0.75f, s * 0.38f);
        using var path = builder.Snapshot();
        canvas.DrawPath(path, line);
    });

    /// <summary>A handset outline: square corners for the Android theme, round ones for the iPhone theme.</summary>
    public static Sprite ThemeGlyph(bool android, Color color) => DrawnSprites.Shared.Get($"call-theme:{android}:{color.ToHex()}", 128, 128, (canvas, r) =>
    {
        float s = r.Width;
        using var line = new SKPaint { IsAntialias = true, Color = color.ToSKColor(), Style = SKPaintStyle.Stroke, StrokeWidth = s * 0.08f, StrokeCap = SKStrokeCap.Round };
        using var fill = new SKPaint { IsAntialias = true, Color = color.ToSKColor() };
        // Both corners are rounded, only by different amounts: at 128 pixels the radius is 6.4 for
        // Android and about 15.4 otherwise.
        canvas.DrawRoundRect(new SKRect(s * 0.3f, s * 0.1f, s * 0.7f, s * 0.9f), s * (android ? 0.05f : 0.12f), s * (android ? 0.05f : 0.12f), line);
        if (android)
        {
            canvas.DrawCircle(s * 0.5f, s * 0.8f, s * 0.035f, fill);
        }
        else
        {
            // A bar 0.04 high with a radius of 0.02 gets fully round ends; it sits near the top,
            // where the Android glyph has a dot near the bottom instead.
            canvas.DrawRoundRect(new SKRect(s * 0.42f, s * 0.16f, s * 0.58f, s * 0.2f), s * 0.02f, s * 0.02f, fill);
        }
    });
}
