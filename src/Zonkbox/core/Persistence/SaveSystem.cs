using Zonkbox.Core.Persistence;

namespace Zonkbox.Core.Persistence;

/// <summary>Loads and saves the one player record. <see cref="Configure"/> is called once at
/// start-up with the private data folder and the log; the file is that folder plus "/player.quorrel".</summary>
public static class SaveSystem
{
    private static PlayerFileStore? _store;

    public static void Configure(string dataFolder, IPersistenceLog log) => _store = new PlayerFileStore(dataFolder, log);

    internal static void Configure(PlayerFileStore store) => _store = store;

    /// <summary>Writes the record whole. A failure is logged and the last good file stays.</summary>
    public static void SavePlayer(UserData player) => Store.Save(player);

    /// <summary>The saved record; a fresh one when there is no file. A file that is not a usable
    /// record is set aside and the backup, or else a fresh record, is returned: it never blocks start-up.</summary>
    public static UserData LoadPlayer() => Store.Load();

    private static PlayerFileStore Store =>
        _store ?? throw new InvalidOperationException("SaveSystem.Configure must be called at start-up before the player file is used.");
}
