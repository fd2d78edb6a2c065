using System.Runtime.InteropServices;
using Engine.Storage;

namespace Zonkbox.Core.Persistence;

internal sealed partial class PhysicalFileSystem : IFileSystem
{
    public static readonly PhysicalFileSystem Instance = new();

    public bool FileExists(string path) => File.Exists(path);

    public byte[]? ReadFile(string path, int maxBytes) => RegularFile.ReadAllBytes(path, maxBytes);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    public void Replace(string source, string destination, string backup)
    {
        try
        {
            // On Unix the backup is a hard link to the old file and the swap a rename: atomic.
            File.Replace(source, destination, backup, ignoreMetadataErrors: true);
        }
        catch (IOException) when (File.Exists(source) && File.Exists(destination))
        {
            // Folders without hard links: copy the backup, then swap by rename all the same.
            File.Copy(destination, backup, overwrite: true);
            File.Move(source, destination, overwrite: true);
        }
    }

    public void Move(string source, string destination) => File.Move(source, destination, overwrite: false);

    public void Delete(string path) => File.Delete(path);

    public bool SyncDirectory(string path)
    {
        // NTFS journals renames itself; there is no folder handle to flush.
        if (OperatingSystem.IsWindows()) return true;
        int handle = Open(path, 0 /* O_RDONLY */);
        if (handle < 0) return false;
        try
        {
            return Fsync(handle) == 0;
        }
        finally
        {
            _ = Close(handle);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int handle);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int handle);
}
