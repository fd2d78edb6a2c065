using System.Text;

namespace Engine.Logging;

/// <summary>
/// Process-wide log: every line goes to stderr and, once a data folder is known, to
/// the log file there (rotated). Thread-safe and never throws: a log call must not be the
/// thing that breaks a frame.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static LogFile? _file;

    /// <summary>Raised for every line, on the thread that logged it (tests listen here).</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    /// <summary>When false, lines are not copied to stderr (the log file still gets them).</summary>
    public static bool WriteToStderr { get; set; } = true;

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Error(string message, Exception exception) =>
        Write(LogLevel.Error, message + ": " + exception);

    public static void Write(LogLevel level, string message)
    {
        try
        {
            string prefix = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{Tag(level)}] ";
            message = Capped(message ?? "", MaxLineBytes - prefix.Length);
            string line = prefix + message;
            lock (Gate)
            {
                if (WriteToStderr)
                {
                    Console.Error.WriteLine(line);
                }
                _file?.Append(line);
            }
            MessageLogged?.Invoke(level, message);
        }
        catch
        {
            // Logging is best effort by design.
        }
    }

    /// <summary>Starts copying lines to DIR/<paramref name="fileName"/>; a null folder stops it.</summary>
    public static void SetFileFolder(string? folder, string fileName = "app.log", long maxBytes = 2 * 1024 * 1024, int keep = 2)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            if (folder == null)
            {
                return;
            }
            try
            {
                _file = new LogFile(Path.Combine(folder, fileName), maxBytes, keep);
            }
            catch (Exception e)
            {
                if (WriteToStderr)
                {
                    Console.Error.WriteLine($"[W] Log file in {folder} cannot be written ({e.Message}); logging to stderr only.");
                }
            }
        }
    }

    /// <summary>The longest line written, in UTF-8 bytes: a message built from outside input (a
    /// script, a file) can be any size, and one such line must not fill the log.</summary>
    public const int MaxLineBytes = 8 * 1024;

    /// <summary>The message within <paramref name="room"/> UTF-8 bytes, its end replaced by a note
    /// of how much was cut.</summary>
    internal static string Capped(string message, int room)
    {
        if (message.Length * 3 <= room || Encoding.UTF8.GetByteCount(message) <= room) return message;
        const string Note = " … [{0} characters cut]";
        int keep = Math.Max(0, room - Encoding.UTF8.GetByteCount(string.Format(System.Globalization.CultureInfo.InvariantCulture, Note, message.Length)));
        int chars = 0;
        for (int bytes = 0; chars < message.Length; )
        {
            int width = char.IsHighSurrogate(message[chars]) && chars + 1 < message.Length ? 2 : 1;
            int size = Encoding.UTF8.GetByteCount(message.AsSpan(chars, width));
            if (bytes + size > keep) break;
            bytes += size;
            chars += width;
        }
        return message[..chars] + string.Format(System.Globalization.CultureInfo.InvariantCulture, Note, message.Length - chars);
    }

    private static char Tag(LogLevel level) => level switch
    {
        LogLevel.Warning => 'W',
        LogLevel.Error => 'E',
        LogLevel.Debug => 'D',
        _ => 'I',
    };

    /// <summary>One log file with size-based rotation: NAME.log, NAME.1.log, …</summary>
    private sealed class LogFile : IDisposable
    {
        private readonly string _path;
        private readonly long _maxBytes;
        private readonly int _keep;
        private StreamWriter _writer;

        public LogFile(string path, long maxBytes, int keep)
        {
            _path = path;
            _maxBytes = maxBytes;
            _keep = keep;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            _writer = Open();
        }

        // Opening a pipe to write waits for a reader: anything but a regular file is left alone.
        private StreamWriter Open() =>
            new(new FileStream(Storage.RegularFile.IsOther(_path) ? throw new Storage.NotRegularFileException(_path) : _path,
                FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };

        public void Append(string line)
        {
            try
            {
                _writer.WriteLine(line);
                if (_writer.BaseStream.Length > _maxBytes)
                {
                    Rotate();
                }
            }
            catch
            {
                // A full disk must not take the app down.
            }
        }

        private void Rotate()
        {
            _writer.Dispose();
            string Numbered(int i) => Path.Combine(Path.GetDirectoryName(_path)!,
                $"{Path.GetFileNameWithoutExtension(_path)}.{i}{Path.GetExtension(_path)}");
            File.Delete(Numbered(_keep));
            for (int i = _keep - 1; i >= 1; i--)
            {
                if (File.Exists(Numbered(i)))
                {
                    File.Move(Numbered(i), Numbered(i + 1), overwrite: true);
                }
            }
            File.Move(_path, Numbered(1), overwrite: true);
            _writer = Open();
        }

        public void Dispose()
        {
            try
            {
                _writer.Dispose();
            }
            catch
            {
                // ignored: closing a broken file
            }
        }
    }
}
