/*
 * Checks the analytics manager in an AdScene: whether events pass its start-up gate, how ad
 * revenue becomes ad_impression events, and which fetched remote values replace the defaults.
 * Tests of the fetch put a loopback HTTP server behind the remote configuration service. Because
 * that work runs in the background, they wait with RunUntilWithBackgroundWork and a TimeSpan limit
 * instead of counting virtual seconds. Results are read from the stored events, the manager's
 * remoteDiction and the log lines. Several entry points of FirebaseManager are static, so a scene
 * must exist before they are called.
 */
using System.Text.RegularExpressions;
using Engine.Storage;
using Zonkbox.Analytics;
using Zonkbox.Platform;
using Zonkbox.Tests.Ads;
using Zonkbox.Tests.Shell;

namespace Zonkbox.Tests.Analytics;

/// <summary>The analytics manager: its start-up gate, the ad events it builds and the remote values it applies.</summary>
public class FirebaseManagerTests
{
    /// <summary>
    /// The address is handed over as a function, so the service asks the server for it when it
    /// needs it.
    /// </summary>
    private static AnalyticsService OnBackend(LoopbackServer server) => new(new RemoteConfigService(() => server.Url));

    [Fact]
    public void AFailedDependencyCheckDropsEveryEventAndKeepsTheMangersOwnCapping()
    {
        // The second argument replaces the dependency check with one that reports a failure. The
        // scene must not wait for analytics, since initialization will not complete.
        using var s = new AdScene(waitForAnalytics: false, analytics: new AnalyticsService(new RemoteConfigService(() => ""), () => "UnavailableMissing"));
        Assert.True(s.Ui.Host.RunUntilWithBackgroundWork(
            () => s.Ui.Errors.Contains("Could not resolve all Firebase dependencies: UnavailableMissing"), TimeSpan.FromSeconds(5)));

        // Tries three ways in: a plain event, the interstitial hook and the static paid-event
        // callback. None of them may leave an event from the analytics source.
        s.Analytics.SendNormalEvent("Show_Inter");
        s.Analytics.OnAdsInterShow();
        FirebaseManager.OnAOAPaidEvent(new AdValue(1000, "USD"));

        Assert.False(FirebaseManager.isInitialized);
        Assert.DoesNotContain(s.Events, e => e.Source == AnalyticsService.SOURCE);
    }

    [Fact]
    public void ASecondInitializeDoesNothingAndTheDefaultsHoldUntilAFetchApplies()
    {
        using var s = new AdScene();
        s.Analytics.Initialize();
        Assert.Equal(15f, s.Analytics.GetInterCappingTime());
        Assert.Equal("on", s.Analytics.remoteDiction[FirebaseManager.AFK_INTER]);
        // The dictionary mixes value types, text for one key and a float for the other, so the
        // expected value has to be a float as well.
        Assert.Equal(12f, s.Analytics.remoteDiction[FirebaseManager.AFK_INTER_TIMER]);
        // A second run of the start-up would have written this line twice.
        Assert.Single(s.Ui.Lines(), "Firebase Initialized");
    }

