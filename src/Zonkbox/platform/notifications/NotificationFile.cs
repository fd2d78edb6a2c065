/*
 * Holds the notification state in memory and mirrors it to one JSON file. LocalNotifications loads
 * an instance once in its constructor, then edits the lists directly and calls Save after each
 * change, since nothing here tracks edits. Load returns a usable record whatever it finds on disk,
 * and Save logs I/O and access failures without throwing them, so the in-memory state stays in use
 * when the disk fails.
 */
using System.Text.Json;
using Engine.Logging;
using Engine.Storage;

namespace Zonkbox.Platform;

/// <summary>
/// What the notification layer keeps between runs, in "notifications.json" in the data folder: the
/// channels, the planned notifications, the ones shown and the last id given. Written atomically; a
/// file that cannot be read as such is set aside (renamed with ".unreadable") and a fresh one begun.
/// </summary>
public sealed class NotificationFile
{
    public const string FileName = "notifications.json";
    private const int MaxBytes = 256 * 1024;

    public List<NotificationChannel> Channels { get; set; } = new();
    public List<LocalNotification> Planned { get; set; } = new();
    public List<LocalNotification> Shown { get; set; } = new();
    /// <summary>
    /// Schedule increments this before use, so a fresh record gives 1 first. Clearing the lists
    /// leaves it alone, which keeps ids from being reused.
    /// </summary>
    public int LastId { get; set; }

    public static NotificationFile Load(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return new NotificationFile();
            }
            // Checked before reading, so an oversized file is never pulled into memory; exactly
            // 262144 bytes still passes.
            if (info.Length > MaxBytes)
            {
                throw new InvalidDataException($"larger than {MaxBytes} bytes");
            }
            NotificationFile? file = JsonSerializer.Deserialize(File.ReadAllBytes(path), NotificationFileJson.Default.NotificationFile);
            // JSON can put null into non-nullable members. A missing list keeps its empty
            // initialiser and passes, while an explicit null, or one bad notification, rejects the
            // whole file.
            if (file == null || file.Channels == null || file.Planned == null || file.Shown == null ||
                file.Planned.Concat(file.Shown).Any(n => n == null || n.Title == null || n.Text == null || n.ChannelId == null))
            {
                throw new InvalidDataException("not a notifications record");
            }
            return file;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or NotSupportedException)
        {
            SetAside(path, e.Message);
            return new NotificationFile();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed read says nothing about the content, so the file is left in place.
            Log.Warning($"Notifications: {path} cannot be read ({e.Message}); starting with none planned");
            return new NotificationFile();
        }
    }

    public void Save(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            AtomicFile.Write(Path.Combine(folder, FileName), JsonSerializer.SerializeToUtf8Bytes(this, NotificationFileJson.Default.NotificationFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Notifications: the planned notifications could not be saved: {e.Message}");
        }
    }

    private static void SetAside(string path, string why)
    {
        string aside = path + ".unreadable";
        try
        {
            // Overwriting keeps only the latest rejected file.
            File.Move(path, aside, overwrite: true);
            Log.Warning($"Notifications: {path} is not usable ({why}); set aside as {aside}, starting afresh");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Notifications: {path} is not usable ({why}) and could not be set aside ({e.Message}); starting afresh");
        }
    }
}
