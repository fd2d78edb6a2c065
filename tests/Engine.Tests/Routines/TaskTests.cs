/*
 * Tests how tasks fit into the engine: delays that run on its clock, awaits that return to the
 * main thread, and failures of tasks nobody awaits. Delays complete only as the host runs frames,
 * whereas pool work takes real time and needs the host to keep stepping until it is done.
 */
using Engine.Core;
using Engine.Routines;
using Engine.Timing;
using Zonkbox.TestSupport;

namespace Engine.Tests.Routines;

[Collection("Engine")]
public class TaskTests
{
    [Fact]
    public void DelaysFollowTheEngineClockAndHonourCancellation()
    {
        using var t = new HeadlessHarness();
        t.Host.Start();
        Task frame = EngineTasks.Delay(0.5f);
        Task real = EngineTasks.DelayRealtime(0.25f);
        using var cts = new CancellationTokenSource();
        Task cancelled = EngineTasks.Delay(10f, cts.Token);
        // The realtime delay of 0.25 s is bracketed by 0.24 s and 0.26 s of run time; the last run
        // brings the total to 0.56 s, past the 0.5 s delay.
        t.Host.RunFor(0.24);
        Assert.False(real.IsCompleted);
        t.Host.RunFor(0.02);
        Assert.True(real.IsCompletedSuccessfully);
        Assert.False(frame.IsCompleted);
        cts.Cancel();
        t.Host.RunFor(0.3);
        Assert.True(frame.IsCompletedSuccessfully);
        Assert.True(cancelled.IsCanceled);
    }

    private sealed class Awaiter : Component
    {
        public readonly List<string> Log = new();

        /// <summary>
        /// Logs the frame and thread after each kind of await. The last one hops to the main thread
        /// inside pool work, and the outer await must still resume on the main thread.
        /// </summary>
        public async Task Flow()
        {
            Log.Add($"start {Time.frameCount}");
            await EngineTasks.Delay(0.1f);
            Log.Add($"after delay {Time.frameCount} main={MainThread.IsCurrent}");
            await Task.Run(() => Thread.Sleep(1));
            Log.Add($"after pool work main={MainThread.IsCurrent}");
            await Task.Run(async () => await MainThread.Switch());
            Log.Add($"after hop main={MainThread.IsCurrent}");
        }
    }

    [Fact]
    public void AwaitsInComponentCodeComeBackToTheMainThreadInTheFrameLoop()
    {
        using var t = new HeadlessHarness();
        t.Host.Start();
        var a = new GameObject("a").AddComponent<Awaiter>();
        Task flow = null!;
        // Posting the call makes the flow start inside the first frame, hence "start 1". At 1/144
        // s a frame, 0.1 s is 14.4 frames, so the delay ends after 15 of them, at frame 16.
        MainThread.Post(() => flow = a.Flow());
        Assert.True(t.Host.RunUntilWithBackgroundWork(() => flow is { IsCompleted: true }, TimeSpan.FromSeconds(10)));
        Assert.Equal(["start 1", "after delay 16 main=True", "after pool work main=True", "after hop main=True"], a.Log);
    }

    [Fact]
    public void ForgottenTaskFailuresAreLogged()
    {
        using var t = new HeadlessHarness();
        t.Host.Start();
        Task.FromException(new InvalidOperationException("lost")).Forget("ad reload");
        // Cancellation is not a failure, so it must leave no error in the log.
        Task.FromCanceled(new CancellationToken(true)).Forget("cancelled");
        Assert.Contains(t.Errors, e => e.Contains("ad reload") && e.Contains("lost"));
        Assert.DoesNotContain(t.Errors, e => e.Contains("cancelled"));
    }
}
