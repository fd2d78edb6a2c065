using System.Globalization;
using Quorrel;
using Zonkbox.Core.Persistence.Nrbf;

namespace Zonkbox.Core.Persistence;

/// <summary>
/// The player file in one data folder. A save writes a temporary file beside it, flushes it to the
/// disk and swaps it in, keeping the previous file as "player.quorrel.bak", so a crash at any
/// moment leaves a complete file. A file that cannot be read as our record is renamed to say why and
/// when before anything else happens, then the backup is tried, then a fresh record. Saves run one
/// at a time; a failed save is logged and the last good file stays.
/// </summary>
internal sealed class PlayerFileStore
{
    private readonly IFileSystem _files;
    private readonly IPersistenceLog _log;
    private readonly Func<DateTime> _utcNow;
    private readonly Lock _gate = new();
    private bool _writeFailureReported;
    private bool _syncFailureReported;
    private bool _savingBlocked;

    public PlayerFileStore(string dataFolder, IPersistenceLog log, IFileSystem? files = null, Func<DateTime>? utcNow = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _files = files ?? PhysicalFileSystem.Instance;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        Folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder));
        PlayerPath = Folder + PlayerPrefsConfig.PLAYER_DATA;
        BackupPath = PlayerPath + ".bak";
        TempPath = PlayerPath + ".tmp";
    }

    public string Folder { get; }
    public string PlayerPath { get; }
    public string BackupPath { get; }
    public string TempPath { get; }

    /// <summary>The saved record, the backup when the file is unusable, or a fresh record. Never throws
    /// for anything found on disk.</summary>
    public UserData Load()
    {
        lock (_gate)
        {
            if (!Exists(PlayerPath))
            {
                _log.Warning("Save file not found in " + PlayerPath + "Generate Zero Data");
                return new UserData();
            }
            _log.Info("Save file found in " + PlayerPath);
            if (TryLoad(PlayerPath) is { } saved) return saved;
            if (Exists(BackupPath))
            {
                if (TryLoad(BackupPath) is { } backup)
                {
                    _log.Warning("Loaded the player record from the backup " + BackupPath);
                    return backup;
                }
            }
            _log.Warning("No usable player file or backup in " + Folder + "; starting on a fresh record");
            return new UserData();
        }
    }

    /// <summary>Writes the record; false (logged) when it could not, with the last good file kept.</summary>
    public bool Save(UserData player)
    {
        ArgumentNullException.ThrowIfNull(player);
        lock (_gate)
        {
            if (_savingBlocked) return false;
            byte[] bytes;
            try
            {
                bytes = RecordEncoder.Encode(player);
            }
            catch (Exception error)
            {
                _log.Error("The player record could not be encoded; the last saved file is kept. " + error.Message);
                return false;
            }
            if (bytes.Length > RecordDecoder.MaxFileBytes)
            {
                // A file this large would be refused when read back; keep the last one that loads.
                _log.Error($"The player record is too large to save ({bytes.Length} bytes, at most {RecordDecoder.MaxFileBytes}); the last saved file is kept.");
                return false;
            }
            try
            {
                _files.CreateDirectory(Folder);
                _files.WriteDurably(TempPath, bytes);
                if (_files.FileExists(PlayerPath)) _files.Replace(TempPath, PlayerPath, BackupPath);
                else _files.Move(TempPath, PlayerPath);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                ReportWriteFailure(error);
                TryDelete(TempPath);
                return false;
            }
            if (!SyncFolder() && !_syncFailureReported)
            {
                _syncFailureReported = true;
                _log.Warning("The data folder " + Folder + " could not be flushed to the disk; a power cut may undo the last save.");
            }
            if (_writeFailureReported)
            {
                _writeFailureReported = false;
                _log.Info("The player file is saved again in " + PlayerPath);
            }
            return true;
        }
    }

    private UserData? TryLoad(string path)
    {
        DecodeResult<UserData> result;
        try
        {
            var bytes = _files.ReadFile(path, RecordDecoder.MaxFileBytes);
            result = bytes is null
                ? DecodeResult<UserData>.Fail(DecodeStatus.Oversized, $"larger than {RecordDecoder.MaxFileBytes} bytes")
                : RecordDecoder.DecodeUserData(bytes);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            result = DecodeResult<UserData>.Fail(DecodeStatus.Undecodable, "it cannot be read: " + error.Message);
            SetAside(path, "unreadable", result.Detail);
            return null;
        }
        if (result.Status == DecodeStatus.Ok) return result.Value;
        SetAside(path, result.Status switch
        {
            DecodeStatus.ForeignRoot => "foreign-root",
            DecodeStatus.Oversized => "oversized",
            _ => "undecodable",
        }, result.Detail);
        return null;
    }

    /// <summary>Renames an unusable file so that nothing ever overwrites it. If even that fails,
    /// saving stops for this run: the file stays as it is and progress lives in memory.</summary>
    private void SetAside(string path, string reason, string detail)
    {
        string stamp = _utcNow().ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}.{reason}-{stamp}";
        for (int n = 2; Exists(target); n++) target = $"{path}.{reason}-{stamp}-{n}";
        try
        {
            _files.Move(path, target);
            _log.Warning($"The file {path} is not a usable player record ({detail}); it is kept as {target}");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            _savingBlocked = true;
            _log.Error($"The file {path} is not a usable player record ({detail}) and could not be set aside ({error.Message}). " +
                       "Saving is off for this run so that it is not overwritten; progress is kept in memory only.");
        }
    }

    private void ReportWriteFailure(Exception error)
    {
        if (_writeFailureReported) return;
        _writeFailureReported = true;
        _log.Error($"The player file cannot be written in {Folder} ({error.Message}). " +
                   "Progress is kept in memory and saving is tried again at the next save point; the last saved file is kept.");
    }

    private bool SyncFolder()
    {
        try
        {
            return _files.SyncDirectory(Folder);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private bool Exists(string path)
    {
        try
        {
            return _files.FileExists(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void TryDelete(string path)
    {
        try
        {
            if (_files.FileExists(path)) _files.Delete(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless: the next save truncates it.
        }
    }
}
