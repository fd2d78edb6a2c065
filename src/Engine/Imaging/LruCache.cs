namespace Engine.Imaging;

/// <summary>A small thread-safe least-recently-used map.</summary>
internal sealed class LruCache<TKey, TValue>(int capacity) where TKey : notnull
{
    private readonly Dictionary<TKey, LinkedListNode<(TKey Key, TValue Value)>> _map = new();
    private readonly LinkedList<(TKey Key, TValue Value)> _order = new();
    private readonly Lock _lock = new();

    public int Count { get { lock (_lock) return _map.Count; } }

    public TValue GetOrAdd(TKey key, Func<TKey, TValue> create)
    {
        lock (_lock)
        {
            if (_map.TryGetValue(key, out var node))
            {
                _order.Remove(node);
                _order.AddFirst(node);
                return node.Value.Value;
            }
        }
        // Created outside the lock: drawing may take a while and may itself use other caches.
        var value = create(key);
        lock (_lock)
        {
            if (_map.TryGetValue(key, out var raced)) return raced.Value.Value;
            _map[key] = _order.AddFirst((key, value));
            while (_map.Count > Math.Max(1, capacity))
            {
                // Dropped entries are not disposed: a caller may still hold them; the finalizer frees them.
                var last = _order.Last!;
                _order.RemoveLast();
                _map.Remove(last.Value.Key);
            }
            return value;
        }
    }
}
