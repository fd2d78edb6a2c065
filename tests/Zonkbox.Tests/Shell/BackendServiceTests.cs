/*
 * Starts the backend service inside the test process on a free loopback port and talks to it over
 * real HTTP. InitializeAsync builds and starts it before each test and finds out its address, and
 * Send makes one request and parses the JSON answer. The tests cover the answers, the error form
 * and the defaults; the last one runs the whole app against the service. They share one settings
 * object with the running service and change it to steer later answers.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Engine.Storage;
using Engine.UI;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Quorrel;
using Zonkbox.Backend;
using Zonkbox.Core;
using Zonkbox.TestSupport;

namespace Zonkbox.Tests.Shell;

/// <summary>Our backend service, started in-process on a free loopback port.</summary>
public sealed class BackendServiceTests : IAsyncLifetime
{
    /// <summary>
    /// The same object is handed to the service, which sees changes made while it runs: tests set
    /// ThrottleSeconds and VersionCode after the start.
    /// </summary>
    private readonly BackendSettings _settings = new() { VersionCode = 10001, AdGameId = "game", InterAdsCapping = 20, AfkInter = "off", AfkInterTimer = 8 };
    private WebApplication _app = null!;
    private readonly HttpClient _http = new();

    private string Url { get; set; } = "";

    public async Task InitializeAsync()
    {
        // Port 0 lets the system pick a free port, so the real address is known only after
        // StartAsync and is read from the server's features.
        _app = BackendApp.Build(["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning"], _settings);
        await _app.StartAsync();
        Url = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
    }

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    /// <summary>
    /// Parses each answer as JSON whatever its status, so an error without a JSON body fails here.
    /// Clone detaches the element from its document, and the response is returned as well for tests
    /// that need its headers.
    /// </summary>
    private async Task<(HttpStatusCode Status, JsonElement Body, HttpResponseMessage Response)> Send(HttpMethod method, string path, string? body = null,
        string contentType = "application/json")
    {
        using var request = new HttpRequestMessage(method, Url + path);
        if (body != null) request.Content = new StringContent(body, Encoding.UTF8, contentType);
        HttpResponseMessage response = await _http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        return (response.StatusCode, JsonDocument.Parse(text).RootElement.Clone(), response);
    }

    [Fact]
    public async Task GameAdsAnswersTheConfiguredVersionCodeAndAdIdsInTheAppsForm()
    {
        var (status, body, _) = await Send(HttpMethod.Post, "/game-ads", "{\"package_name\":\"com.zonkbox.prank\",\"platform_name\":\"Android\"}");
        Assert.Equal(HttpStatusCode.OK, status);
        // The answer goes through the app's own parser, so a change on either side that breaks the
        // agreed form shows up here, with the parser's reason as the message.
        Assert.True(GameAdAnswer.TryParse(Encoding.UTF8.GetBytes(body.GetRawText()), out GameAdResponse answer, out string problem), problem);
        Assert.Equal((200, 10001, "game", "max"), (answer.code, answer.data!.version_code, answer.data.ad_game_id, answer.data.ad_type));
    }

    [Theory]
    [InlineData("[1]", "application/json", 400)]
    [InlineData("not json", "application/json", 400)]
    [InlineData("{\"package_name\":\"com.zonkbox.prank\"}", "application/json", 400)]
    [InlineData("{\"package_name\":5,\"platform_name\":\"Android\"}", "application/json", 400)]
    [InlineData("{\"package_name\":\"\",\"platform_name\":\"Android\"}", "application/json", 400)]
    [InlineData("{\"package_name\":\"a\",\"platform_name\":\"Android\"}", "text/plain", 415)]
    [InlineData("huge", "application/json", 413)]
    public async Task ABadRequestIsAnsweredInTheSameFormWithItsStatus(string body, string contentType, int expected)
    {
        // The long body is built here because attribute arguments have to be constants. Its 10000
        // letters are enough to pass the service's size limit.
        if (body == "huge") body = "{\"package_name\":\"" + new string('a', 10_000) + "\",\"platform_name\":\"Android\"}";
        var (status, answer, _) = await Send(HttpMethod.Post, "/game-ads", body, contentType);
        Assert.Equal(expected, (int)status);
        // The body repeats the HTTP status as its code, so a client that reads only the body
        // learns the same result.
        Assert.Equal(expected, answer.GetProperty("code").GetInt32());
        Assert.False(string.IsNullOrEmpty(answer.GetProperty("message").GetString()));
    }

    [Fact]
    public async Task AnUnknownPathIsANotFoundInTheSameForm()
    {
        var (status, answer, _) = await Send(HttpMethod.Get, "/nothing-here");
        Assert.Equal((HttpStatusCode.NotFound, 404), (status, answer.GetProperty("code").GetInt32()));
    }

    [Fact]
    public async Task RemoteConfigAnswersTheConfiguredValuesOrThrottlesWithRetryAfter()
    {
        var (status, body, _) = await Send(HttpMethod.Get, "/remote-config");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal((20.0, "off", 8.0), (body.GetProperty("inter_ads_capping").GetDouble(), body.GetProperty("afk_inter").GetString(), body.GetProperty("afk_inter_timer").GetDouble()));

        // Changed on the running service: the same request that has just succeeded is now refused,
        // and the number of seconds comes back as Retry-After.
        _settings.ThrottleSeconds = 90;
        var (throttled, error, response) = await Send(HttpMethod.Get, "/remote-config");
        Assert.Equal((HttpStatusCode.TooManyRequests, 429), (throttled, error.GetProperty("code").GetInt32()));
        Assert.Equal(TimeSpan.FromSeconds(90), response.Headers.RetryAfter!.Delta);
    }

    [Fact]
    public async Task TheDefaultsAreTheAppsRemoteConfigDefaults()
    {
        var defaults = new BackendSettings();
        // With these values the service is passive: version 0 raises no update dialog in the app,
        // and 0 throttle seconds means that remote config is answered normally.
        Assert.Equal((15.0, "on", 12.0, 0, 0), (defaults.InterAdsCapping, defaults.AfkInter, defaults.AfkInterTimer, defaults.VersionCode, defaults.ThrottleSeconds));
        await Task.CompletedTask;
    }

    [Theory]
    [InlineData(10001, true)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void TheAppAgainstOurServiceShowsTheUpdateDialogForAnotherPublishedVersion(int published, bool update)
    {
        // -1 is never published: it marks the row that uses the installed version code, for which
        // no dialog may appear.
        _settings.VersionCode = published == -1 ? AppVersion.Code : published;
        // The connectivity check needs a listener that answers, or the app would skip the request
        // to the service.
        using var check = new LoopbackServer(_ => LoopbackServer.Response(204, ""));
        using var t = new HeadlessHarness(width: 540, height: 960);
        StoredSettings.SetString(ShellSettings.CONNECTIVITY_URL, check.Url);
        // The service's address goes in as the run's own option, so no base address has to be
        // stored.
        t.StartApp(config: new AppConfig
        {
            ShowAds = false,
            AdNetworks = new Zonkbox.Platform.AdNetworks(Zonkbox.Platform.AdSimulationSettings.NoFill()),
            BackendUrl = Url,
        });
        t.RunToMainScene();
        Assert.True(t.Host.RunUntilWithBackgroundWork(() => QuorrelManager.Instance?.ClientStartup?.IsCompleted == true, TimeSpan.FromSeconds(20)));
        t.Settle();
        PopupController.PopupType[] open = UiSystem.Current.SortedCanvases.Select(c => c.GetComponentInChildren<PopupController>(true))
            .OfType<PopupController>().Where(p => !p.IsDone).Select(p => p.m_Type).ToArray();
        Assert.Equal(update ? [PopupController.PopupType.UPDATE] : [], open);
    }
}
