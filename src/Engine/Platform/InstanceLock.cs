using Engine.Storage;

namespace Engine.Platform;

/// <summary>What <see cref="InstanceLock.TryAcquire"/> found.</summary>
public enum InstanceLockStatus
{
    /// <summary>This process holds the folder now.</summary>
    Acquired,

    /// <summary>Another running process holds it.</summary>
    HeldElsewhere,

    /// <summary>The folder (or its lock file) cannot be used; a run there stays in memory.</summary>
    Unavailable,
}

/// <summary>
/// One running process per data folder: an exclusive lock on a file in the folder, held for the
/// whole run. The kernel releases it when the process ends, however it ends, so a crash never
/// leaves a stale lock behind.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "instance.lock";

    // What the runtime reports for a lock held by another open of the file: on Unix the errno of the
    // refused non-blocking flock (EWOULDBLOCK: 11 on Linux, 35 on macOS), on Windows ERROR_SHARING_VIOLATION.
    private static bool HeldByAnother(IOException e) =>
        e.HResult == unchecked((int)0x80070020) || (OperatingSystem.IsLinux() ? e.HResult == 11 : e.HResult == 35);

    private readonly FileStream _file;

    private InstanceLock(string folder, FileStream file)
    {
        Folder = folder;
        _file = file;
    }

    public string Folder { get; }

    /// <summary>Takes the folder's lock, creating the folder when it does not exist.</summary>
    /// <param name="problem">Why the folder cannot be used, for <see cref="InstanceLockStatus.Unavailable"/>.</param>
    public static InstanceLockStatus TryAcquire(string folder, out InstanceLock? held, out string? problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        held = null;
        problem = null;
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            if (RegularFile.IsOther(path))
            {
                problem = $"{path} is not a regular file";
                return InstanceLockStatus.Unavailable;
            }
            // FileShare.None is an exclusive, non-blocking flock on Unix: a second open fails at once.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            held = new InstanceLock(folder, file);
            return InstanceLockStatus.Acquired;
        }
        catch (IOException e) when (HeldByAnother(e))
        {
            return InstanceLockStatus.HeldElsewhere;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return InstanceLockStatus.Unavailable;
        }
    }

    public void Dispose() => _file.Dispose();
}
