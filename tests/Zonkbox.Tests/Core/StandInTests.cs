using Quorrel;
using Zonkbox.Ads;
using Zonkbox.Catalog;
using Zonkbox.Platform;
using Zonkbox.TestSupport;

namespace Zonkbox.Tests.Core;

public class StandInTests
{
    [Theory]
    [InlineData(true, new[] { "ShowBanner", "HideBanner", "ShowBanner" })]
    [InlineData(false, new[] { "HideBanner" })]
    public void TheBannerReachesTheNetworkOnceAndOnlyWithAdsOn(bool ads, string[] requests)
    {
        using var app = new HeadlessHarness().StartApp(ads, consent: false);
        app.RunToMainScene();
        QZ_AdManager manager = QZ_AdManager.Instance!;
        // The catalog builder shows the banner when the main scene starts; count from here.
        int asksBefore = app.Count("ShowBanner");

        manager.ShowBanner();
        manager.ShowBanner();
        manager.HideBanner();
        if (ads)
        {
            manager.ShowBanner();
        }

        Assert.Equal(requests, app.Network.Requests);
        Assert.Equal(ads ? 3 : 2, app.Count("ShowBanner") - asksBefore);
    }

    [Fact]
    public void AnInterstitialWaitsForTheCappingTimeOnTheAdClockAndIsReportedToAnalytics()
    {
        using var app = new HeadlessHarness().StartApp(ads: true, new StandInAdNetwork { InterstitialReady = true }, consent: false);
        app.RunToMainScene();
        QZ_AdManager manager = QZ_AdManager.Instance!;
        int requestsBefore = app.Network.Requests.Count;

        manager.ShowInterstitial("");
        Assert.Equal(0, app.Count("Analytics event: Show_Inter"));

        app.Host.RunUntil(() => manager.AdClock >= 30);
        AutoGenerateController.CountClick = 7;
        manager.ShowInterstitial("");
        Assert.Equal(0, AutoGenerateController.CountClick);
        AutoGenerateController.CountClick = 7;
        manager.ShowInterstitial("");
        Assert.Equal(7, AutoGenerateController.CountClick);

        Assert.Equal(1, app.Count("Analytics event: Show_Inter"));
        Assert.Equal(["ShowInterstitial"], app.Network.Requests.Skip(requestsBefore));
    }

    [Fact]
    public void EachDialogAskIsLoggedByName()
    {
        using var app = new HeadlessHarness().StartApp(consent: false);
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
