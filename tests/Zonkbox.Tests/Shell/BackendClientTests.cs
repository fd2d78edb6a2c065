/*
 * Runs the app's start-up backend client against two loopback listeners, one for the /game-ads
 * request and one for the connectivity check that comes before it. Start stores both addresses,
 * launches the app and waits for the client to finish; the tests then look at the recorded
 * requests, the open dialogs and the log. A test shapes an answer by setting a listener's Answer
 * before Start or in mid-run, where null means that no answer comes. The address rules and the
 * check itself are also called directly, without the whole app.
 */
using System.Text;
using Engine.Logging;
using Engine.Platform;
using Engine.Storage;
using Engine.UI;
using Quorrel;
using Zonkbox.Core;
using Zonkbox.TestSupport;

namespace Zonkbox.Tests.Shell;

/// <summary>The start-up backend client against loopback listeners: the request, the version rule, bad answers, addresses.</summary>
public sealed class BackendClientTests : IDisposable
{
    /// <summary>
    /// The two defaults give a start without dialogs: version 0 asks for no update, and a 204
    /// passes the check. Tests change only the side they are about.
    /// </summary>
    private readonly LoopbackServer _backend = new(_ => LoopbackServer.GameAds(0));
    private readonly LoopbackServer _check = new(_ => LoopbackServer.Response(204, ""));

    public void Dispose()
    {
        _backend.Dispose();
        _check.Dispose();
    }

    /// <summary>Starts the app with the backend and the check on the loopback listeners and waits for the client's start-up to end.</summary>
    private HeadlessHarness Start(Action? settings = null, bool online = true, string? backend = null)
    {
        // The order matters: the harness comes first, then the settings, then StartApp, whose
        // start-up reads them. A setting stored later would miss the request.
        var t = new HeadlessHarness(width: 540, height: 960);
        t.Online = online;
        // Only null falls back to the listener. An address given by a test is stored as it is,
        // even an unusable one.
        StoredSettings.SetString(ShellSettings.BACKEND_BASE_URL, backend ?? _backend.Url);
        StoredSettings.SetString(ShellSettings.CONNECTIVITY_URL, _check.Url);
        // The short limit keeps the silent cases quick. The same 400 ms appears in the log text
        // expected for "silent", so change both together.
        StoredSettings.SetInt(ShellSettings.BACKEND_TIMEOUT_MS, 400);
        // Runs last before the launch, so a test can register assets or replace the settings
        // above.
        settings?.Invoke();
        t.StartApp();
        t.RunToMainScene();
        // The request completes outside the frame loop, so frames are stepped along with
        // background work. A manager that does not exist yet counts as not finished, and the wait
        // fails after 20 s.
        Assert.True(t.Host.RunUntilWithBackgroundWork(() => QuorrelManager.Instance?.ClientStartup?.IsCompleted == true, TimeSpan.FromSeconds(20)),
            "the backend client's start-up did not end");
        t.Settle();
        return t;
    }

    /// <summary>
    /// Takes at most one popup from each canvas, in sorting order, and includes inactive children
    /// in the search. Popups that are destroyed or done are left out, so a dialog that has been
    /// answered no longer counts as open.
    /// </summary>
    private static PopupController.PopupType[] OpenDialogs() =>
        UiSystem.Current.SortedCanvases.Select(c => c.GetComponentInChildren<PopupController>(true)).OfType<PopupController>()
            .Where(p => !p.isDestroyed && !p.IsDone).Select(p => p.m_Type).ToArray();

    [Fact]
    public void TheRequestIsOnePostOfExactlyThePackageAndPlatformNames()
    {
        using HeadlessHarness t = Start();
        // Single also rules out a second request during the same start.
        var request = Assert.Single(_backend.Posts);
        Assert.Equal(("POST", "/game-ads"), (request.Method, request.Path));
        // The whole text is compared, so an added field, a new order or extra white space fails
        // the test. The logged copy checked below has a space after the colon, unlike the body
        // that is sent.
        Assert.Equal("{\"package_name\":\"com.zonkbox.prank\",\"platform_name\":\"Android\"}", request.Body);
        Assert.Contains(t.Lines(), l => l.StartsWith("Body: {", StringComparison.Ordinal) && l.Contains("\"package_name\": \"com.zonkbox.prank\""));
    }

