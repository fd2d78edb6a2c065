/*
 * Draw maps a unit square onto the largest centred square of the bounds, makes one fill and one
 * stroke paint and passes them to the method for the icon. Those methods work in coordinates from
 * 0 to 1 with y pointing down, and clone a paint before changing it. Get and GetInitialDisc hand
 * their drawing to a DrawnSprites cache as a callback, under a key that must name whatever changes
 * the picture besides its size, which is passed separately. Initial discs are drawn in the
 * canvas's own units, without the unit square.
 */
using System.Globalization;
using Engine.Text;
using SkiaSharp;

namespace Engine.Imaging;

/// <summary>
/// Simple, rounded pictograms for the interface, drawn on a unit square with thick round strokes so
/// they read well from 24 to 300 pixels. <see cref="Get"/> caches them as sprites by icon, size and colour.
/// </summary>
public static class UiIcons
{
    /// <summary>
    /// A fraction of the icon's side: 9 pixels wide at 100 pixels.
    /// </summary>
    private const float Stroke = 0.09f;

    /// <summary>
    /// The colour enters the key as eight hex digits with alpha first, so opaque red Home is
    /// "icon:Home:FFFF0000" and a half-transparent red gets its own sprite.
    /// </summary>
    public static Sprite Get(UiIcon icon, int size, SKColor color, DrawnSprites? cache = null) =>
        (cache ?? DrawnSprites.Shared).Get($"icon:{icon}:{(uint)color:X8}", size, size, (c, r) => Draw(c, icon, r, color));

