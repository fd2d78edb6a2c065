using System.Collections.Concurrent;
using Engine.Logging;

namespace Engine.Routines;

/// <summary>Work posted to the main thread from anywhere; run at a fixed point of each frame.</summary>
internal sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly ManualResetEventSlim _posted = new();

    public MainThreadQueue(int mainThreadId) => MainThreadId = mainThreadId;

    public int MainThreadId { get; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public int Count => _queue.Count;

    /// <summary>Set by a host that sleeps on events, so work posted from another thread ends the sleep.</summary>
    public Action? Wake { get; set; }

    public void Post(SendOrPostCallback callback, object? state)
    {
        _queue.Enqueue((callback, state));
        _posted.Set();
        if (!IsMainThread)
        {
            Wake?.Invoke();
        }
    }

    /// <summary>Runs what was queued before this call; work posted meanwhile waits for the next frame.</summary>
    /// <summary>Blocks until something is posted (or the timeout passes); for hosts that wait for background work.</summary>
    public bool WaitForWork(TimeSpan timeout) => !_queue.IsEmpty || _posted.Wait(timeout);

    public void Pump()
    {
        _posted.Reset();
        for (int n = _queue.Count; n > 0 && _queue.TryDequeue(out var item); n--)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                Log.Error("Exception in work posted to the main thread", e);
            }
        }
    }
}

/// <summary>The main thread's synchronization context: awaits in component code resume inside the frame loop.</summary>
internal sealed class EngineSynchronizationContext : SynchronizationContext
{
    private readonly MainThreadQueue _queue;

    public EngineSynchronizationContext(MainThreadQueue queue) => _queue = queue;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Post(d, state);

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (_queue.IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        _queue.Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception e)
            {
                error = e;
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        if (error != null)
        {
            throw new AggregateException(error);
        }
    }

    public override SynchronizationContext CreateCopy() => this;
}
