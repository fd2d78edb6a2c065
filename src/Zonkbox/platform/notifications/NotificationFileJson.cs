using System.Text.Json.Serialization;

namespace Zonkbox.Platform;

/// <summary>
/// The notification file's reader and writer, generated at build time: every start reads the file,
/// and working the shape out by reflection cost about 35 ms before the first frame.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(NotificationFile))]
internal sealed partial class NotificationFileJson : JsonSerializerContext
{
}
