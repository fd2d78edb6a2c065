using Engine.Logging;

namespace Engine.UI;

/// <summary>
/// A list of listeners without arguments (a button's onClick). Listeners run in the order they were
/// added; one that throws is logged and the others still run. Adding or removing inside a listener
/// takes effect from the next <see cref="Invoke"/>.
/// </summary>
public sealed class UIEvent
{
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    /// <summary>Removes the last registration of this listener (none: nothing happens).</summary>
    public void RemoveListener(Action listener)
    {
        int i = Array.LastIndexOf(_listeners, listener);
        if (i >= 0)
        {
            _listeners = [.. _listeners[..i], .. _listeners[(i + 1)..]];
        }
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke()
    {
        foreach (Action a in _listeners)
        {
            try
            {
                a();
            }
            catch (Exception e)
            {
                Log.Error($"Exception in a UI event listener ({a.Method.DeclaringType?.Name}.{a.Method.Name})", e);
            }
        }
    }
}

/// <summary>A list of listeners taking one value (a toggle's onValueChanged). See <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    private Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    public void RemoveListener(Action<T> listener)
    {
        int i = Array.LastIndexOf(_listeners, listener);
        if (i >= 0)
        {
            _listeners = [.. _listeners[..i], .. _listeners[(i + 1)..]];
        }
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        foreach (Action<T> a in _listeners)
        {
            try
            {
                a(value);
            }
            catch (Exception e)
            {
                Log.Error($"Exception in a UI event listener ({a.Method.DeclaringType?.Name}.{a.Method.Name})", e);
            }
        }
    }
}
