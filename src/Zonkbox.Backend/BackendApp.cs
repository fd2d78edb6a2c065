/*
 * Builds a small web service whose answers come from one settings object, chosen once while the
 * app is built. Build wires the configuration, the server limits, an error-translating middleware
 * and the routes, and returns the app without starting it. A post to the ads endpoint passes
 * checks on size, content type and JSON shape before it is answered; the remote configuration has
 * just the throttle check. Refusals go through Error, which gives them a common JSON form.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Zonkbox.Backend;

/// <summary>
/// Our backend: "POST /game-ads" answers the app's configuration (the published version code and
/// the ad ids), "GET /remote-config" the remote configuration values, or 429 with Retry-After when set
/// to throttle. Requests are checked (a small size cap, a JSON object with the two text members); an
/// error is answered in the same form, {"code": status, "message": …}, with its 4xx status.
/// </summary>
public static class BackendApp
{
    /// <summary>The most a request body may hold.</summary>
    public const int MaxRequestBytes = 4096;

    public static WebApplication Build(string[] args, BackendSettings? settings = null)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        // Later configuration sources win. CreateSlimBuilder has already read the arguments, so
        // they are added again after the file; without that, the file would override the command
        // line.
        builder.Configuration.AddJsonFile("backend-settings.json", optional: true, reloadOnChange: false);
        builder.Configuration.AddCommandLine(args);
        // Settings passed by the caller replace the configuration entirely; with neither, the
        // defaults of BackendSettings apply.
        BackendSettings answer = settings ?? builder.Configuration.GetSection("Backend").Get<BackendSettings>() ?? new BackendSettings();
        // The registration also lets the route handlers receive BackendSettings as a service;
        // without it, the POST handler's parameter would be taken for the request body.
        builder.Services.AddSingleton(answer);
        builder.Services.Configure<KestrelServerOptions>(o =>
        {
            // Kestrel counts the bytes as they are read and throws BadHttpRequestException with
            // status 413 past the limit, which the middleware below turns into a JSON answer.
            o.Limits.MaxRequestBodySize = MaxRequestBytes;
            o.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            o.AddServerHeader = false;
        });
        WebApplication app = builder.Build();

        app.Use(async (context, next) =>
        {
            try
            {
                await next(context);
            }
            catch (Microsoft.AspNetCore.Http.BadHttpRequestException e)
            {
                // Once the response has started, its status and headers can no longer change, so
                // nothing more is written.
                if (!context.Response.HasStarted)
                {
                    await Error(context, e.StatusCode, e.StatusCode == 413 ? $"the body is larger than {MaxRequestBytes} bytes" : e.Message);
                }
            }
        });
        app.MapPost("/game-ads", GameAds);
        app.MapGet("/remote-config", RemoteConfig);
        app.MapFallback((HttpContext context) => Error(context, 404, "no such endpoint"));
        return app;
    }

    private static async Task GameAds(HttpContext context, BackendSettings settings)
    {
        // Refuses a declared length before reading anything. A chunked request has no
        // ContentLength, and null > 4096 is false, so it goes on and meets Kestrel's limit during
        // the copy below.
        if (context.Request.ContentLength > MaxRequestBytes)
        {
            await Error(context, 413, $"the body is larger than {MaxRequestBytes} bytes");
            return;
        }
        // Matching the prefix lets parameters through, as in "application/json; charset=utf-8"; a
        // missing header counts as empty text and gets 415.
        if (!(context.Request.ContentType ?? "").StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
        {
            await Error(context, 415, "the body must be application/json");
            return;
        }
        byte[] body;
        using (var buffer = new MemoryStream())
        {
            await context.Request.Body.CopyToAsync(buffer, context.RequestAborted);
            body = buffer.ToArray();
        }
        if (!TryReadPost(body, out string? problem))
        {
            await Error(context, 400, problem!);
            return;
        }
        // The posted names are checked but do not affect the answer. The member names here are the
        // JSON keys the client reads, so renaming one changes the protocol.
        await context.Response.WriteAsJsonAsync(new
        {
            code = 200,
            data = new
            {
                ad_type = settings.AdType,
                ad_game_id = settings.AdGameId,
                ad_fullscreen_id = settings.AdFullscreenId,
                ad_reward_id = settings.AdRewardId,
                version_code = settings.VersionCode,
            },
        });
    }

    private static async Task RemoteConfig(HttpContext context, BackendSettings settings)
    {
        if (settings.ThrottleSeconds > 0)
        {
            // Set before Error writes the body, because headers are fixed once the response
            // starts. A setting of 30 sends "Retry-After: 30"; zero or less skips this branch.
            context.Response.Headers.RetryAfter = settings.ThrottleSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            await Error(context, 429, "too many fetches; try again later");
            return;
        }
        await context.Response.WriteAsJsonAsync(new
        {
            inter_ads_capping = settings.InterAdsCapping,
            afk_inter = settings.AfkInter,
            afk_inter_timer = settings.AfkInterTimer,
        });
    }

    /// <summary>A configuration request: a JSON object whose "package_name" and "platform_name" are non-empty texts of at most 200 characters.</summary>
    public static bool TryReadPost(byte[] body, out string? problem)
    {
        // Stays null on success and holds the message on failure, which is why GameAds can use
        // problem! after a false result.
        problem = null;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the body is not a JSON object";
                return false;
            }
            // The first name that fails is the one reported, so package_name comes before
            // platform_name. Other members are ignored, and length is counted in UTF-16 units.
            foreach (string name in new[] { "package_name", "platform_name" })
            {
                if (!doc.RootElement.TryGetProperty(name, out JsonElement value) || value.ValueKind != JsonValueKind.String ||
                    value.GetString() is not { Length: > 0 and <= 200 })
                {
                    problem = $"\"{name}\" must be a text of 1 to 200 characters";
                    return false;
                }
            }
            return true;
        }
        catch (JsonException)
        {
            // An empty body ends up here too, as does nesting deeper than the 8 levels allowed
            // above.
            problem = "the body is not JSON";
            return false;
        }
    }

    private static Task Error(HttpContext context, int status, string message)
    {
        context.Response.StatusCode = status;
        return context.Response.WriteAsJsonAsync(new { code = status, message });
    }
}
