using Engine.Hosting;

namespace Zonkbox.Analytics;

/// <summary>
/// Keeps frames coming while a worker-thread step of the analytics start-up runs. On the headless
/// host the frame also waits for the step to end, so a run on the manual clock sees analytics start
/// on the same frame every time instead of whenever the thread pool gets to it.
/// </summary>
internal sealed class WorkerWait : IFrameService
{
    private static readonly TimeSpan Longest = TimeSpan.FromSeconds(10);

    private readonly Task _work;
    private readonly EngineRuntime _runtime;

    private WorkerWait(Task work, EngineRuntime runtime)
    {
        _work = work;
        _runtime = runtime;
    }

    public static void Attach(Task work)
    {
        if (EngineRuntime.Current is { } runtime && !work.IsCompleted)
        {
            runtime.AddService(new WorkerWait(work, runtime));
        }
    }

    public bool HasPendingWork => !_work.IsCompleted;

    public void OnFrame(in FrameInfo frame)
    {
        if (_runtime.IsHeadless && !_work.IsCompleted)
        {
            // A failure is the work's own to report; here it only ends the wait.
            ((IAsyncResult)_work).AsyncWaitHandle.WaitOne(Longest);
        }
        if (_work.IsCompleted)
        {
            _runtime.RemoveService(this);
        }
    }
}
