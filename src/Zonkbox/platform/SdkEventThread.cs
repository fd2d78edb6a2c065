using System.Collections.Concurrent;
using Engine.Logging;

namespace Zonkbox.Platform;

/// <summary>
/// The one worker thread on which a simulated SDK delivers its events, in the order they were raised,
/// as a real SDK delivers them off the main thread. A handler that throws is logged; the rest go on.
/// </summary>
public sealed class SdkEventThread : IDisposable
{
    private readonly BlockingCollection<Action> _queue = new();
    private readonly Thread _thread;
    private readonly object _idle = new();
    private int _pending;

    public SdkEventThread(string name)
    {
        _thread = new Thread(Run) { IsBackground = true, Name = name };
        _thread.Start();
    }

    /// <summary>Events raised and not yet delivered.</summary>
    public int Pending => Volatile.Read(ref _pending);

    public bool IsCurrent => Thread.CurrentThread == _thread;

    public void Raise(Action handler)
    {
        Interlocked.Increment(ref _pending);
        try
        {
            _queue.Add(handler);
        }
        catch (InvalidOperationException)
        {
            // Disposed: the SDK is gone, so is the event.
            Done();
        }
    }

    /// <summary>Waits until every raised event (and any event its handler raised) has been delivered; false on time-out.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        if (IsCurrent)
        {
            return Pending == 0;
        }
        var deadline = DateTime.UtcNow + timeout;
        lock (_idle)
        {
            while (Pending > 0)
            {
                TimeSpan left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_idle, left))
                {
                    return Pending == 0;
                }
            }
        }
        return true;
    }

    private void Run()
    {
        foreach (Action a in _queue.GetConsumingEnumerable())
        {
            try
            {
                a();
            }
            catch (Exception e)
            {
                Log.Error("An ad event handler failed", e);
            }
            finally
            {
                Done();
            }
        }
    }

    private void Done()
    {
        if (Interlocked.Decrement(ref _pending) == 0)
        {
            lock (_idle)
            {
                Monitor.PulseAll(_idle);
            }
        }
    }

    public void Dispose() => _queue.CompleteAdding();
}
