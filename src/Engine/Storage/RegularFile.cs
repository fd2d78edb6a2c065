using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.Storage;

/// <summary>
/// Opens the files the app reads only when they are regular files. Anything else at a file's name
/// (a FIFO, a device, a socket) is refused: opening a FIFO waits for a writer that never comes and a
/// terminal's read waits for a key, so one such entry in a data folder would hang start-up.
/// </summary>
public static partial class RegularFile
{
    private const int SIfmt = 0xF000;
    private const int SIfreg = 0x8000;
    private const int SIfdir = 0x4000;

    /// <summary>True when a regular file sits at the path (symbolic links followed).</summary>
    public static bool IsRegular(string path) => KindOf(path) == FileKind.Regular;

    /// <summary>True when something that is neither a regular file nor a folder sits at the path:
    /// the entry to set aside or refuse.</summary>
    public static bool IsOther(string path) => KindOf(path) == FileKind.Other;

    /// <summary>Opens a regular file for reading. A FIFO is opened without waiting for a writer, then
    /// refused like every other non-regular file with <see cref="NotRegularFileException"/>.</summary>
    /// <exception cref="FileNotFoundException">Nothing at the path.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static FileStream OpenRead(string path, int bufferSize = 4096, FileOptions options = FileOptions.None)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!OperatingSystem.IsLinux())
        {
            // Elsewhere the type is checked by name first; Windows keeps FIFOs out of folders anyway.
            if (IsOther(path)) throw new NotRegularFileException(path);
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize, options);
        }
        int fd = Open(path, ORdonly | ONonblock | OCloexec);
        if (fd < 0) throw ErrorFor(path, Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (ModeOf(fd, "", AtEmptyPath) is not { } mode) throw ErrorFor(path, Marshal.GetLastPInvokeError());
            if ((mode & SIfmt) != SIfreg) throw new NotRegularFileException(path);
            return new FileStream(handle, FileAccess.Read, bufferSize, isAsync: false);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>The whole file when it is a regular file of at most <paramref name="maxBytes"/>
    /// bytes; null when it is larger (or grows past its length while being read).</summary>
    public static byte[]? ReadAllBytes(string path, int maxBytes)
    {
        using var stream = OpenRead(path, 1, FileOptions.SequentialScan);
        if (stream.Length > maxBytes) return null;
        var buffer = new byte[stream.Length];
        int total = 0;
        while (total < buffer.Length)
        {
            int read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0) return buffer[..total];
            total += read;
        }
        return stream.ReadByte() < 0 ? buffer : null;
    }

    private enum FileKind
    {
        Missing,
        Regular,
        Directory,
        Other,
    }

    private static FileKind KindOf(string path)
    {
        if (string.IsNullOrEmpty(path)) return FileKind.Missing;
        if (OperatingSystem.IsWindows())
        {
            if (Directory.Exists(path)) return FileKind.Directory;
            return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
        }
        int? mode = OperatingSystem.IsLinux() ? ModeOf(AtFdcwd, path, 0) : MacModeOf(path);
        if (mode is not { } m) return Directory.Exists(path) ? FileKind.Directory : File.Exists(path) ? FileKind.Other : FileKind.Missing;
        return (m & SIfmt) switch
        {
            SIfreg => FileKind.Regular,
            SIfdir => FileKind.Directory,
            _ => FileKind.Other,
        };
    }

    private static Exception ErrorFor(string path, int errno) => errno switch
    {
        2 /* ENOENT */ or 20 /* ENOTDIR */ => new FileNotFoundException($"Could not find file '{path}'.", path),
        1 /* EPERM */ or 13 /* EACCES */ => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
        _ => new IOException($"{path}: {Marshal.GetPInvokeErrorMessage(errno)}"),
    };

    // Linux: statx's buffer has the same layout on every architecture (stx_mode at byte 28).
    private const int AtFdcwd = -100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const int ORdonly = 0;
    private const int ONonblock = 0x800;
    private const int OCloexec = 0x80000;

    private static unsafe int? ModeOf(int dirFd, string path, int flags)
    {
        byte* buffer = stackalloc byte[256];
        try
        {
            return Statx(dirFd, path, flags, StatxType, buffer) == 0 ? *(ushort*)(buffer + 28) : null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    // macOS: st_mode follows the 32-bit st_dev.
    private static unsafe int? MacModeOf(string path)
    {
        if (!OperatingSystem.IsMacOS()) return null;
        byte* buffer = stackalloc byte[512];
        try
        {
            return MacStat(path, buffer) == 0 ? *(ushort*)(buffer + 4) : null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirFd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "stat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int MacStat(string path, byte* buffer);
}

/// <summary>Something other than a regular file sits where a file was expected.</summary>
public sealed class NotRegularFileException(string path)
    : IOException($"{path} is not a regular file (a FIFO, device or socket); it is not opened")
{
    public string Path { get; } = path;
}
