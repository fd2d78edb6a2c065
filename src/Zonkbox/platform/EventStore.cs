using System.Buffers;
using System.Text.Json;
using Engine.Logging;

namespace Zonkbox.Platform;

/// <summary>One parameter of a stored event: a text or a number.</summary>
public readonly record struct EventValue(string Name, string? Text, double Number)
{
    public static EventValue Of(string name, string text) => new(name, text ?? "", 0);

    public static EventValue Of(string name, double number) => new(name, null, number);
}

/// <summary>
/// The local record of what the app reported: one JSON object a line ("time", "source", "name",
/// "params") in "events.jsonl" in its folder. Each event is appended with one write, so a reader that
/// opens the file while the app runs sees whole lines and, at worst, one torn last line; the file
/// moves to "events.1.jsonl" once it passes its size limit (two old files are kept). A store that
/// cannot be written logs that once and drops events until a write works again: it never throws.
/// </summary>
public sealed class EventStore : IDisposable
{
    public const string FILE_NAME = "events.jsonl";
    public const long DefaultMaxBytes = 4 * 1024 * 1024;
    private const int KeptOldFiles = 2;

    private static EventStore? s_current;

    private readonly object _gate = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private readonly Func<DateTimeOffset> _clock;
    private readonly long _maxBytes;
    private FileStream? _stream;
    // The open file's length, kept here so an append costs one write and no size query.
    private long _length;
    private bool _failing;
    private Utf8JsonWriter? _writer;

    public EventStore(string folder, long maxBytes = DefaultMaxBytes, Func<DateTimeOffset>? clock = null)
    {
        Folder = folder;
        _maxBytes = Math.Max(1024, maxBytes);
        _clock = clock ?? (() => DateTimeOffset.UtcNow);
    }

    /// <summary>The store of this run (set up with the data folder); null before.</summary>
    public static EventStore? Current
    {
        get => Volatile.Read(ref s_current);
        set
        {
            EventStore? old = Interlocked.Exchange(ref s_current, value);
            if (old != null && !ReferenceEquals(old, value))
            {
                old.Dispose();
            }
        }
    }

    public string Folder { get; }

    public string FilePath => Path.Combine(Folder, FILE_NAME);

    /// <summary>Events that could not be written.</summary>
    public long Dropped { get; private set; }

    /// <summary>The files holding events, oldest first.</summary>
    public static IEnumerable<string> Files(string folder)
    {
        for (int i = KeptOldFiles; i >= 1; i--)
        {
            yield return Path.Combine(folder, $"events.{i}.jsonl");
        }
        yield return Path.Combine(folder, FILE_NAME);
    }

    /// <summary>Appends one event; safe from any thread.</summary>
    public void Append(string source, string name, IReadOnlyList<EventValue>? parameters = null)
    {
        lock (_gate)
        {
            try
            {
                _buffer.ResetWrittenCount();
                Utf8JsonWriter w = _writer ??= new Utf8JsonWriter(_buffer);
                w.Reset(_buffer);
                w.WriteStartObject();
                Span<char> time = stackalloc char[32];
                _clock().UtcDateTime.TryFormat(time, out int timeLength, "yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture);
                w.WriteString("time", time[..timeLength]);
                w.WriteString("source", source);
                w.WriteString("name", name);
                w.WriteStartObject("params");
                if (parameters != null)
                {
                    foreach (EventValue p in parameters)
                    {
                        if (p.Text != null)
                        {
                            w.WriteString(p.Name, p.Text);
                        }
                        else if (double.IsFinite(p.Number))
                        {
                            w.WriteNumber(p.Name, p.Number);
                        }
                        else
                        {
                            w.WriteString(p.Name, p.Number.ToString(System.Globalization.CultureInfo.InvariantCulture));
                        }
                    }
                }
                w.WriteEndObject();
                w.WriteEndObject();
                w.Flush();
                _buffer.Write("\n"u8);
                FileStream stream = Open();
                if (_length + _buffer.WrittenCount > _maxBytes && _length > 0)
                {
                    stream = Rotate();
                }
                stream.Write(_buffer.WrittenSpan);
                _length += _buffer.WrittenCount;
                if (_failing)
                {
                    _failing = false;
                    Log.Info("Event store: writing again");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Dropped++;
                CloseStream();
                if (!_failing)
                {
                    _failing = true;
                    Log.Warning($"Event store: {FilePath} cannot be written ({e.Message}); events are logged only until it can");
                }
            }
        }
    }

    private FileStream Open()
    {
        if (_stream != null)
        {
            return _stream;
        }
        Directory.CreateDirectory(Folder);
        var info = new FileInfo(FilePath);
        if (info.Exists && info.LinkTarget != null)
        {
            throw new IOException("it is a link, not a regular file");
        }
        // No buffer of its own: each event goes to the file in the write that appends it.
        _stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 0, FileOptions.None);
        _length = _stream.Length;
        return _stream;
    }

    private FileStream Rotate()
    {
        CloseStream();
        string oldest = Path.Combine(Folder, $"events.{KeptOldFiles}.jsonl");
        if (File.Exists(oldest))
        {
            File.Delete(oldest);
        }
        for (int i = KeptOldFiles - 1; i >= 1; i--)
        {
            string from = Path.Combine(Folder, $"events.{i}.jsonl");
            if (File.Exists(from))
            {
                File.Move(from, Path.Combine(Folder, $"events.{i + 1}.jsonl"));
            }
        }
        File.Move(FilePath, Path.Combine(Folder, "events.1.jsonl"));
        return Open();
    }

    private void CloseStream()
    {
        try
        {
            _stream?.Dispose();
        }
        catch (IOException)
        {
            // a full disk can fail the last flush; the event is counted as dropped already
        }
        _stream = null;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            CloseStream();
            _writer?.Dispose();
            _writer = null;
        }
    }
}
