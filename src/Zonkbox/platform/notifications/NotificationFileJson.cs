using System.Text.Json.Serialization;

namespace Zonkbox.Platform;

/// <summary>
/// The notification file's reader and writer, generated at build time: every start reads the file
/// before its first frame, and reading it by reflection cost about 15 ms more there.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(NotificationFile))]
internal sealed partial class NotificationFileJson : JsonSerializerContext
{
}
