using Engine.Hosting;
using Engine.Logging;

namespace Engine.Routines;

/// <summary>Task-style waits driven by the engine clock (so the headless host controls them), and fire-and-forget.</summary>
public static class EngineTasks
{
    private static FrameTimers T => EngineRuntime.RequireCurrent().Timers;

    /// <summary>Completes on the first frame after this many seconds of scaled frame time (cancelled by the token).</summary>
    public static Task Delay(float seconds, CancellationToken cancellation = default) =>
        T.Add(seconds, realtime: false, frames: 1, cancellation);

    /// <summary>Completes on the first frame after this many seconds of real time (virtual on the headless host).</summary>
    public static Task DelayRealtime(float seconds, CancellationToken cancellation = default) =>
        T.Add(seconds, realtime: true, frames: 1, cancellation);

    /// <summary>Completes on a following frame.</summary>
    public static Task NextFrame(CancellationToken cancellation = default) =>
        T.Add(0, realtime: false, frames: 1, cancellation);

    /// <summary>Lets a task run on without awaiting it; a failure is logged (cancellation is not a failure).</summary>
    public static void Forget(this Task task, string? what = null)
    {
        if (task.IsCompleted)
        {
            Report(task, what);
            return;
        }
        task.ContinueWith(static (t, w) => Report(t, (string?)w), what, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void Report(Task t, string? what)
    {
        if (t.IsFaulted)
        {
            Log.Error($"Unobserved failure in {what ?? "background task"}", t.Exception!.GetBaseException());
        }
    }
}