    /// <summary>
    /// The rule is "different", not "newer": 1 and 99999 both bring up the dialog. Version 0 means
    /// there is nothing to offer, and any code but 200 drops the answer even when its version
    /// differs.
    /// </summary>
    [Theory]
    [InlineData(200, 99999, true)]
    [InlineData(200, 1, true)]
    [InlineData(200, 0, false)]
    [InlineData(201, 99999, false)]
    [InlineData(500, 99999, false)]
    public void OnlyASuccessWithAnotherNonZeroVersionCodeShowsTheUpdateDialog(int code, int version, bool update)
    {
        _backend.Answer = _ => LoopbackServer.GameAds(version, code);
        using HeadlessHarness t = Start();
        Assert.Equal(update ? [PopupController.PopupType.UPDATE] : [], OpenDialogs());
    }

    [Fact]
    public void TheInstalledVersionCodeShowsNoUpdateDialog()
    {
        _backend.Answer = _ => LoopbackServer.GameAds(AppVersion.Code);
        using HeadlessHarness t = Start();
        Assert.Equal(AppVersion.Code, App.VersionCode);
        Assert.Empty(OpenDialogs());
        // The post shows that the client did ask, so the missing dialog comes from comparing
        // versions and not from a skipped request.
        Assert.Single(_backend.Posts);
    }

    /// <summary>
    /// The first value selects an answer in Bad, the second is a part of the warning it must cause.
    /// A new kind needs an entry in both places, because Bad throws on a name it does not know. The
    /// limit of 1048576 bytes is 1 MiB.
    /// </summary>
    public static TheoryData<string, string> BadAnswers => new()
    {
        { "empty", "the answer is empty" },
        { "not json", "not JSON" },
        { "10 MiB", "more than 1048576 bytes" },
        { "10 MiB unannounced", "more than 1048576 bytes" },
        { "code as text", "\"code\" is missing or not a 32-bit integer" },
        { "version as text", "\"data.version_code\" is not a 32-bit integer" },
        { "data as list", "\"data\" is not an object" },
        { "id as number", "\"data.ad_type\" is not a string" },
        { "500", "status 500" },
        { "redirect", "a redirect to \"https://elsewhere.example.test/game-ads\" (not followed)" },
        { "silent", "no complete answer within 400 ms" },
    };

