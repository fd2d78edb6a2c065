using Zonkbox.Core.Persistence;

namespace Zonkbox.Tests.Persistence;

/// <summary>Collects log lines as "level: message".</summary>
internal sealed class RecordingLog : IPersistenceLog
{
    public List<string> Lines { get; } = [];
    public void Info(string message) => Lines.Add("info: " + message);
    public void Warning(string message) => Lines.Add("warning: " + message);
    public void Error(string message) => Lines.Add("error: " + message);
    public IEnumerable<string> Errors => Lines.Where(l => l.StartsWith("error: ", StringComparison.Ordinal));
}

/// <summary>A fresh folder under the temp folder, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("zonkbox-store-").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>File names in the folder, sorted.</summary>
    public string[] Names() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose() => Directory.Delete(Path, recursive: true);
}

/// <summary>The real file system with a crash at the Nth mutating step: the step is cut short as a
/// power loss would cut it (a write leaves a torn prefix, a replace leaves the backup made but the
/// swap undone) and an exception stands for the process never getting further.</summary>
internal sealed class CrashingFileSystem(int crashAtStep, int tornLength = 0) : IFileSystem
{
    private readonly PhysicalFileSystem _disk = PhysicalFileSystem.Instance;
    private int _steps;

    /// <summary>Steps taken so far, the crashed one included.</summary>
    public int Steps => _steps;

    public bool FileExists(string path) => _disk.FileExists(path);
    public byte[]? ReadFile(string path, int maxBytes) => _disk.ReadFile(path, maxBytes);

    public void CreateDirectory(string path)
    {
        Step();
        _disk.CreateDirectory(path);
    }

    public void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        if (Crashes()) 
        {
            _disk.WriteDurably(path, bytes[..Math.Min(tornLength, bytes.Length)]);
            throw new IOException("crash while writing");
        }
        _disk.WriteDurably(path, bytes);
    }

    public void Replace(string source, string destination, string backup)
    {
        if (Crashes())
        {
            File.Copy(destination, backup, overwrite: true);
            throw new IOException("crash while replacing");
        }
        _disk.Replace(source, destination, backup);
    }

    public void Move(string source, string destination)
    {
        Step();
        _disk.Move(source, destination);
    }

    public void Delete(string path)
    {
        Step();
        _disk.Delete(path);
    }

    public bool SyncDirectory(string path)
    {
        Step();
        return _disk.SyncDirectory(path);
    }

    private bool Crashes() => ++_steps == crashAtStep;

    private void Step()
    {
        if (Crashes()) throw new IOException("crash");
    }
}

/// <summary>A file system where every change is refused, as in a read-only folder.</summary>
internal sealed class ReadOnlyFileSystem : IFileSystem
{
    private readonly PhysicalFileSystem _disk = PhysicalFileSystem.Instance;
    public bool FileExists(string path) => _disk.FileExists(path);
    public byte[]? ReadFile(string path, int maxBytes) => _disk.ReadFile(path, maxBytes);
    public void CreateDirectory(string path) => throw Denied(path);
    public void WriteDurably(string path, ReadOnlySpan<byte> bytes) => throw Denied(path);
    public void Replace(string source, string destination, string backup) => throw Denied(destination);
    public void Move(string source, string destination) => throw Denied(destination);
    public void Delete(string path) => throw Denied(path);
    public bool SyncDirectory(string path) => throw Denied(path);
    private static UnauthorizedAccessException Denied(string path) => new($"Access to the path '{path}' is denied.");
}

/// <summary>The real file system, except that one file may not be read (mode 000 for another user).</summary>
internal sealed class UnreadableFileSystem(string unreadable) : IFileSystem
{
    private readonly PhysicalFileSystem _disk = PhysicalFileSystem.Instance;
    public bool FileExists(string path) => _disk.FileExists(path);
    public byte[]? ReadFile(string path, int maxBytes) =>
        path == unreadable ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.") : _disk.ReadFile(path, maxBytes);
    public void CreateDirectory(string path) => _disk.CreateDirectory(path);
    public void WriteDurably(string path, ReadOnlySpan<byte> bytes) => _disk.WriteDurably(path, bytes);
    public void Replace(string source, string destination, string backup) => _disk.Replace(source, destination, backup);
    public void Move(string source, string destination) => _disk.Move(source, destination);
    public void Delete(string path) => _disk.Delete(path);
    public bool SyncDirectory(string path) => _disk.SyncDirectory(path);
}

/// <summary>The real file system that runs <paramref name="meanwhile"/> once, right after the first
/// temporary file is written and before it is swapped in: another writer's whole save.</summary>
internal sealed class InterleavingFileSystem(Action meanwhile) : IFileSystem
{
    private readonly PhysicalFileSystem _disk = PhysicalFileSystem.Instance;
    private Action? _meanwhile = meanwhile;
    public List<string> Written { get; } = [];
    public bool FileExists(string path) => _disk.FileExists(path);
    public byte[]? ReadFile(string path, int maxBytes) => _disk.ReadFile(path, maxBytes);
    public void CreateDirectory(string path) => _disk.CreateDirectory(path);

    public void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        Written.Add(path);
        _disk.WriteDurably(path, bytes);
        var meanwhile = _meanwhile;
        _meanwhile = null;
        meanwhile?.Invoke();
    }

    public void Replace(string source, string destination, string backup) => _disk.Replace(source, destination, backup);
    public void Move(string source, string destination) => _disk.Move(source, destination);
    public void Delete(string path) => _disk.Delete(path);
    public bool SyncDirectory(string path) => _disk.SyncDirectory(path);
}
