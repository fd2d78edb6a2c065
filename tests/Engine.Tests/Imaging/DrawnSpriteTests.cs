/*
 * Checks sprites drawn in code: icons, initial discs, their cache, the fallback for a failed
 * drawing and nine-slice stretching. Most checks read pixels back and test counts or chosen points
 * instead of whole pictures, which leaves room for soft edges. Tests that need a cache create
 * their own, so getting the same object back means a cache hit.
 */
using Engine.Imaging;
using Engine.Text;
using SkiaSharp;

namespace Engine.Tests.Imaging;

public class DrawnSpriteTests
{
    /// <summary>
    /// Returns the pixels row by row from the top left, as an array that stays valid after the
    /// temporary bitmap is disposed.
    /// </summary>
    private static SKColor[] Pixels(Sprite sprite)
    {
        using var bitmap = SKBitmap.FromImage(sprite.Image);
        return bitmap.Pixels;
    }

    public static TheoryData<UiIcon> Icons() => new(Enum.GetValues<UiIcon>());

    [Theory]
    [MemberData(nameof(Icons))]
    public void IconsAreDrawnInTheirColour(UiIcon icon)
    {
        var color = new SKColor(0x20, 0x90, 0xE0);
        var cache = new DrawnSprites();

        var sprite = UiIcons.Get(icon, 64, color, cache);

        Assert.Equal(new SKSizeI(64, 64), sprite.Size);
        var pixels = Pixels(sprite);
        var solid = pixels.Where(p => p.Alpha > 200).ToList();
        // Of 4096 pixels, 204 to 3072 must be solid, so neither an empty picture nor a filled
        // square passes.
        Assert.InRange(solid.Count, pixels.Length / 20, pixels.Length * 3 / 4);
        // Red and blue may each be off by up to 7 levels.
        Assert.All(solid, p => Assert.True(Math.Abs(p.Red - color.Red) < 8 && Math.Abs(p.Blue - color.Blue) < 8, $"{p}"));
        Assert.Same(sprite, UiIcons.Get(icon, 64, color, cache));
        // The size belongs to the cache key, so one pixel more means a new drawing.
        Assert.NotSame(sprite, UiIcons.Get(icon, 65, color, cache));
    }

    [Fact]
    public void FilledAndOutlineHeartsDiffer()
    {
        var cache = new DrawnSprites();
        int Solid(UiIcon icon) => Pixels(UiIcons.Get(icon, 64, SKColors.Black, cache)).Count(p => p.Alpha > 200);

        Assert.True(Solid(UiIcon.HeartFilled) > 2 * Solid(UiIcon.HeartOutline));
    }

    [Theory]
    [InlineData("airhorn", "A")]
    [InlineData("  fart", "F")]
    [InlineData("有趣的声音", "有")]
    [InlineData("", "?")]
    [InlineData(null, "?")]
    public void InitialDiscShowsTheFirstCharacter(string? name, string initial)
    {
        Assert.Equal(initial, UiIcons.Initial(name));

        var disc = new SKColor(0x9B, 0x5C, 0xFF);
        var sprite = UiIcons.GetInitialDisc(name ?? "", 96, disc, new DrawnSprites());
        var pixels = Pixels(sprite);
        Assert.Contains(pixels, p => p == disc);
        // The disc's red is only 0x9B, so near-white pixels show that the letter was drawn.
        Assert.Contains(pixels, p => p.Red > 240 && p.Green > 240 && p.Blue > 240);
        Assert.Equal(0, pixels[0].Alpha); // corners stay clear outside the disc
    }

    [Fact]
    public void CacheKeepsSpritesByKeyAndSizeAndDropsTheOldest()
    {
        var cache = new DrawnSprites(capacity: 2);
        int draws = 0;
        void Draw(SKCanvas c, SKRect r) { draws++; c.Clear(SKColors.Red); }

        var a = cache.Get("a", 10, 10, Draw);
        a.Dispose(); // shared: a careless owner cannot break it for the others
        Assert.Same(a, cache.Get("a", 10, 10, Draw));
        // Drawing after the Dispose above shows that the cached sprite still works.
        using (var surface = SKSurface.Create(new SKImageInfo(10, 10))) a.Draw(surface.Canvas, new SKRect(0, 0, 10, 10));
        cache.Get("a", 20, 10, Draw);
        // A third key exceeds the capacity of 2 and pushes out the oldest, a at 10 by 10. Asking
        // for that one again below makes the fourth drawing, after a, the wider a and b.
        cache.Get("b", 10, 10, Draw);
        Assert.Equal(2, cache.Count);
        Assert.NotSame(a, cache.Get("a", 10, 10, Draw));
        Assert.Equal(4, draws);
    }

    [Fact]
    public void BadSizesAndFailingDrawingsGiveUsableSprites()
    {
        var logged = new List<string>();
        var previous = MediaLog.Warn;
        // The hook is static, so the previous one is put back in the finally block.
        MediaLog.Warn = m => { lock (logged) logged.Add(m); };
        try
        {
            // The exception does not reach the caller: the result is a fully transparent sprite
            // and a warning with the name and the cause.
            var broken = DrawnSprites.Render(16, 16, (_, _) => throw new InvalidOperationException("boom"), "broken-icon");
            Assert.All(Pixels(broken), p => Assert.Equal(0, p.Alpha));
            lock (logged) Assert.Contains(logged, m => m.Contains("broken-icon") && m.Contains("boom"));
        }
        finally
        {
            MediaLog.Warn = previous;
        }

        // Sides are raised to at least 1, so 0 and -5 give 1 by 1, and a width of a million is cut
        // to MaxSide.
        Assert.Equal(new SKSizeI(1, 1), DrawnSprites.Render(0, -5, (_, _) => { }).Size);
        Assert.Equal(DrawnSprites.MaxSide, DrawnSprites.Render(1_000_000, 1, (_, _) => { }).Width);
    }

    [Fact]
    public void NineSliceKeepsCornersAndStretchesTheCentre()
    {
        var sprite = DrawnSprites.Render(30, 30, (c, r) =>
        {
            c.Clear(SKColors.Red);
            using var blue = new SKPaint { Color = SKColors.Blue };
            c.DrawRect(10, 10, 10, 10, blue);
        });
        using var sliced = new Sprite(sprite.Image, SpriteBorder.Uniform(10));
        using var surface = SKSurface.Create(new SKImageInfo(300, 60));
        surface.Canvas.Clear(SKColors.White);

        // The corners stay 10 px wide and high, while the 10 by 10 centre stretches to 280 by 40,
        // covering x 10 to 289 and y 10 to 49.
        sliced.Draw(surface.Canvas, new SKRect(0, 0, 300, 60));

        using var shot = surface.Snapshot();
        Assert.Equal(SKColors.Red, ImageBytes.PixelAt(shot, 5, 5));
        Assert.Equal(SKColors.Red, ImageBytes.PixelAt(shot, 294, 54));
        Assert.Equal(SKColors.Blue, ImageBytes.PixelAt(shot, 150, 30));
        Assert.Equal(SKColors.Blue, ImageBytes.PixelAt(shot, 25, 30)); // the centre starts right after the 10 px border
        // Two opposite borders of 15 use up all 30 px and leave no centre to stretch.
        Assert.Throws<ArgumentException>(() => new Sprite(sprite.Image, new SpriteBorder(15, 0, 15, 0)));
    }
}
