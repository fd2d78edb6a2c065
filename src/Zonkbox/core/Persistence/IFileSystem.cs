namespace Zonkbox.Core.Persistence;

/// <summary>The file operations saving and loading use, each a step that can fail on its own
/// (tests put faults between them).</summary>
internal interface IFileSystem
{
    bool FileExists(string path);

    /// <summary>The whole file, or null when it is longer than <paramref name="maxBytes"/>. Throws
    /// <see cref="Engine.Storage.NotRegularFileException"/> for a FIFO, device or socket, without blocking.</summary>
    byte[]? ReadFile(string path, int maxBytes);

    /// <summary>The files in the folder whose names match the pattern ("*" for any run of characters).</summary>
    IEnumerable<string> FilesIn(string folder, string pattern) =>
        Directory.Exists(folder) ? Directory.EnumerateFiles(folder, pattern) : [];

    void CreateDirectory(string path);

    /// <summary>Creates the file (failing if anything has that name), writes the bytes and flushes them to the disk.</summary>
    void WriteDurably(string path, ReadOnlySpan<byte> bytes);

    /// <summary>Puts <paramref name="source"/> in place of <paramref name="destination"/> in one step,
    /// keeping the replaced file as <paramref name="backup"/>.</summary>
    void Replace(string source, string destination, string backup);

    /// <summary>Renames a file; fails if <paramref name="destination"/> exists.</summary>
    void Move(string source, string destination);

    void Delete(string path);

    /// <summary>Makes the folder's entries (renames) durable; false when that failed.</summary>
    bool SyncDirectory(string path);
}
