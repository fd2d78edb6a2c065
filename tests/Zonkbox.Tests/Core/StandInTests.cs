using Quorrel;

namespace Zonkbox.Tests.Core;

[Collection("Engine")]
public class StandInTests
{
    [Theory]
    [InlineData(true, new[] { "ShowBanner", "HideBanner", "ShowBanner" })]
    [InlineData(false, new[] { "HideBanner" })]
    public void TheBannerReachesTheNetworkOnceAndOnlyWithAdsOn(bool ads, string[] requests)
    {
        using var app = new AppRun(ads).Start();
        app.RunToMainScene();
        QZ_AdManager manager = QZ_AdManager.Instance!;

        manager.ShowBanner();
        manager.ShowBanner();
        manager.HideBanner();
        if (ads)
        {
            manager.ShowBanner();
        }

        Assert.Equal(requests, app.Network.Requests);
        // The main scene's catalog builder asks for the banner once when it starts.
        Assert.Equal(ads ? 4 : 3, app.Count("ShowBanner"));
    }

    [Fact]
    public void AnInterstitialWaitsForTheCappingTimeOnTheAdClockAndIsReportedToAnalytics()
    {
        using var app = new AppRun(ads: true, new StandInAdNetwork { InterstitialReady = true }).Start();
        app.RunToMainScene();
        QZ_AdManager manager = QZ_AdManager.Instance!;

        manager.ShowInterstitial("");
        Assert.Equal(0, app.Count("Analytics event: Show_Inter"));

        app.Host.RunUntil(() => manager.AdClock >= 30);
        manager.ShowInterstitial("");
        manager.ShowInterstitial("");

        Assert.Equal(1, app.Count("Analytics event: Show_Inter"));
        // The banner was asked for by the main scene's catalog builder at its start.
        Assert.Equal(["ShowBanner", "ShowInterstitial"], app.Network.Requests);
    }

    [Fact]
    public void EachDialogAskIsLoggedByName()
    {
        using var app = new AppRun().Start();
        QuorrelManager dialogs = QuorrelManager.Instance!;
        var asked = new List<string>();
        dialogs.DialogRequested += asked.Add;

        dialogs.ShowPrivacyDialog();
        dialogs.ShowConnectionDialog();
        dialogs.ShowRatePopup();

        string[] expected = ["ShowPrivacyDialog", "ShowConnectionDialog", "ShowRatePopup"];
        Assert.Equal(expected, asked);
        Assert.All(expected, name => Assert.Equal(1, app.Count(name)));
    }
}
