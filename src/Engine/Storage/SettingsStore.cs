using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Logging;

namespace Engine.Storage;

/// <summary>
/// Key-value settings (int, float, string) kept in one JSON file in the data folder. Changes are
/// coalesced and written off the main thread shortly after, on <see cref="Save"/>, and on quit;
/// each write goes to a temporary file that is flushed and renamed over the old one, so a crash
/// leaves either the old or the new file, never a torn one.
/// </summary>
internal sealed class SettingsStore : IDisposable
{
    public const string FileName = "stored-settings.json";

    /// <summary>Far above any settings we write; a larger file is set aside unread.</summary>
    public const int MaxFileBytes = 1 << 20;

    private readonly object _gate = new();
    private readonly object _writeGate = new();
    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private long _version;
    private long _writtenVersion;
    private Task _writer = Task.CompletedTask;
    private bool _writeFailedReported;

    /// <param name="folder">The data folder, or null to keep settings in memory only.</param>
    public SettingsStore(string? folder)
    {
        _path = folder == null ? null : Path.Combine(folder, FileName);
        if (_path != null)
        {
            Read(_path);
        }
    }

    /// <summary>Seconds after a change before a background write starts (coalescing bursts of changes).</summary>
    public double AutosaveDelay { get; set; } = 1.0;

    public bool IsDirty
    {
        get
        {
            lock (_gate)
            {
                return _version != _writtenVersion;
            }
        }
    }

    private double _dirtySince = double.NaN;

    /// <summary>True while changes wait for their write (never for a store kept in memory).</summary>
    public bool HasPendingWrite => _path != null && IsDirty;

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out Value v) && v.Kind == Kind.Int ? v.Int : defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out Value v) && v.Kind == Kind.Float ? v.Float : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out Value v) && v.Kind == Kind.String ? v.String! : defaultValue;
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public void SetInt(string key, int value) => Put(key, new Value(Kind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Put(key, new Value(Kind.Float, 0, value, null));

    public void SetString(string key, string value) => Put(key, new Value(Kind.String, 0, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_values.Remove(key))
            {
                _version++;
            }
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count > 0)
            {
                _values.Clear();
                _version++;
            }
        }
    }

    private void Put(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out Value old) && old.Equals(value))
            {
                return;
            }
            _values[key] = value;
            _version++;
        }
    }

    /// <summary>Called once a frame with the real time; starts a background write once changes have settled.</summary>
    public void Tick(double now)
    {
        if (_path == null || !IsDirty)
        {
            _dirtySince = double.NaN;
            return;
        }
        if (double.IsNaN(_dirtySince))
        {
            _dirtySince = now;
        }
        if (now - _dirtySince >= AutosaveDelay && _writer.IsCompleted)
        {
            _dirtySince = double.NaN;
            Save();
        }
    }

    /// <summary>Writes pending changes in the background (returns at once).</summary>
    public void Save()
    {
        if (_path == null || !IsDirty)
        {
            return;
        }
        lock (_writeGate)
        {
            _writer = _writer.ContinueWith(_ => WriteNow(), TaskScheduler.Default);
        }
    }

    /// <summary>Writes pending changes before returning (quit).</summary>
    public void Flush()
    {
        Task w;
        lock (_writeGate)
        {
            w = _writer;
        }
        w.Wait();
        WriteNow();
    }

    private void WriteNow()
    {
        if (_path == null)
        {
            return;
        }
        string json;
        long version;
        lock (_gate)
        {
            if (_version == _writtenVersion)
            {
                return;
            }
            version = _version;
            json = Serialize();
        }
        lock (_writeGate)
        {
            try
            {
                AtomicFile.Write(_path, Encoding.UTF8.GetBytes(json));
                lock (_gate)
                {
                    _writtenVersion = Math.Max(_writtenVersion, version);
                }
            }
            catch (Exception e)
            {
                if (!_writeFailedReported)
                {
                    _writeFailedReported = true;
                    Log.Error($"Stored settings cannot be written to {_path}; they are kept in memory", e);
                }
            }
        }
    }

    private string Serialize()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, v) in _values)
            {
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case Kind.Int:
                        w.WriteNumber("int", v.Int);
                        break;
                    case Kind.Float:
                        // Round-trip text keeps the exact single-precision value.
                        w.WriteString("float", v.Float.ToString("R", CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("string", v.String);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private void Read(string path)
    {
        if (!File.Exists(path))
        {
            return;
        }
        try
        {
            // Only a regular file is opened (a pipe would wait forever), and only a small one is read.
            byte[] bytes = RegularFile.ReadAllBytes(path, MaxFileBytes)
                ?? throw new InvalidDataException($"it is larger than the {MaxFileBytes >> 20} MiB a settings file may hold");
            using JsonDocument doc = JsonDocument.Parse(bytes);
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                JsonProperty field = p.Value.EnumerateObject().First();
                _values[p.Name] = field.Name switch
                {
                    "int" => new Value(Kind.Int, field.Value.GetInt32(), 0, null),
                    "float" => new Value(Kind.Float, 0, float.Parse(field.Value.GetString()!, CultureInfo.InvariantCulture), null),
                    "string" => new Value(Kind.String, 0, 0, field.Value.GetString() ?? ""),
                    _ => throw new FormatException($"unknown value kind \"{field.Name}\" for key \"{p.Name}\""),
                };
            }
        }
        catch (Exception e)
        {
            _values.Clear();
            string aside = path + ".corrupt-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Move(path, aside, overwrite: true);
                Log.Error($"Stored settings file {path} is unreadable ({e.Message}); moved to {aside}, defaults are used");
            }
            catch (Exception moveError)
            {
                Log.Error($"Stored settings file {path} is unreadable ({e.Message}) and could not be moved aside ({moveError.Message}); defaults are used");
            }
        }
    }

    public void Dispose() => Flush();

    private enum Kind : byte
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Value(Kind Kind, int Int, float Float, string? String);
}
