/*
 * Feeds each row of Ways through one test on a started headless host. The counter component gets a
 * frame before the row's action asks to quit; further frames and two direct SendQuitting calls
 * then try to provoke a second callback. Log, counter and exit code are compared last.
 */
using Engine.Core;
using Engine.Platform;
using Engine.Scenes;
using Zonkbox.TestSupport;

namespace Engine.Tests.Hosting;

/// <summary>Every way a run ends takes one path: one log line with the reason, quitting once, the exit code kept.</summary>
public class QuitPathTests
{
    private sealed class QuitCounter : Component
    {
        public int Quits;

        protected override void OnApplicationQuit() => Quits++;
    }

    /// <summary>
    /// The first row asks twice, so a repeated request must neither log nor send quitting again.
    /// </summary>
    public static TheoryData<string, Action<HeadlessHarness>, int> Ways() => new()
    {
        // the way, what asks, the exit code afterwards
        { "the app asked", _ => { App.Quit(); App.Quit(); }, 0 },
        { "the app asked", _ => App.Quit(3), 3 },
        { "SIGTERM", h => h.Host.Runtime.RequestQuit("SIGTERM"), 0 },
        { "the host was told to quit", h => h.Host.Quit(), 0 },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void EveryWayToQuitLogsItsReasonOnceAndSendsQuittingOnce(string reason, Action<HeadlessHarness> quit, int exitCode)
    {
        using var t = new HeadlessHarness();
        t.Host.Start();
        var counter = new GameObject("q").AddComponent<QuitCounter>();
        t.Host.Step();

        quit(t);
        t.Host.Step(3);
        t.Host.Runtime.SendQuitting();
        t.Host.Runtime.SendQuitting();

        Assert.True(t.Host.Runtime.QuitRequested);
        // Comparing the whole filtered list catches a duplicate line as well as a wrong reason.
        Assert.Equal([$"Quit requested ({reason})"], t.Lines().Where(l => l.StartsWith("Quit requested", StringComparison.Ordinal)));
        Assert.Equal(1, counter.Quits);
        Assert.Equal(exitCode, t.Host.Runtime.App.ExitCode);
    }
}
