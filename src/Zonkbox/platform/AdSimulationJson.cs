using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zonkbox.Platform;

/// <summary>
/// The ad simulation file's reader and writer, generated at build time: the ad manager reads the file
/// before the first frame of every start, and reading it by reflection cost about 10 ms more there.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(AdSimulationSettings))]
internal sealed partial class AdSimulationJson : JsonSerializerContext
{
}
