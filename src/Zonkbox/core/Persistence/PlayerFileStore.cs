using System.Globalization;
using Engine.Storage;
using Quorrel;
using Zonkbox.Core.Persistence.Nrbf;

namespace Zonkbox.Core.Persistence;

/// <summary>
/// The player file in one data folder. A save writes a temporary file of its own beside it, flushes
/// it to the disk and swaps it in, keeping the previous file as "player.quorrel.bak", so a crash at
/// any moment leaves a complete file. A file that cannot be read as our record is renamed to say why
/// and when before anything else happens, then the backup is tried, then a fresh record; a file we
/// may not read is left alone and nothing is saved. Saves run one at a time; a failed save is logged
/// and the last good file stays.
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
    }

    private const string TempSuffix = ".tmp";

    public string Folder { get; }
    public string PlayerPath { get; }
    public string BackupPath { get; }

    /// <summary>The saved record, the backup when the file is unusable or missing, or a fresh record.
    /// Never throws for anything found on disk.</summary>
    public UserData Load()
    {
        lock (_gate)
        {
            RemoveStaleTemporaryFiles();
            if (!Exists(PlayerPath))
            {
                _log.Warning("Save file not found in " + PlayerPath + "Generate Zero Data");
                // A run that set a damaged file aside and loaded the backup may have ended before
                // its first save: the backup is then the record.
                return FromBackup() ?? new UserData();
            }
            _log.Info("Save file found in " + PlayerPath);
            var (saved, denied) = TryLoad(PlayerPath, setAside: true);
            if (saved is not null) return saved;
            if (denied)
            {
                // As with a folder we may not write: the file stays exactly as it is and nothing is saved.
                _savingBlocked = true;
                var backup = Exists(BackupPath) ? TryLoad(BackupPath, setAside: false).Record : null;
                _log.Error($"The player file {PlayerPath} may not be read (permission denied); it is left as it is and saving is off for this run. " +
                           (backup is null ? "Starting on a fresh record" : "Starting on the backup " + BackupPath) + "; progress is kept in memory only.");
                return backup ?? new UserData();
            }
            if (FromBackup() is { } fromBackup) return fromBackup;
            _log.Warning("No usable player file or backup in " + Folder + "; starting on a fresh record");
            return new UserData();
        }
    }

    private UserData? FromBackup()
    {
        if (!Exists(BackupPath)) return null;
        var (backup, denied) = TryLoad(BackupPath, setAside: true);
        if (denied)
        {
            // A later save would swap the backup out; keep it as it is, as a player file we may not read.
            _savingBlocked = true;
            _log.Error($"The backup {BackupPath} may not be read (permission denied); it is left as it is and saving is off for this run. " +
                       "Starting on a fresh record; progress is kept in memory only.");
            return null;
        }
        if (backup is null) return null;
        _log.Warning("Loaded the player record from the backup " + BackupPath);
        return backup;
    }

    /// <summary>Whether a record can be saved and read back: the file within
    /// <see cref="RecordDecoder.MaxFileBytes"/> and its decoding within the reader's limit.</summary>
    public static bool Fits(UserData player, out int fileBytes)
    {
        byte[] bytes = RecordEncoder.Encode(player, out long decodeCost);
        fileBytes = bytes.Length;
        return RecordDecoder.Accepts(bytes.Length, decodeCost);
    }

    /// <summary>Writes the record; false (logged) when it could not, with the last good file kept.</summary>
    public bool Save(UserData player)
    {
        ArgumentNullException.ThrowIfNull(player);
        lock (_gate)
        {
            if (_savingBlocked) return false;
            byte[] bytes;
            long decodeCost;
            try
            {
                bytes = RecordEncoder.Encode(player, out decodeCost);
            }
            catch (Exception error)
            {
                _log.Error("The player record could not be encoded; the last saved file is kept. " + error.Message);
                return false;
            }
            if (!RecordDecoder.Accepts(bytes.Length, decodeCost))
            {
                // A file the reader would refuse is never written; keep the last one that loads.
                _log.Error($"The player record is too large to save ({bytes.Length} bytes, at most {RecordDecoder.MaxFileBytes}, " +
                           $"or too many entries to read back); the last saved file is kept.");
                return false;
            }
            // Each save has a temporary file of its own, so no other writer can swap in a file we are still writing.
            string temp = $"{PlayerPath}.{Environment.ProcessId}-{Guid.NewGuid():N}{TempSuffix}";
            try
            {
                _files.CreateDirectory(Folder);
                _files.WriteDurably(temp, bytes);
                if (_files.FileExists(PlayerPath)) _files.Replace(temp, PlayerPath, BackupPath);
                else _files.Move(temp, PlayerPath);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                ReportWriteFailure(error);
                TryDelete(temp);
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
            _log.Info($"Saved player file ({bytes.Length} bytes)");
            return true;
        }
    }

    /// <summary>The record in the file; otherwise null, with the file set aside when asked, or
    /// denied when the file may not be read at all.</summary>
    private (UserData? Record, bool Denied) TryLoad(string path, bool setAside)
    {
        DecodeResult<UserData> result;
        string reason;
        try
        {
            var bytes = _files.ReadFile(path, RecordDecoder.MaxFileBytes);
            result = bytes is null
                ? DecodeResult<UserData>.Fail(DecodeStatus.Oversized, $"larger than {RecordDecoder.MaxFileBytes} bytes")
                : RecordDecoder.DecodeUserData(bytes);
            reason = result.Status switch
            {
                DecodeStatus.ForeignRoot => "foreign-root",
                DecodeStatus.Oversized => "oversized",
                _ => "undecodable",
            };
        }
        catch (UnauthorizedAccessException)
        {
            return (null, true);
        }
        catch (NotRegularFileException error)
        {
            result = DecodeResult<UserData>.Fail(DecodeStatus.Undecodable, error.Message);
            reason = "not-regular";
        }
        catch (IOException error)
        {
            result = DecodeResult<UserData>.Fail(DecodeStatus.Undecodable, "it cannot be read: " + error.Message);
            reason = "unreadable";
        }
        if (result.Status == DecodeStatus.Ok) return (result.Value, false);
        if (setAside) SetAside(path, reason, result.Detail);
        return (null, false);
    }

    /// <summary>Temporary files of saves that never finished: those of processes no longer
    /// running, and the single shared name older versions used.</summary>
    private void RemoveStaleTemporaryFiles()
    {
        try
        {
            foreach (string path in _files.FilesIn(Folder, Path.GetFileName(PlayerPath) + ".*" + TempSuffix))
            {
                string name = Path.GetFileName(path)[(Path.GetFileName(PlayerPath).Length + 1)..^TempSuffix.Length];
                int dash = name.IndexOf('-');
                bool stale = dash < 0 || !int.TryParse(name.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)
                             || (pid != Environment.ProcessId && !IsRunning(pid));
                if (stale) TryDelete(path);
            }
            if (Exists(PlayerPath + TempSuffix)) TryDelete(PlayerPath + TempSuffix);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // Leftovers cost only disk space; a later start removes them.
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception error) when (error is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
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
            // A stray temporary file is harmless: the next start removes it.
        }
    }
}
