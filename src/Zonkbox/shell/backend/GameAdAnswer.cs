/*
 * Turns the raw bytes of a configuration answer into a GameAdResponse, or into a reason for
 * refusing it. TryParse checks from the outside in: the root object, the code, then the data,
 * whose text fields go through Text. The first mismatch ends the parse with false and its reason
 * in problem. True means only that the shape is right; the value of code is not judged here.
 */
using System.Text.Json;

namespace Quorrel;

/// <summary>
/// Reads a configuration answer with type checks: a JSON object with an integer "code" and an object
/// "data" whose "version_code" is an integer and whose ad ids are strings (or null). Anything else
/// is refused with the reason, so a malformed answer changes nothing.
/// </summary>
public static class GameAdAnswer
{
    public static bool TryParse(ReadOnlySpan<byte> json, out GameAdResponse response, out string problem)
    {
        // Set before parsing because code is written straight into it; after a refusal it may
        // already hold the code, but its data is still null.
        response = new GameAdResponse();
        problem = "";
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 16 });
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "the answer is not a JSON object";
                return false;
            }
            // The kind is checked first because TryGetInt32 throws on anything but a number; 1.5
            // or 3000000000 makes it return false.
            if (!root.TryGetProperty("code", out JsonElement code) || code.ValueKind != JsonValueKind.Number || !code.TryGetInt32(out response.code))
            {
                problem = "\"code\" is missing or not a 32-bit integer";
                return false;
            }
            if (!root.TryGetProperty("data", out JsonElement data) || data.ValueKind == JsonValueKind.Null)
            {
                // An answer without data is accepted, so callers must expect null data even on
                // true.
                return true;
            }
            if (data.ValueKind != JsonValueKind.Object)
            {
                problem = "\"data\" is not an object";
                return false;
            }
            // Filled apart from the response, so a bad field further down leaves no half-read data
            // behind.
            var parsed = new GameAdData();
            // A missing version_code stays 0, but an explicit null is refused, unlike in the text
            // fields.
            if (data.TryGetProperty("version_code", out JsonElement version) &&
                (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out parsed.version_code)))
            {
                problem = "\"data.version_code\" is not a 32-bit integer";
                return false;
            }
            if (!Text(data, "ad_type", out parsed.ad_type, ref problem) ||
                !Text(data, "ad_game_id", out parsed.ad_game_id, ref problem) ||
                !Text(data, "ad_fullscreen_id", out parsed.ad_fullscreen_id, ref problem) ||
                !Text(data, "ad_reward_id", out parsed.ad_reward_id, ref problem))
            {
                return false;
            }
            response.data = parsed;
            return true;
        }
        catch (JsonException e)
        {
            // Empty input and nesting deeper than 16 end here too.
            problem = "the answer is not JSON: " + e.Message;
            return false;
        }
    }

    /// <summary>
    /// Missing and null both count as success with a null value; problem is written only on
    /// failure.
    /// </summary>
    private static bool Text(JsonElement data, string name, out string? value, ref string problem)
    {
        value = null;
        if (!data.TryGetProperty(name, out JsonElement e) || e.ValueKind == JsonValueKind.Null)
        {
            return true;
        }
        if (e.ValueKind != JsonValueKind.String)
        {
            problem = $"\"data.{name}\" is not a string";
            return false;
        }
        value = e.GetString();
        return true;
    }
}
