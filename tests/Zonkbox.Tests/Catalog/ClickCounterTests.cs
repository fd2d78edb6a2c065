/*
 * Checks how AutoGenerateController turns clicks, seconds of use and start-up state into requests
 * for ads and dialogs. A test sets up a game manager with chosen user data, adds the ad manager or
 * dialog manager it needs, then raises the static CountClick or lets the headless host run for
 * some virtual time. Interstitial requests are counted from log lines, while dialog requests are
 * collected from an event. CountClick and Timer are static, so the expected totals hold only if
 * both stand at zero when a test begins.
 */
using Engine.Core;
using Engine.Logging;
using Quorrel;
using Zonkbox.Ads;
using Zonkbox.Catalog;
using Zonkbox.Core;
using Zonkbox.TestSupport;

namespace Zonkbox.Tests.Catalog;

public class ClickCounterTests : IDisposable
{
    private readonly HeadlessHarness _host = new HeadlessHarness().Start();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Counts requests from the log, so it covers the whole run so far and does not drop when
    /// CountClick is set back.
    /// </summary>
    private int Asks => _host.Lines(LogLevel.Info).Count(m => m == "ShowInterstitial");

    private void AddAds() => new GameObject("adManager").AddComponent<QZ_AdManager>();

    /// <summary>
    /// The returned list is live: it goes on filling as dialogs are requested, so a test can read
    /// it again after more frames.
    /// </summary>
    private List<string> AddDialogs()
    {
        var asked = new List<string>();
        new GameObject("dialogs").AddComponent<QuorrelManager>().DialogRequested += asked.Add;
        return asked;
    }

    /// <summary>
    /// With all three conditions met, the third click and each one after it asks, so 6 clicks give
    /// 6 - 2 = 4 requests. With any one condition off the clicks are still counted, but even 40 of
    /// them ask for nothing.
    /// </summary>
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
        AddAds();

        for (int i = 0; i < clicks; i++) AutoGenerateController.CountClick++;

        Assert.Equal(asks, Asks);
        Assert.Equal(count, AutoGenerateController.CountClick);
    }

    /// <summary>
    /// Shows that the threshold depends on the current count, not on clicks made in total: after
    /// the reset, two clicks add no request and the third brings the total to 2.
    /// </summary>
    [Fact]
    public void ACountSetBackToZeroAsksAgainFromTheThirdClick()
    {
        _host.AddGameManager(new UserData { _firstTrigger = true, _isOverTenSeconds = true }, showAds: true);
        AddAds();
        for (int i = 0; i < 3; i++) AutoGenerateController.CountClick++;

        // What the ad manager does when it really shows one.
        AutoGenerateController.CountClick = 0;
        AutoGenerateController.CountClick++;
        AutoGenerateController.CountClick++;
        Assert.Equal(1, Asks);
        AutoGenerateController.CountClick++;
        Assert.Equal(2, Asks);
    }

    /// <summary>
    /// The counter must work before a game manager exists: five clicks pass the threshold of three,
    /// yet only the count changes.
    /// </summary>
    [Fact]
    public void WithoutAGameManagerClicksOnlyCount()
    {
        Assert.Null(GameManager.Instance);
        AddAds();
        for (int i = 0; i < 5; i++) AutoGenerateController.CountClick++;
        Assert.Equal((0, 5), (Asks, AutoGenerateController.CountClick));
    }

    [Fact]
    public void TenSecondsOfUseAfterTheFirstPlayAllowAds()
    {
        var data = new UserData();
        _host.AddGameManager(data, showAds: true);
        AddAds();
        new GameObject("autoGenerate").AddComponent<AutoGenerateController>();

        // Twelve seconds would be enough, but time before the first play does not count, so Timer
        // stays at 0.
        _host.Host.RunFor(12);
        Assert.False(data._isOverTenSeconds);
        Assert.Equal(0f, AutoGenerateController.Timer);

        data._firstTrigger = true;
        // Stops just short of ten seconds. The five clicks that follow take the count past three
        // without a request, because the time condition is still unmet.
        _host.Host.RunFor(9.9);
        for (int i = 0; i < 5; i++) AutoGenerateController.CountClick++;
        Assert.False(data._isOverTenSeconds);
        Assert.Equal(0, Asks);

        // Brings the time to 10.1 seconds. The earlier clicks are not made up for: only the next
        // one, the sixth, asks.
        _host.Host.RunFor(0.2);
        Assert.True(data._isOverTenSeconds);
        AutoGenerateController.CountClick++;
        Assert.Equal(1, Asks);
    }

    [Fact]
    public void AnOfflineDeviceAsksForTheConnectionDialogAgainOnceDismissed()
    {
        _host.Online = false;
        // Privacy is already accepted, so the privacy dialog does not mix with the connection
        // dialog in the list.
        _host.AddGameManager(new UserData { _isPrivacy = true });
        var asked = AddDialogs();
        var builder = new GameObject("autoGenerate").AddComponent<AutoGenerateController>();

        _host.Host.RunFor(0.05);
        Assert.True(builder.isShowInternetDialog);
        // Several more frames pass while the flag is set, and the list must still hold one
        // request: the flag is what holds back repeats.
        _host.Host.RunFor(0.2);
        Assert.Equal(["ShowConnectionDialog"], asked);

        // The dialog's retry clears the flag; still offline, the next step asks again.
        builder.isShowInternetDialog = false;
        _host.Host.RunFor(0.05);
        Assert.True(builder.isShowInternetDialog);
        Assert.Equal(2, asked.Count);
    }

    /// <summary>
    /// The banner is expected in both cases, so it does not wait for privacy to be accepted; only
    /// the dialog request depends on that.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StartUpShowsTheBannerAndAsksForPrivacyUntilAccepted(bool accepted)
    {
        _host.AddGameManager(new UserData { _isPrivacy = accepted });
        AddAds();
        var asked = AddDialogs();
        var builder = new GameObject("autoGenerate").AddComponent<AutoGenerateController>();
        _host.Host.RunFor(0.5);

        Assert.Equal(accepted ? [] : ["ShowPrivacyDialog"], asked);
        Assert.Contains("ShowBanner", _host.Lines(LogLevel.Info));
        Assert.False(builder.isShowInternetDialog);
    }
}
