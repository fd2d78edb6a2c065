/*
 * Checks how tiles scale: shrinking near the top and bottom edges, popping in and out on the event
 * manager's show and hide events, and unsubscribing when destroyed. The constructor sets up a
 * running headless host, an event manager and a canvas, and tests place tiles by world height
 * through TileAt. Tests advance the host themselves, so a check made straight after an event sees
 * only its immediate effect.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Zonkbox.Core;
using Zonkbox.UI;
using Zonkbox.TestSupport;
namespace Zonkbox.Tests.Browse;

public class TileAnimationTests : IDisposable
{
    private readonly HeadlessHost _host = new HeadlessHost().Start();
    private readonly Canvas _canvas;
    private readonly EventManager _events;

    public TileAnimationTests()
    {
        HeadlessHarness.ResetAppRunState();
        _events = new GameObject("EventManager").AddComponent<EventManager>();
        _canvas = UiFactory.CreateCanvas("canvas");
        _canvas.matchWidthOrHeight = 1f;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A tile whose pivot sits at world height <paramref name="y"/> (the screen is 10 units tall).</summary>
    private T TileAt<T>(float y) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name, _canvas.gameObject);
        go.transform.anchorMin = go.transform.anchorMax = Vector2.Zero;
        go.transform.sizeDelta = new Vector2(200, 200);
        // One world unit is 192 canvas units (1920 / 10) and 960 is world height 0, so y = 4.3
        // lands at 1785.6.
        go.transform.anchoredPosition = new Vector2(540, 960 + y * 192);
        go.AddComponent<Image>();
        return go.AddComponent<T>();
    }

    /// <summary>
    /// The exact bits matter: 5f - 3.6f in single precision gives this value, one step above the
    /// literal 1.4f.
    /// </summary>
    [Fact]
    public void FullSizeMeansOneStepAboveOnePointFour() =>
        Assert.Equal(0x3FB33334, BitConverter.SingleToInt32Bits(PrankSound.rangeScale));

    // Height → the tile's scale under edge scaling.
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3.6f, 1f)]
    [InlineData(4.3f, 0.5f)]
    [InlineData(5f, 0f)]
    [InlineData(6f, 0f)]
    [InlineData(-3.2f, 1f)]
    [InlineData(-3.9f, 0.5f)]
    [InlineData(-4.6f, 0f)]
    [InlineData(-7f, 0f)]
    public void EdgeScalingShrinksTilesTowardsBothEdges(float y, float scale)
    {
        var tile = TileAt<PrankSound>(0);
        // The ramps are 1.4 units long: 4.3 gives (5 - 4.3) / 1.4 = 0.5, and -3.9 gives (-3.9 +
        // 4.6) / 1.4 = 0.5.
        tile.Scaler = PrankSound.EdgeScale(y, tile.Scaler);
        Assert.Equal(scale, tile.transform.localScale.X, 3);
        Assert.Equal(tile.transform.localScale.X, tile.transform.localScale.Y);
    }

    [Fact]
    public void APopOutStopsEdgeScalingForTheWholeClassAndTheNextPopInStartsItAgain()
    {
        var inBand = TileAt<HotBannerController>(1f);
        var nearTop = TileAt<HotBannerController>(4.3f);
        var other = TileAt<LoveBannerController>(0f);
        _host.Step();
        Assert.Equal(1f, nearTop.transform.position.Y / 4.3f, 3);

        _events.ShowHot();
        Assert.Equal(0f, nearTop.transform.localScale.X);
        _host.RunFor(0.2);
        Assert.True(HotBannerController.isCanAnimate);
        Assert.Equal(1f, inBand.transform.localScale.X, 3);
        // Outside the band it skipped the pop-in; edge scaling brings it to half size.
        Assert.Equal(0.5f, nearTop.transform.localScale.X, 2);

        // The flag is static per controller class, so hiding the hot banners must leave this one
        // set.
        LoveBannerController.isCanAnimate = true;
        _events.HideHot();
        Assert.False(HotBannerController.isCanAnimate);
        Assert.True(LoveBannerController.isCanAnimate);
        _host.RunFor(0.2);
        Assert.Equal(0f, inBand.transform.localScale.X);
        Assert.Equal(0f, nearTop.transform.localScale.X);
        Assert.Equal(1f, other.transform.localScale.X, 3);

        _events.ShowHot();
        _host.RunFor(0.2);
        Assert.Equal(1f, inBand.transform.localScale.X, 3);
        Assert.Equal(0.5f, nearTop.transform.localScale.X, 2);
    }

    [Fact]
    public void DestroyedTilesLeaveTheirEvents()
    {
        var tile = TileAt<SoundPrank>(0);
        _host.Step();
        Assert.NotNull(_events.ShowAnimateSound);
        GameObject.Destroy(tile.gameObject);
        // Destruction is checked after a step; a delegate with no handlers left is null.
        _host.Step();
        Assert.Null(_events.ShowAnimateSound);
        Assert.Null(_events.HideAnimateSound);
    }
}