    [Theory]
    [InlineData(50, 39)]
    [InlineData(39, 39)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    public void LimitLengthKeepsTheFirstCharacters(int length, int kept)
    {
        using var s = new AdScene();
        // Only the last character is a "y", so the result shows which end was cut. Length 50 gives
        // 49 x and a y, of which 39 x remain; length 39 keeps its y; length 0 gives empty text.
        string text = new string('x', Math.Max(0, length - 1)) + (length > 0 ? "y" : "");
        Assert.Equal(text[..kept], s.Analytics.LimitLength(text, 39));
    }

    /// <summary>
    /// Expected parameters in the order they are sent. AdValue takes millionths, so 2,500,000
    /// becomes 2.5, while the "max" form passes its revenue through as 0.0125. The native form has
    /// no country code and puts the currency before the value.
    /// </summary>
    public static TheoryData<string, string[]> ImpressionForms() => new()
    {
        {
            "max",
            ["ad_platform=AppLovin", "ad_source=Zonkbox House", "ad_unit_name=inter", "ad_format=INTER", "value=0.0125", "country_code=US", "currency=USD"]
        },
        {
            "app-open",
            ["ad_platform=AdMob", "ad_source=AdMob", "ad_unit_name=", "ad_format=AOA", "value=2.5", "country_code=", "currency=EUR"]
        },
        {
            "native",
            ["ad_platform=ironSource", "ad_source=AdMob", "ad_unit_name=NativeAd", "ad_format=NativeAd", "currency=USD", "value=2.5"]
        },
    };

    [Theory]
    [MemberData(nameof(ImpressionForms))]
    public void EachAdImpressionFormHasItsParametersInOrder(string form, string[] expected)
    {
        using var s = new AdScene();
        // Lets the ad load and one more frame pass, so that events from the start-up are already
        // stored when the count is taken.
        s.UntilReady(rewarded: false, appOpen: false);
        s.Ui.Host.Step();
        int before = s.Events.Count;
        switch (form)
        {
            case "max":
                FirebaseManager.OnAdRevenuePaidEvent(new AdInfo("inter", "INTER", "Zonkbox House", 0.0125, ""));
                break;
            case "app-open":
                FirebaseManager.OnAOAPaidEvent(new AdValue(2_500_000, "EUR"));
                break;
            default:
                FirebaseManager.SendImpressionSuccessEvent(new AdValue(2_500_000, "USD"));
                break;
        }

        // Exactly one new event is allowed, so a form that reported twice would fail here.
        StoredEvent e = Assert.Single(s.Events.Skip(before));
        Assert.Equal("ad_impression", e.Name);
        // Compares whole name=value lists, which makes a changed order fail as well as a changed
        // value.
        Assert.Equal(expected, e.Parameters.Select(p => p.Name + "=" + p.Value));
    }

    [Fact]
    public void ANativePaidEventWithoutAValueIsLoggedAndNotSent()
    {
        using var s = new AdScene();
        int before = s.Events.Count;
        FirebaseManager.SendImpressionSuccessEvent(null);
        Assert.Equal(before, s.Events.Count);
        Assert.Contains("Native paid event: no value", s.Ui.Lines());
    }

    [Fact]
    public void ALoadFailureOfflineIsReportedUnderItsNoInternetName()
    {
        using var s = new AdScene();
        s.Ui.Online = false;
        // Runs a frame after the connection drops and before the failures are reported.
        s.Ui.Host.Step();
        // This message has 11 + 60 = 71 characters, and the stored parameter is cut to 39.
        s.Analytics.OnAdsInterLoadedFail("NoInternet " + new string('e', 60));
        // The text says nothing about the network, so the suffix on this event must come from the
        // connection state and not from the message.
        s.Analytics.OnAdsRewardLoadedFail("x");
        // Searches by prefix so that an event without the suffix would also be found and then fail
        // the comparison of names.
        StoredEvent e = s.Events.First(x => x.Name.StartsWith("ads_inter_loaded_fail", StringComparison.Ordinal));
        Assert.Equal("ads_inter_loaded_fail_no_internet", e.Name);
        Assert.Equal(39, e.Parameters.Single().Value.Length);
        Assert.Contains("ads_reward_loaded_fail_no_internet", s.EventNames());
    }

    /// <summary>
    /// The rows cover values that all apply, empty text, wrong types, numbers out of range, and
    /// text that is too long next to an array. Each key is judged alone: in the second row the
    /// capping becomes 45 although the empty afk_inter is ignored and the absent timer stays at 12.
    /// </summary>
    public static TheoryData<string, float, string, float, string> RemoteAnswers() => new()
    {
        // answer body, capping afterwards, afk_inter afterwards, afk_inter_timer afterwards, a log line it writes
        { "{\"inter_ads_capping\":45,\"afk_inter\":\"off\",\"afk_inter_timer\":20}", 45f, "off", 20f, "Success: inter capping45" },
        { "{\"inter_ads_capping\":45,\"afk_inter\":\"\"}", 45f, "on", 12f, "Success afk_inter: on" },
        { "{\"inter_ads_capping\":\"soon\",\"afk_inter\":7}", 15f, "on", 12f, "Remote config: \"inter_ads_capping\" is not a number (\"soon\"); ignored" },
        { "{\"inter_ads_capping\":1e12,\"afk_inter_timer\":-3}", 15f, "on", 12f, "Remote config: \"afk_inter_timer\" = -3 is not between 0 and 86400; ignored" },
        { "{\"afk_inter\":\"" + new string('a', 500) + "\",\"inter_ads_capping\":[1]}", 15f, "on", 12f, "Remote config: \"afk_inter\" is 500 characters long; ignored" },
    };

    [Theory]
    [MemberData(nameof(RemoteAnswers))]
    public void FetchedValuesApplyAndValuesOfTheWrongKindOrSizeAreIgnored(string body, float capping, string afk, float timer, string line)
    {
        // Declared before the scene so that it is disposed after it, and the app does not lose its
        // backend while still running.
        using var server = new LoopbackServer(_ => LoopbackServer.Json(body));
        using var s = new AdScene(analytics: OnBackend(server));
        // The ready flag is set even when all fetched values were ignored, so it can be awaited
        // for each row.
        Assert.True(s.Ui.Host.RunUntilWithBackgroundWork(() => s.Analytics.isRemoteDataReady, TimeSpan.FromSeconds(10)), "the values were never applied");

        Assert.Equal(capping, s.Analytics.GetInterCappingTime());
        Assert.Equal(afk, s.Analytics.remoteDiction[FirebaseManager.AFK_INTER]);
        Assert.Equal(timer, s.Analytics.remoteDiction[FirebaseManager.AFK_INTER_TIMER]);
        Assert.Contains(line, s.Ui.Lines());
        Assert.Equal(("GET", "/remote-config"), (server.Requests[0].Method, server.Requests[0].Path));
    }

    [Fact]
    public void AThrottledFetchLogsItsEndAndKeepsTheDefaults()
    {
        // Status 429 with Retry-After asks the client to stay away for 120 seconds.
        using var server = new LoopbackServer(_ => LoopbackServer.Response(429, "{}", extraHeaders: "Retry-After: 120\r\n"));
        using var s = new AdScene(analytics: OnBackend(server));
        Assert.True(s.Ui.Host.RunUntilWithBackgroundWork(
            () => s.Ui.Lines().Any(l => l.StartsWith("Fetch throttled until ", StringComparison.Ordinal)), TimeSpan.FromSeconds(10)));
        string when = s.Ui.Lines().First(l => l.StartsWith("Fetch throttled until ", StringComparison.Ordinal))["Fetch throttled until ".Length..];
        TimeSpan ahead = DateTimeOffset.Parse(when, System.Globalization.CultureInfo.InvariantCulture) - DateTimeOffset.UtcNow;
        // The logged time should lie 120 s after the answer. The lower bound leaves 20 s for a
        // slow run and the upper one a second for rounding.
        Assert.InRange(ahead.TotalSeconds, 100, 121);
        Assert.Equal(15f, s.Analytics.GetInterCappingTime());
        Assert.False(s.Analytics.isRemoteDataReady);
    }

    [Fact]
    public void MessagingRegistersWithoutWritingItsToken()
    {
        using var s = new AdScene();
        // Waits until the token has arrived; before that the searches below would find nothing
        // whatever the code did.
        Assert.True(s.Ui.Host.RunUntilWithBackgroundWork(
            () => s.Ui.Lines().Contains("Messaging: a registration token has arrived"), TimeSpan.FromSeconds(5)));
        // Looks for any run of 32 upper-case hexadecimal digits, first in the log and then in each
        // file under the data directory.
        Assert.DoesNotContain(s.Ui.Lines(), l => Regex.IsMatch(l, "[0-9A-F]{32}"));
        Assert.DoesNotContain(Directory.EnumerateFiles(s.Ui.DataDir, "*", SearchOption.AllDirectories),
            f => Regex.IsMatch(File.ReadAllText(f), "[0-9A-F]{32}"));
    }
}
