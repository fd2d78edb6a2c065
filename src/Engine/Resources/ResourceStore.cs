/*
 * Keeps registered assets under normalised paths, in a dictionary for lookup and a list for folder
 * listing. Registering wraps an asset or its factory in an Entry; loading finds the entry under
 * _gate, then asks it for the asset with that lock released. The entry builds under a lock of its
 * own, so a slow factory holds up callers of that asset and not the whole store. Loads that find
 * nothing fitting return null or an empty array and warn once per message.
 */
using Engine.Logging;

namespace Engine.Resources;

/// <summary>
/// Shipped assets by path. A path holds one asset, given as an instance or as a factory that runs
/// on first load; every load of a path returns that same shared instance. Folders are the
/// '/'-separated prefixes of paths, listed in registration order.
/// </summary>
internal sealed class ResourceStore
{
    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the same entries as _entries; both must change together under _gate.
    /// </summary>
    private readonly List<Entry> _ordered = new();
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    public void Register(string path, object asset) => Add(Normalize(path), new Entry(Normalize(path), asset, null, asset.GetType()));

    /// <summary>
    /// The declared type is T, not the type the factory ends up building, so LoadAll can filter
    /// without running it.
    /// </summary>
    public void Register<T>(string path, Func<T> factory) where T : class =>
        Add(Normalize(path), new Entry(Normalize(path), null, () => factory(), typeof(T)));

    private void Add(string path, Entry entry)
    {
        if (path.Length == 0)
        {
            throw new ArgumentException("a resource needs a path");
        }
        lock (_gate)
        {
            if (_entries.TryGetValue(path, out Entry? old))
            {
                Log.Warning($"Resource \"{path}\" registered again; the newer asset replaces it");
                // The newer entry takes the old one's slot, so the listing order of LoadAll
                // doesn't shift.
                _ordered[_ordered.IndexOf(old)] = entry;
            }
            else
            {
                _ordered.Add(entry);
            }
            _entries[path] = entry;
        }
    }

    public bool Exists(string path)
    {
        lock (_gate)
        {
            return _entries.ContainsKey(Normalize(path));
        }
    }

    public T? Load<T>(string path) where T : class
    {
        string key = Normalize(path);
        Entry? e;
        lock (_gate)
        {
            _entries.TryGetValue(key, out e);
        }
        if (e == null)
        {
            ReportMissing($"Resource not found: \"{path}\" (as {typeof(T).Name})");
            return null;
        }
        object? asset = e.Get();
        if (asset is T t)
        {
            return t;
        }
        // The asset is null here when its factory threw or returned null, hence "failed asset".
        ReportMissing($"Resource \"{path}\" is a {asset?.GetType().Name ?? "failed asset"}, not a {typeof(T).Name}");
        return null;
    }

    /// <summary>Every asset of type T under a folder (at any depth), in registration order.</summary>
    public T[] LoadAll<T>(string folder) where T : class
    {
        string prefix = Normalize(folder);
        Entry[] snapshot;
        lock (_gate)
        {
            snapshot = _ordered.ToArray();
        }
        var list = new List<T>();
        foreach (Entry e in snapshot)
        {
            // The added slash keeps "ui" from matching "ui2/a"; an asset stored at exactly "ui" is
            // not under it either. An empty folder matches all paths.
            bool under = prefix.Length == 0 || e.Path.StartsWith(prefix + "/", StringComparison.Ordinal);
            // The type test comes before Get, so factories declared for unrelated types are not
            // run.
            if (under && typeof(T).IsAssignableFrom(e.DeclaredType) && e.Get() is T t)
            {
                list.Add(t);
            }
        }
        if (list.Count == 0)
        {
            ReportMissing($"No resources of type {typeof(T).Name} under \"{folder}\"");
        }
        return list.ToArray();
    }

    private void ReportMissing(string message)
    {
        lock (_gate)
        {
            // The same miss every frame would flood the log; say it once.
            if (!_reportedMissing.Add(message))
            {
                return;
            }
        }
        Log.Warning(message);
    }

    private static string Normalize(string path) => (path ?? "").Replace('\\', '/').Trim('/');

    private sealed class Entry
    {
        private readonly Func<object>? _factory;
        private readonly object _lock = new();
        private object? _asset;
        private bool _built;

        public Entry(string path, object? asset, Func<object>? factory, Type declared)
        {
            Path = path;
            _asset = asset;
            _built = asset != null;
            _factory = factory;
            DeclaredType = declared;
        }

        public string Path { get; }

        public Type DeclaredType { get; }

        public object? Get()
        {
            if (_built)
            {
                return _asset;
            }
            lock (_lock)
            {
                // A thread that waited for the lock may find the asset already built.
                if (!_built)
                {
                    try
                    {
                        _asset = _factory!();
                    }
                    catch (Exception e)
                    {
                        Log.Error($"Building resource \"{Path}\" failed", e);
                    }
                    // Set after a failure too: the factory is not tried again and later calls get
                    // null.
                    _built = true;
                }
                return _asset;
            }
        }
    }
}
