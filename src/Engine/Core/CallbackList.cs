namespace Engine.Core;

/// <summary>
/// The components that take one per-frame callback, in registration order. Removal leaves a
/// hole (safe while the list is being walked); holes are closed after each walk.
/// </summary>
internal sealed class CallbackList
{
    private readonly int _slot;
    private Component?[] _items = new Component?[64];
    private int _holes;

    public CallbackList(int slot) => _slot = slot;

    public int Count { get; private set; }

    public int LiveCount => Count - _holes;

    public Component? this[int i] => _items[i];

    public void Add(Component c)
    {
        if (c.Slots[_slot] >= 0)
        {
            return;
        }
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        c.Slots[_slot] = Count;
        _items[Count++] = c;
    }

    public void Remove(Component c)
    {
        int i = c.Slots[_slot];
        if (i < 0)
        {
            return;
        }
        _items[i] = null;
        c.Slots[_slot] = -1;
        _holes++;
    }

    /// <summary>True when a listed component has work to do without a new change (a failing answer counts as work).</summary>
    public bool AnyPendingWork()
    {
        for (int i = 0; i < Count; i++)
        {
            if (_items[i] is { } c && Pending(c))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The listed components that have work to do without a new change.</summary>
    public IEnumerable<Component> WithPendingWork()
    {
        for (int i = 0; i < Count; i++)
        {
            if (_items[i] is { } c && Pending(c))
            {
                yield return c;
            }
        }
    }

    private static bool Pending(Component c)
    {
        try
        {
            return c.HasPendingWork;
        }
        catch
        {
            return true;
        }
    }

    public void Compact()
    {
        if (_holes == 0)
        {
            return;
        }
        int j = 0;
        for (int i = 0; i < Count; i++)
        {
            Component? c = _items[i];
            if (c != null)
            {
                c.Slots[_slot] = j;
                _items[j++] = c;
            }
        }
        Array.Clear(_items, j, Count - j);
        Count = j;
        _holes = 0;
    }
}
