using System.Runtime.CompilerServices;
using Engine.Hosting;

namespace Engine.Routines;

/// <summary>Hops onto the engine's main thread. Posted work runs at step 8 of a frame.</summary>
public static class MainThread
{
    private static MainThreadQueue Q => EngineRuntime.RequireCurrent().MainQueue;

    public static bool IsCurrent => EngineRuntime.Current?.MainQueue.IsMainThread ?? false;

    /// <summary>Runs <paramref name="action"/> on the main thread during a coming frame; safe from any thread.</summary>
    public static void Post(Action action) => Q.Post(static s => ((Action)s!)(), action);

    /// <summary><c>await MainThread.Switch()</c>: continues on the main thread (at once when already there).</summary>
    public static SwitchAwaitable Switch(CancellationToken cancellation = default) => new(Q, always: false, cancellation);

    /// <summary><c>await MainThread.Yield()</c>: continues on the main thread at the next posted-work point, even from the main thread.</summary>
    public static SwitchAwaitable Yield(CancellationToken cancellation = default) => new(Q, always: true, cancellation);

    public readonly struct SwitchAwaitable
    {
        private readonly MainThreadQueue _queue;
        private readonly bool _always;
        private readonly CancellationToken _cancellation;

        internal SwitchAwaitable(MainThreadQueue queue, bool always, CancellationToken cancellation)
        {
            _queue = queue;
            _always = always;
            _cancellation = cancellation;
        }

        public Awaiter GetAwaiter() => new(_queue, _always, _cancellation);
    }

    public readonly struct Awaiter : INotifyCompletion
    {
        private readonly MainThreadQueue _queue;
        private readonly bool _always;
        private readonly CancellationToken _cancellation;

        internal Awaiter(MainThreadQueue queue, bool always, CancellationToken cancellation)
        {
            _queue = queue;
            _always = always;
            _cancellation = cancellation;
        }

        public bool IsCompleted => !_always && _queue.IsMainThread;

        public void OnCompleted(Action continuation) => _queue.Post(static s => ((Action)s!)(), continuation);

        public void GetResult() => _cancellation.ThrowIfCancellationRequested();
    }
}
