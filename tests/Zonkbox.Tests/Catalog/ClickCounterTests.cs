using Engine.Core;

namespace Zonkbox.Tests.Catalog;

[Collection("Catalog")]
public class ClickCounterTests : IDisposable
{
    private readonly CatalogHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>An ad manager that records interstitial asks and, when told to, shows one (resetting the count).</summary>
    private sealed class RecordingAdManager : QZ_AdManager
    {
        public int Asks;
        public bool ShowsAtOnce;

        public override void ShowInterstitial(string placement)
        {
            Assert.Equal("", placement);
            Asks++;
            if (ShowsAtOnce) AutoGenerateController.CountClick = 0;
        }
    }

    private RecordingAdManager AddAds(bool showsAtOnce = false) =>
        new GameObject("adManager").AddComponent<RecordingAdManager>(a => a.ShowsAtOnce = showsAtOnce);

    [Theory]
    [InlineData(true, true, true, 2, 0, 2)]
    [InlineData(true, true, true, 3, 1, 3)]
    [InlineData(true, true, true, 6, 4, 6)]
    [InlineData(false, true, true, 40, 0, 40)]
    [InlineData(true, false, true, 6, 0, 6)]
    [InlineData(true, true, false, 6, 0, 6)]
    public void ClicksAskForAnInterstitialOnlyOnceAllowed(bool ads, bool firstTrigger, bool overTen, int clicks, int asks, int count)
    {
        _host.AddGameManager(new UserData { _firstTrigger = firstTrigger, _isOverTenSeconds = overTen }, showAds: ads);
        var adManager = AddAds();

        for (int i = 0; i < clicks; i++) AutoGenerateController.CountClick++;

        Assert.Equal(asks, adManager.Asks);
        Assert.Equal(count, AutoGenerateController.CountClick);
    }

    [Fact]
    public void AShownInterstitialStartsTheCountAgain()
    {
        _host.AddGameManager(new UserData { _firstTrigger = true, _isOverTenSeconds = true }, showAds: true);
        var adManager = AddAds(showsAtOnce: true);

        for (int i = 0; i < 8; i++) AutoGenerateController.CountClick++;

        Assert.Equal(2, adManager.Asks);
        Assert.Equal(2, AutoGenerateController.CountClick);
    }

    [Fact]
    public void WithoutAGameManagerClicksOnlyCount()
    {
        var adManager = AddAds();
        for (int i = 0; i < 5; i++) AutoGenerateController.CountClick++;
        Assert.Equal((0, 5), (adManager.Asks, AutoGenerateController.CountClick));
    }

    [Fact]
    public void TenSecondsOfUseAfterTheFirstPlayAllowAds()
    {
        var data = new UserData();
        _host.AddGameManager(data, showAds: true);
        var adManager = AddAds();
        new GameObject("autoGenerate").AddComponent<AutoGenerateController>();

        _host.Host.RunFor(12);
        Assert.False(data._isOverTenSeconds);
        Assert.Equal(0f, AutoGenerateController.Timer);

        data._firstTrigger = true;
        _host.Host.RunFor(9.9);
        for (int i = 0; i < 5; i++) AutoGenerateController.CountClick++;
        Assert.False(data._isOverTenSeconds);
        Assert.Equal(0, adManager.Asks);

        _host.Host.RunFor(0.2);
        Assert.True(data._isOverTenSeconds);
        AutoGenerateController.CountClick++;
        Assert.Equal(1, adManager.Asks);
    }

    [Fact]
    public void AnOfflineDeviceAsksForTheConnectionDialogAgainOnceDismissed()
    {
        _host.Online = false;
        _host.AddGameManager(new UserData());
        var builder = new GameObject("autoGenerate").AddComponent<AutoGenerateController>();

        _host.Host.RunFor(0.05);
        Assert.True(builder.isShowInternetDialog);

        // The dialog's retry clears the flag; still offline, the next step asks again.
        builder.isShowInternetDialog = false;
        _host.Host.RunFor(0.05);
        Assert.True(builder.isShowInternetDialog);
    }

    [Fact]
    public void AnOnlineDeviceIsNotAsked()
    {
        _host.AddGameManager(new UserData());
        var builder = new GameObject("autoGenerate").AddComponent<AutoGenerateController>();
        _host.Host.RunFor(0.5);
        Assert.False(builder.isShowInternetDialog);
    }
}
