using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quorrel;

/// <summary>The constants of the backend: the base address comes from the settings.</summary>
public static class QuorrelServerConfig
{
    /// <summary>The backend's base address ("BackendBaseUrl", or --backend for one run); empty: none.</summary>
    public static string BASE_PATH => Zonkbox.Core.ShellSettings.BackendBaseUrl;

    public const string GAME_ADS_CONFIG_PATH = "/game-ads";
    public const int SUCCESS_CODE = 200;
    public const int ERROR_CODE = 500;
}

/// <summary>The body of a configuration request; the field names and their order are the wire form.</summary>
public class BasePost
{
    public string package_name = "";
    public string platform_name = "";

    public override string ToString() => BackendJson.Indented(this);
}

public class BaseResponse
{
    public int code;

    public override string ToString() => BackendJson.Indented(this);
}

public class GameAdResponse : BaseResponse
{
    public GameAdData? data;

    public override string ToString() => BackendJson.Indented(this);
}

public class GameAdData
{
    public string? ad_type;
    public string? ad_game_id;
    public string? ad_fullscreen_id;
    public string? ad_reward_id;
    /// <summary>The published version code; 0: none published.</summary>
    public int version_code;

    public override string ToString() => BackendJson.Indented(this);
}

internal static class BackendJson
{
    public static readonly JsonSerializerOptions Compact = new() { IncludeFields = true };

    public static readonly JsonSerializerOptions Pretty = new() { IncludeFields = true, WriteIndented = true };

    public static string Indented<T>(T value) => JsonSerializer.Serialize(value, value!.GetType(), Pretty);

    /// <summary>The wire body: exactly {"package_name":…,"platform_name":…}.</summary>
    public static string Body(BasePost post) => JsonSerializer.Serialize(post, Compact);
}
