using Zonkbox.Core.Persistence.Nrbf;

namespace Zonkbox.Core.Persistence;

/// <summary>Loads and saves the one player record. <see cref="Configure"/> is called once at
/// start-up with the private data folder and the log; the file is that folder plus "/player.quorrel".</summary>
public static class SaveSystem
{
    private static PlayerFileStore? _store;

    /// <summary>The largest player file that is saved and read back (16 MiB).</summary>
    public const int MaxPlayerFileBytes = RecordDecoder.MaxFileBytes;

    public static void Configure(string dataFolder, IPersistenceLog log) => _store = new PlayerFileStore(dataFolder, log);

    internal static void Configure(PlayerFileStore store) => _store = store;

    /// <summary>Writes the record whole. A failure is logged and the last good file stays.</summary>
    public static void SavePlayer(UserData player) => Store.Save(player);

    /// <summary>The saved record; a fresh one when there is no file. A file that is not a usable
    /// record is set aside and the backup, or else a fresh record, is returned: it never blocks start-up.</summary>
    public static UserData LoadPlayer() => Store.Load();

    /// <summary>Whether <see cref="SavePlayer"/> would write this record: its file within
    /// <see cref="MaxPlayerFileBytes"/> and few enough entries to read back. A change that makes this
    /// false should be refused where the user makes it, as the record would not be saved again. It
    /// encodes the record (about 10 ms for 10,000 large contacts); it needs no <see cref="Configure"/>.</summary>
    public static bool WouldFit(UserData player)
    {
        ArgumentNullException.ThrowIfNull(player);
        return PlayerFileStore.Fits(player, out _);
    }

    /// <summary>The size in bytes of the player file this record would be saved as.</summary>
    public static int EncodedSize(UserData player)
    {
        ArgumentNullException.ThrowIfNull(player);
        PlayerFileStore.Fits(player, out int bytes);
        return bytes;
    }

    private static PlayerFileStore Store =>
        _store ?? throw new InvalidOperationException("SaveSystem.Configure must be called at start-up before the player file is used.");
}
