namespace Zonkbox.Core.Persistence;

/// <summary>The file operations saving and loading use, each a step that can fail on its own
/// (tests put faults between them).</summary>
internal interface IFileSystem
{
    bool FileExists(string path);

    /// <summary>The whole file, or null when it is longer than <paramref name="maxBytes"/>.</summary>
    byte[]? ReadFile(string path, int maxBytes);

    void CreateDirectory(string path);

    /// <summary>Creates or truncates the file, writes the bytes and flushes them to the disk.</summary>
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
