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
    /// <summary>The largest file read or written: room for 10,000 contacts with 200-character
    /// Chinese names and 200-character picture paths. A larger file is refused unread.</summary>
    public const int MaxFileBytes = 16 << 20;

    /// <summary>The most the decoder may allocate for one file: with the file itself, no player file
    /// takes more than 64 MiB beyond the record it holds (which is at most
    /// <see cref="RecordWalk.BudgetPerFileByte"/> times the file).</summary>
    public const long MaxDecodeAllocation = (64L << 20) - MaxFileBytes;

    /// <summary>Whether the reader takes a file of this length whose decoding costs about this much
    /// (see <see cref="NrbfRecordWriter.DecodeCost"/>).</summary>
    public static bool Accepts(int fileBytes, long decodeCost) => fileBytes <= MaxFileBytes && decodeCost <= MaxDecodeAllocation;

    public static DecodeResult<UserData> DecodeUserData(byte[] payload) =>
        Decode(payload, RecordLayouts.UserDataName, static (root, walk) => walk.UserData(root));

    public static DecodeResult<MirvGameConfig> DecodeSettings(byte[] payload) =>
        Decode(payload, RecordLayouts.SettingsName, static (root, _) => RecordWalk.Settings(root));

    private static DecodeResult<T> Decode<T>(byte[] payload, string rootName, Func<ClassRecord, RecordWalk, T> map) where T : class
    {
        // The decoded graph stays alive until it is mapped, so collections during a large decode
        // copy more of it each time and the cost grows faster than the file. Within its bounded
        // allocations the decode runs without collections, which keeps it linear in the file.
        bool quiet = payload.Length >= QuietDecodeFrom && TryStartQuiet(QuietBytesPerFileByte * payload.Length + (1 << 20));
        try
        {
            return DecodeInner(payload, rootName, map);
        }
        finally
        {
            if (quiet) EndQuiet();
        }
    }

    /// <summary>Files from this size on are decoded without collections.</summary>
    private const int QuietDecodeFrom = 256 << 10;

    /// <summary>Room set aside for a decode without collections, per byte of the file: what a file of
    /// contacts takes (about 3 bytes a byte), so no more memory is held than the decode uses. A file
    /// that needs more simply gets its collections once the room is used up.</summary>
    private const long QuietBytesPerFileByte = 4;

    private static bool TryStartQuiet(long bytes)
    {
        try
        {
            return GC.TryStartNoGCRegion(bytes);
        }
        catch (Exception error) when (error is ArgumentOutOfRangeException or InvalidOperationException)
        {
            // Too large for this runtime, or another decode holds one: decode with collections.
            return false;
        }
    }

    private static void EndQuiet()
    {
        try
        {
            if (System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // Other threads used up the room and a collection ended the region already.
        }
    }

    private static DecodeResult<T> DecodeInner<T>(byte[] payload, string rootName, Func<ClassRecord, RecordWalk, T> map) where T : class
    {
        if (payload.Length > MaxFileBytes)
            return DecodeResult<T>.Fail(DecodeStatus.Oversized, $"{payload.Length} bytes, more than {MaxFileBytes}");
        SerializationRecord root;
        string rootType;
        try
        {
            var stream = new AllocationCappedStream(payload, MaxDecodeAllocation);
            root = NrbfDecoder.Decode(stream);
            stream.EnsureWithinCap();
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
