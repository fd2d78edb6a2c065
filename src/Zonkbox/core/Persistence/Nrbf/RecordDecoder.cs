using System.Formats.Nrbf;
using Quorrel;

namespace Zonkbox.Core.Persistence.Nrbf;

/// <summary>
/// Reads the player and settings files with the safe MS-NRBF decoder and maps the records to our
/// types by hand: no type is ever loaded by name. Library names and comparer types are disregarded,
/// so files of the .NET, .NET Framework and Mono formatters all load; every value is checked.
/// </summary>
internal static class RecordDecoder
{
    /// <summary>Far above any record we write; a larger file is refused unread.</summary>
    public const int MaxFileBytes = 1 << 20;

    public static DecodeResult<UserData> DecodeUserData(byte[] payload) =>
        Decode(payload, RecordLayouts.UserDataName, static (root, walk) => walk.UserData(root));

    public static DecodeResult<MirvGameConfig> DecodeSettings(byte[] payload) =>
        Decode(payload, RecordLayouts.SettingsName, static (root, walk) => walk.Settings(root));

    private static DecodeResult<T> Decode<T>(byte[] payload, string rootName, Func<ClassRecord, RecordWalk, T> map) where T : class
    {
        if (payload.Length > MaxFileBytes)
            return DecodeResult<T>.Fail(DecodeStatus.Oversized, $"{payload.Length} bytes, more than {MaxFileBytes}");
        SerializationRecord root;
        string rootType;
        try
        {
            root = NrbfDecoder.Decode(new MemoryStream(payload, writable: false));
            rootType = root is ClassRecord ? root.TypeName.FullName : root.RecordType.ToString();
        }
        catch (Exception error)
        {
            // Whatever the decoder throws, the file is simply not one we can read.
            return DecodeResult<T>.Fail(DecodeStatus.Undecodable, error.Message);
        }
        if (root is not ClassRecord rootClass || rootType != rootName)
            return DecodeResult<T>.Fail(DecodeStatus.ForeignRoot, $"its root is {rootType}, not {rootName}");
        try
        {
            return DecodeResult<T>.Ok(map(rootClass, new RecordWalk(payload.Length)));
        }
        catch (Exception error)
        {
            return DecodeResult<T>.Fail(DecodeStatus.Undecodable, error.Message);
        }
    }
}