    /// <summary>Draws an icon centred in <paramref name="bounds"/> (the largest square that fits).</summary>
    public static void Draw(SKCanvas canvas, UiIcon icon, SKRect bounds, SKColor color)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        float side = Math.Min(bounds.Width, bounds.Height);
        if (side <= 0) return;
        canvas.Save();
        // Moving comes before scaling, or the offset would be multiplied by the side. For bounds
        // of 200×100 the side is 100 and the origin moves to (50, 0), so the unit point (0.5, 0.5)
        // lands at (100, 50).
        canvas.Translate(bounds.MidX - side / 2, bounds.MidY - side / 2);
        canvas.Scale(side);
        using var fill = new SKPaint { IsAntialias = true, Color = color, Style = SKPaintStyle.Fill };
        using var line = new SKPaint
        {
            IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = Stroke,
            StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
        };
        // A value without a case draws nothing and raises no error, so a new UiIcon member needs a
        // line here.
        switch (icon)
        {
            case UiIcon.Home: DrawHome(canvas, fill, line); break;
            case UiIcon.Flame: DrawFlame(canvas, fill); break;
            case UiIcon.HeartFilled: DrawHeart(canvas, fill, null); break;
            case UiIcon.HeartOutline: DrawHeart(canvas, null, line); break;
            case UiIcon.Phone: DrawPhone(canvas, fill, line); break;
            case UiIcon.BackArrow: DrawBackArrow(canvas, line); break;
            case UiIcon.Clock: DrawClock(canvas, fill, line); break;
            case UiIcon.Loop: DrawLoop(canvas, fill, line); break;
            case UiIcon.Speaker: DrawSpeaker(canvas, fill, line, muted: false); break;
            case UiIcon.SpeakerMuted: DrawSpeaker(canvas, fill, line, muted: true); break;
        }
        canvas.Restore();
    }

    /// <summary>
    /// The fallback picture of a category without an emoji: its first character, upper-cased, in white
    /// on a disc of the given colour.
    /// </summary>
    public static Sprite GetInitialDisc(string name, int size, SKColor disc, DrawnSprites? cache = null)
    {
        // Keyed by the initial, not the name, so "Music" and "movies" share one sprite when size
        // and colour match.
        string initial = Initial(name);
        return (cache ?? DrawnSprites.Shared).Get($"initial:{initial}:{(uint)disc:X8}", size, size,
            (c, r) => DrawInitialDisc(c, r, initial, disc, SKColors.White));
    }

    public static void DrawInitialDisc(SKCanvas canvas, SKRect bounds, string name, SKColor disc, SKColor textColor)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        float side = Math.Min(bounds.Width, bounds.Height);
        if (side <= 0) return;
        using (var paint = new SKPaint { IsAntialias = true, Color = disc })
            canvas.DrawCircle(bounds.MidX, bounds.MidY, side / 2, paint);

        using var label = new TextLayout();
        // The name is reduced again because callers may pass a full one; an initial that is
        // already reduced comes back unchanged.
        label.Update(Initial(name), new TextStyle
        {
            FontSize = side * 0.56f, Bold = true, Color = textColor, RichText = false, Wrap = false,
            HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Middle,
        }, side, side);
        label.Draw(canvas, bounds.MidX - side / 2, bounds.MidY - side / 2);
    }

    /// <summary>
    /// Takes a whole text element rather than one char, so a surrogate pair or a letter with a
    /// combining accent is not cut apart. " élan" gives "É"; null or blank text gives "?".
    /// </summary>
    internal static string Initial(string? name)
    {
        var trimmed = (name ?? "").Trim();
        if (trimmed.Length == 0) return "?";
        var first = StringInfo.GetNextTextElementLength(trimmed) is > 0 and var n ? trimmed[..n] : trimmed[..1];
        return first.ToUpper(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Lets the icon methods pass a builder directly; the snapshot path lives only for this one
    /// draw, and the builder stays usable.
    /// </summary>
    private static void DrawPath(this SKCanvas canvas, SKPathBuilder builder, SKPaint paint)
    {
        using var path = builder.Snapshot();
        canvas.DrawPath(path, paint);
    }

    private static void DrawHome(SKCanvas c, SKPaint fill, SKPaint line)
    {
        // Left open on purpose of shape: closing it would stroke a line across the house at y 0.5.
        using var roof = new SKPathBuilder();
        roof.MoveTo(0.12f, 0.5f);
        roof.LineTo(0.5f, 0.16f);
        roof.LineTo(0.88f, 0.5f);
        c.DrawPath(roof, line);
        c.DrawRoundRect(new SKRect(0.23f, 0.44f, 0.77f, 0.86f), 0.06f, 0.06f, line);
        // The door ends at 0.86 like the walls, so it merges with the floor line.
        c.DrawRoundRect(new SKRect(0.42f, 0.6f, 0.58f, 0.86f), 0.05f, 0.05f, fill);
    }

    private static void DrawFlame(SKCanvas c, SKPaint fill)
    {
        // Both contours run clockwise, so a winding fill would paint the inner one solid; even-odd
        // makes it a hole.
        using var path = new SKPathBuilder { FillType = SKPathFillType.EvenOdd };
        path.MoveTo(0.5f, 0.06f);
        path.CubicTo(0.64f, 0.26f, 0.84f, 0.38f, 0.84f, 0.62f);
        path.CubicTo(0.84f, 0.82f, 0.69f, 0.94f, 0.5f, 0.94f);
        path.CubicTo(0.31f, 0.94f, 0.16f, 0.82f, 0.16f, 0.62f);
        path.CubicTo(0.16f, 0.47f, 0.26f, 0.38f, 0.34f, 0.27f);
        path.CubicTo(0.37f, 0.36f, 0.42f, 0.41f, 0.48f, 0.43f);
        path.CubicTo(0.45f, 0.3f, 0.46f, 0.17f, 0.5f, 0.06f);
        path.Close();
        // The inner tongue is cut out so the flame reads on any colour.
        path.MoveTo(0.5f, 0.55f);
        path.CubicTo(0.59f, 0.64f, 0.65f, 0.71f, 0.65f, 0.77f);
        path.CubicTo(0.65f, 0.85f, 0.58f, 0.89f, 0.5f, 0.89f);
        path.CubicTo(0.42f, 0.89f, 0.35f, 0.85f, 0.35f, 0.77f);
        path.CubicTo(0.35f, 0.71f, 0.41f, 0.64f, 0.5f, 0.55f);
        path.Close();
        c.DrawPath(path, fill);
    }

    /// <summary>
    /// Each paint that is not null is drawn; the callers pass one and leave the other null.
    /// </summary>
    private static void DrawHeart(SKCanvas c, SKPaint? fill, SKPaint? line)
    {
        using var path = new SKPathBuilder();
        // Runs from the bottom point up the left lobe, through the dip at (0.5, 0.25) and down the
        // right. Each x on the right is 1 minus its twin on the left, so change both together.
        path.MoveTo(0.5f, 0.86f);
        path.CubicTo(0.2f, 0.66f, 0.08f, 0.5f, 0.08f, 0.35f);
        path.CubicTo(0.08f, 0.21f, 0.19f, 0.13f, 0.31f, 0.13f);
        path.CubicTo(0.4f, 0.13f, 0.47f, 0.18f, 0.5f, 0.25f);
        path.CubicTo(0.53f, 0.18f, 0.6f, 0.13f, 0.69f, 0.13f);
        path.CubicTo(0.81f, 0.13f, 0.92f, 0.21f, 0.92f, 0.35f);
        path.CubicTo(0.92f, 0.5f, 0.8f, 0.66f, 0.5f, 0.86f);
        path.Close();
        if (fill != null) c.DrawPath(path, fill);
        if (line != null)
        {
            // Shrunk a little so the stroke stays inside the same outline as the filled heart.
            c.Save();
            c.Translate(0.5f, 0.5f);
            // Scaling about the centre moves the left edge from 0.08 to 0.122. The stroke shrinks
            // too, to 0.081, so its outer rim sits at about 0.0815.
            c.Scale(0.9f);
            c.Translate(-0.5f, -0.5f);
            c.DrawPath(path, line);
            c.Restore();
        }
    }

    private static void DrawPhone(SKCanvas c, SKPaint fill, SKPaint line)
    {
        // A handset: one bent band around a centre at the top right, thicker at both ends where the
        // ear and mouth cups face inwards. The pieces overlap and fill as one shape.
        const float cx = 0.7f, cy = 0.3f, outer = 0.5f;
        // The bands run in the same direction, so winding fills their overlaps; even-odd would
        // leave holes there.
        using var shape = new SKPathBuilder { FillType = SKPathFillType.Winding };
        // Angles are in degrees, clockwise from the right. The grip spans 106 to 164, overlapping
        // the ear cup (150 to 192) by 14 degrees and the mouth cup (72 to 114) by 8.
        Band(shape, 106f, 58f, outer, outer - 0.13f);   // grip
        Band(shape, 150f, 42f, outer, outer - 0.22f);   // ear cup
        Band(shape, 72f, 42f, outer, outer - 0.22f);    // mouth cup
        using var round = fill.Clone();
        // Stroking the filled shape with round joins softens its corners and grows it by 0.025 on
        // each side.
        round.Style = SKPaintStyle.StrokeAndFill;
        round.StrokeWidth = 0.05f;
        round.StrokeJoin = SKStrokeJoin.Round;
        c.DrawPath(shape, round);

        static void Band(SKPathBuilder path, float start, float sweep, float rOut, float rIn)
        {
            var o = new SKRect(cx - rOut, cy - rOut, cx + rOut, cy + rOut);
            var i = new SKRect(cx - rIn, cy - rIn, cx + rIn, cy + rIn);
            // True starts a new contour for this band; the inner arc then runs backwards from the
            // far end, joined by a straight edge, and Close adds the other edge.
            path.ArcTo(o, start, sweep, true);
            path.ArcTo(i, start + sweep, -sweep, false);
            path.Close();
        }
    }

    private static void DrawBackArrow(SKCanvas c, SKPaint line)
    {
        using var path = new SKPathBuilder();
        path.MoveTo(0.5f, 0.22f);
        path.LineTo(0.22f, 0.5f);
        path.LineTo(0.5f, 0.78f);
        // The shaft is a contour of its own, starting just inside the corner of the head so the
        // two strokes merge.
        path.MoveTo(0.24f, 0.5f);
        path.LineTo(0.8f, 0.5f);
        using var bold = line.Clone();
        bold.StrokeWidth = Stroke * 1.2f;
        c.DrawPath(path, bold);
    }

    private static void DrawClock(SKCanvas c, SKPaint fill, SKPaint line)
    {
        c.DrawCircle(0.5f, 0.5f, 0.38f, line);
        using var hands = new SKPathBuilder();
        // Both hands form one line through the centre, which gives a round join there. The hub's
        // radius of 0.055 is just over half the stroke, so it shows as a small bump.
        hands.MoveTo(0.5f, 0.29f);
        hands.LineTo(0.5f, 0.5f);
        hands.LineTo(0.65f, 0.6f);
        c.DrawPath(hands, line);
        c.DrawCircle(0.5f, 0.5f, 0.055f, fill);
    }

    private static void DrawLoop(SKCanvas c, SKPaint fill, SKPaint line)
    {
        // A circle of radius 0.3 around (0.5, 0.5); ArrowHead repeats these numbers, so they must
        // change together.
        var oval = new SKRect(0.2f, 0.2f, 0.8f, 0.8f);
        const float sweep = 125f;
        // Half a turn apart: the arcs cover 200 to 325 and 20 to 145 degrees, leaving gaps of 55
        // degrees for the heads.
        foreach (float start in (ReadOnlySpan<float>)[200f, 20f])
        {
            using var arc = new SKPathBuilder();
            arc.AddArc(oval, start, sweep);
            c.DrawPath(arc, line);
            ArrowHead(c, fill, start + sweep);
        }

        // A triangle at the arc's end, pointing along the clockwise direction of travel.
        static void ArrowHead(SKCanvas c, SKPaint fill, float degrees)
        {
            float rad = degrees * MathF.PI / 180f;
            // The end of the arc, which is the middle of the triangle's base; the point itself
            // lies 0.13 further on.
            var tip = new SKPoint(0.5f + 0.3f * MathF.Cos(rad), 0.5f + 0.3f * MathF.Sin(rad));
            // The tangent in the direction of travel: at 0 degrees it is (0, 1), straight down,
            // which is clockwise with y down.
            var along = new SKPoint(-MathF.Sin(rad), MathF.Cos(rad));
            var across = new SKPoint(MathF.Cos(rad), MathF.Sin(rad));
            using var head = new SKPathBuilder();
            head.MoveTo(tip.X + along.X * 0.13f, tip.Y + along.Y * 0.13f);
            head.LineTo(tip.X + across.X * 0.12f, tip.Y + across.Y * 0.12f);
            head.LineTo(tip.X - across.X * 0.12f, tip.Y - across.Y * 0.12f);
            head.Close();
            using var round = fill.Clone();
            round.Style = SKPaintStyle.StrokeAndFill;
            round.StrokeWidth = 0.03f;
            round.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(head, round);
        }
    }

    /// <summary>A speaker with two sound waves, or with a cross where the waves were when muted.</summary>
    private static void DrawSpeaker(SKCanvas c, SKPaint fill, SKPaint line, bool muted)
    {
        using var body = new SKPathBuilder();
        body.MoveTo(0.12f, 0.39f);
        body.LineTo(0.28f, 0.39f);
        body.LineTo(0.5f, 0.2f);
        body.LineTo(0.5f, 0.8f);
        body.LineTo(0.28f, 0.61f);
        body.LineTo(0.12f, 0.61f);
        body.Close();
        using var round = fill.Clone();
        round.Style = SKPaintStyle.StrokeAndFill;
        round.StrokeWidth = 0.05f;
        round.StrokeJoin = SKStrokeJoin.Round;
        c.DrawPath(body, round);

        if (muted)
        {
            c.DrawLine(0.63f, 0.38f, 0.87f, 0.62f, line);
            c.DrawLine(0.63f, 0.62f, 0.87f, 0.38f, line);
            return;
        }
        foreach (float r in (ReadOnlySpan<float>)[0.14f, 0.28f])
        {
            using var wave = new SKPathBuilder();
            // From -48 to 48 degrees, so each wave is symmetric about the horizontal. The radii
            // differ by 0.14 and the stroke is 0.09, which leaves a gap of 0.05 between the waves.
            wave.AddArc(new SKRect(0.52f - r, 0.5f - r, 0.52f + r, 0.5f + r), -48f, 96f);
            c.DrawPath(wave, line);
        }
    }
}