    /// <summary>
    /// Where a body has a version code it is the non-zero 7, so that taking the answer by mistake
    /// could show up as an update dialog. 10 &lt;&lt; 20 is 10485760 characters, ten times the
    /// limit. The unannounced variant sends no Content-Length, so the client has to count what it
    /// reads. Null leaves the request open until the 400 ms are over.
    /// </summary>
    private static byte[]? Bad(string kind) => kind switch
    {
        "empty" => LoopbackServer.Json(""),
        "not json" => LoopbackServer.Json("<html>hello</html>"),
        "10 MiB" => LoopbackServer.Json("{\"code\":200,\"data\":{\"ad_type\":\"" + new string('x', 10 << 20) + "\",\"version_code\":7}}"),
        "10 MiB unannounced" => [.. Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n"),
            .. Encoding.ASCII.GetBytes("{\"code\":200,\"data\":{\"ad_type\":\"" + new string('x', 10 << 20) + "\",\"version_code\":7}}")],
        "code as text" => LoopbackServer.Json("{\"code\":\"200\",\"data\":{\"version_code\":7}}"),
        "version as text" => LoopbackServer.Json("{\"code\":200,\"data\":{\"version_code\":\"7\"}}"),
        "data as list" => LoopbackServer.Json("{\"code\":200,\"data\":[7]}"),
        "id as number" => LoopbackServer.Json("{\"code\":200,\"data\":{\"ad_type\":5,\"version_code\":7}}"),
        "500" => LoopbackServer.Response(500, "{\"code\":200,\"data\":{\"version_code\":7}}"),
        "redirect" => LoopbackServer.Response(302, "", extraHeaders: "Location: https://elsewhere.example.test/game-ads\r\n"),
        "silent" => null,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void ABadAnswerIsLoggedAndChangesNothing(string kind, string logged)
    {
        _backend.Answer = _ => Bad(kind);
        using HeadlessHarness t = Start();
        // A bad answer is logged as a warning that names its cause. It must not reach the error
        // log, which is checked to be empty below.
        Assert.Contains(t.Lines(LogLevel.Warning), l => l.StartsWith("Backend: the configuration request to", StringComparison.Ordinal) && l.Contains(logged));
        Assert.Empty(OpenDialogs());
        Assert.Empty(t.Errors);
    }

    [Theory]
    [InlineData("", "no base address set")]
    [InlineData("http://backend.example.test", "is not https (plain http is used only for loopback addresses)")]
    [InlineData("ftp://127.0.0.1/x", "is not an http or https address")]
    [InlineData("https://user:pw@backend.example.test", "carries a user name or password")]
    public void NoUsableBaseAddressMeansNoRequestAndOneLogLine(string basePath, string logged)
    {
        using HeadlessHarness t = Start(backend: basePath);
        Assert.Empty(_backend.Posts);
        // Exactly one line, at whatever level, has to give the reason; the empty list of posts
        // shows that the address was turned down before sending.
        Assert.Single(t.Lines(), l => l.StartsWith("Backend: ", StringComparison.Ordinal) && l.Contains(logged));
    }

    [Theory]
    [InlineData("https://backend.example.test", true)]
    [InlineData("https://backend.example.test/base/", true)]
    [InlineData("http://127.0.0.1:8787", true)]
    [InlineData("http://[::1]:8787", true)]
    [InlineData("http://localhost:8787", true)]
    [InlineData("http://10.0.0.1:8787", false)]
    [InlineData("not an address", false)]
    public void TheBaseAddressIsHttpsExceptForLoopback(string basePath, bool usable)
    {
        Assert.Equal(usable, QuorrelClient.TryBackendUri(basePath, out Uri url, out _));
        // The address is read only after success. A base with a path of its own, such as /base/,
        // still has to end in /game-ads.
        if (usable) Assert.EndsWith("/game-ads", url.AbsolutePath, StringComparison.Ordinal);
    }

    [Fact]
    public void TheBackendOptionOverridesTheStoredAddressForOneRun()
    {
        using var other = new LoopbackServer(_ => LoopbackServer.GameAds(0));
        var t = new HeadlessHarness();
        using (t)
        {
            StoredSettings.SetString(ShellSettings.BACKEND_BASE_URL, _backend.Url);
            StoredSettings.SetString(ShellSettings.CONNECTIVITY_URL, _check.Url);
            t.Start();
            // The option is handed over as configuration and not stored. The checks below show
            // that the stored address stays as it was and applies again once a configuration
            // without the option is set.
            AppSetup.Configure(new AppConfig { ShowAds = false, BackendUrl = other.Url });
            // The request is made directly, without StartApp, so the only post can come from this
            // call.
            Task request = QuorrelClient.GetAppConfig();
            Assert.True(t.Host.RunUntilWithBackgroundWork(() => request.IsCompleted, TimeSpan.FromSeconds(20)));
            Assert.Single(other.Posts);
            Assert.Empty(_backend.Posts);
            Assert.Equal(_backend.Url, StoredSettings.GetString(ShellSettings.BACKEND_BASE_URL));
            AppSetup.Configure(new AppConfig());
            Assert.Equal(_backend.Url, ShellSettings.BackendBaseUrl);
        }
    }

    /// <summary>
    /// In the first row the check passes, so the request goes out and its version brings up the
    /// update dialog. In the other two the check fails and nothing is posted; only the required
    /// flag decides whether the user sees a dialog.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    public void AFailedCheckSkipsTheRequestAndShowsTheConnectionDialogOnlyWhenRequired(bool checkAnswers, bool required, bool dialog)
    {
        if (!checkAnswers) _check.Answer = _ => null;
        // A version other than the installed one makes a completed request visible: the update
        // dialog appears exactly when the answer was fetched and used.
        _backend.Answer = _ => LoopbackServer.GameAds(99999);
        using HeadlessHarness t = Start(() =>
        {
            // Registered before the launch, because the start-up decides on the dialog from this
            // asset.
            if (required) Engine.Resources.Assets.Register(MirvGameConfigSO.RESOURCE_PATH, new MirvGameConfigSO { isInternetConnectionRequired = true });
        });
        Assert.Equal(checkAnswers ? 1 : 0, _backend.Posts.Count);
        Assert.Equal(checkAnswers ? [PopupController.PopupType.UPDATE] : dialog ? [PopupController.PopupType.CONNECTION_REQUIRED] : [], OpenDialogs());
        // The start-up goes on to the notifications in each row, whether or not the check passed.
        Assert.Contains(t.Lines(), l => l == "NotificationManager: Start");
    }

    [Fact]
    public void WithACheckAddressThatNeverAnswersRetryClosesTheConnectionDialogOnlyOnceItAnswers()
    {
        _check.Answer = _ => null;
        using HeadlessHarness t = Start(() =>
            Engine.Resources.Assets.Register(MirvGameConfigSO.RESOURCE_PATH, new MirvGameConfigSO { isInternetConnectionRequired = true }));
        Assert.Equal([PopupController.PopupType.CONNECTION_REQUIRED], OpenDialogs());
        // The popup is kept in a variable because OpenDialogs leaves out popups that are done, and
        // the end of the test waits for just that.
        PopupController popup = UiSystem.Current.SortedCanvases.Select(c => c.GetComponentInChildren<PopupController>(true)).OfType<PopupController>().Single();
        // The start-up has already asked the check, so the retry is recognised by the count going
        // up.
        int asked = _check.Requests.Count;
        t.Tap("#btnRetry");
        // Waits for the new request and for its failure to be logged. Looking at the dialog
        // earlier would only show that the check was still running.
        Assert.True(t.Host.RunUntilWithBackgroundWork(() => _check.Requests.Count > asked && t.Lines().Count(l => l.Contains("did not pass")) == 1,
            TimeSpan.FromSeconds(10)));
        t.Settle();
        Assert.Equal([PopupController.PopupType.CONNECTION_REQUIRED], OpenDialogs());

        // From here on the listener answers, so the same button now closes the dialog.
        _check.Answer = _ => LoopbackServer.Response(204, "");
        t.Tap("#btnRetry");
        Assert.True(t.Host.RunUntilWithBackgroundWork(() => popup.IsDone, TimeSpan.FromSeconds(10)));
        t.Settle();
        Assert.Empty(OpenDialogs());
    }

    /// <summary>
    /// Only the language part counts: zh-CN and zh-TW share one address, and languages without one
    /// of their own use the default.
    /// </summary>
    [Theory]
    [InlineData("fa-IR", "fa")]
    [InlineData("fa", "fa")]
    [InlineData("zh-CN", "zh")]
    [InlineData("zh-TW", "zh")]
    [InlineData("en-US", "default")]
    [InlineData("de-DE", "default")]
    [InlineData("fr", "default")]
    public void TheCheckAddressFollowsTheUserInterfaceLanguage(string language, string expected)
    {
        using var t = new HeadlessHarness();
        t.Start();
        StoredSettings.SetString(ShellSettings.CONNECTIVITY_URL, "http://127.0.0.1:1/default");
        StoredSettings.SetString(ShellSettings.CONNECTIVITY_URL_FA, "http://127.0.0.1:1/fa");
        StoredSettings.SetString(ShellSettings.CONNECTIVITY_URL_ZH, "http://127.0.0.1:1/zh");
        Assert.Equal("http://127.0.0.1:1/" + expected, ConnectionHandler.EndpointFor(language));
        // With its own address cleared, Persian falls back to the default one, while the other
        // languages keep theirs.
        StoredSettings.SetString(ShellSettings.CONNECTIVITY_URL_FA, "");
        Assert.Equal(expected == "fa" ? "http://127.0.0.1:1/default" : "http://127.0.0.1:1/" + expected, ConnectionHandler.EndpointFor(language));
    }

    [Theory]
    [InlineData("answers", true, true)]
    [InlineData("silent", true, false)]
    [InlineData("refuses", true, false)]
    [InlineData("none set, online", true, true)]
    [InlineData("none set, offline", false, false)]
    public void TheCheckIsAnyAnswerInTimeOrWithoutAnAddressTheReachability(string kind, bool online, bool passes)
    {
        using var t = new HeadlessHarness();
        t.Online = online;
        t.Start();
        string? url = kind switch
        {
            "answers" => _check.Url,
            "silent" => _check.Url,
            "refuses" => "http://127.0.0.1:1/",
            _ => null,
        };
        if (kind == "silent") _check.Answer = _ => null;
        // The limit is 300 ms. With a null address no request is made, and the result follows the
        // harness's Online value.
        Assert.Equal(passes, ConnectionHandler.CheckForInternetConnection(300, url));
        // The silent case still counts one request: it reached the listener and then ran out of
        // time. The refused one goes to another port, so this listener sees nothing.
        Assert.Equal(kind.StartsWith("none", StringComparison.Ordinal) ? 0 : kind == "refuses" ? 0 : 1, _check.Requests.Count);
    }
}
