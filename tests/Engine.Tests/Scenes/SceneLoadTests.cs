/*
 * Tests scene loading: a scene is registered with a build function and optional preload jobs, then
 * LoadAsync returns an operation that reports progress until the scene is activated. Preloading
 * accounts for the first 0.9 of the progress and activation for the rest. Loads move on only as
 * the host steps. The tests also check that unknown scenes, failing jobs and failing builds are
 * logged without halting the run.
 */
using System.Collections;
using Engine.Core;
using Engine.Routines;
using Engine.Scenes;
using Zonkbox.TestSupport;

namespace Engine.Tests.Scenes;

[Collection("Engine")]
public class SceneLoadTests
{
    private sealed class Host : Component;

    [Fact]
    public void HeldBackActivationStopsAtNinetyPercentAndIsDoneOnlyAfterActivation()
    {
        using var t = new HeadlessHarness();
        // Lets background work take real time, so the preload job can be caught half-way instead
        // of being finished within a step.
        t.Host.BackgroundWorkTakesNoTime = false;
        // The job waits on this gate, which keeps the load at its half-way report until the test
        // opens it. The second source tells the test that the report has been made.
        var gate = new TaskCompletionSource();
        var reported = new TaskCompletionSource();
        SceneLoader.Register("Splash", () => new GameObject("splash").AddComponent<Host>());
        SceneLoader.Register("Main", () => new GameObject("main"), async (progress, ct) =>
        {
            progress.Report(0.5f);
            reported.SetResult();
            await gate.Task;
        });
        t.Host.Start("Splash");
        var host = GameObject.Find("splash")!.GetComponent<Host>()!;
        SceneLoadOperation op = null!;
        var seen = new List<string>();
        host.StartRoutine(Startup());
        IEnumerator Startup()
        {
            op = SceneLoader.LoadAsync("Main");
            // Set straight after the load is requested and before any yield, so the scene cannot
            // activate in between.
            op.allowSceneActivation = false;
            while (!op.isDone)
            {
                seen.Add(op.progress.ToString("0.00"));
                yield return null;
            }
        }
        Assert.True(SpinWait.SpinUntil(() => reported.Task.IsCompleted, 5000));
        t.Host.Step(2);
        // The job reported 0.5, and preloading fills 0.9 of the bar, so 0.5 × 0.9 = 0.45.
        Assert.Equal(0.45f, op.progress, 3);
        gate.SetResult();
        Assert.True(t.Host.RunUntilWithBackgroundWork(() => op.progress >= 0.9f, TimeSpan.FromSeconds(10)));
        // Ten more frames show that the operation really waits at 0.9 with the old scene still
        // active, and is not merely slow.
        t.Host.Step(10);
        Assert.False(op.isDone);
        Assert.Equal(0.9f, op.progress);
        Assert.Equal("Splash", SceneLoader.activeScene.name);
        op.allowSceneActivation = true;
        t.Host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("Main", SceneLoader.activeScene.name);
        Assert.NotNull(GameObject.Find("main"));
        Assert.Equal("0.00", seen[0]);
    }

    [Fact]
    public void UnknownSceneIsLoggedAndChangesNothingWhileReloadRebuilds()
    {
        using var t = new HeadlessHarness();
        int builds = 0;
        SceneLoader.Register("Main", () =>
        {
            builds++;
            new GameObject("main");
        });
        t.Host.Start("Main");
        // An unknown name still returns an operation, one that ends as both done and failed, so
        // code waiting on isDone does not hang.
        SceneLoadOperation bad = SceneLoader.LoadAsync("NoSuchScene");
        t.Host.Step();
        Assert.True(bad.isDone && bad.failed);
        Assert.Contains(t.Errors, e => e.Contains("\"NoSuchScene\" is not registered"));
        Assert.Equal("Main", SceneLoader.activeScene.name);
        GameObject before = GameObject.Find("main")!;
        SceneLoader.Reload();
        t.Host.Step();
        // One build came from Start and the second from Reload; the failed load added none. The
        // old object is destroyed and a new one of the same name takes its place.
        Assert.Equal(2, builds);
        Assert.True(before.isDestroyed);
        Assert.NotSame(before, GameObject.Find("main"));
    }

    /// <summary>
    /// Both stages fail here: the preload job throws at once, and the build throws after making one
    /// object. The load still completes and the object made before the exception stays in the
    /// scene.
    /// </summary>
    [Fact]
    public void FailingPreloadJobAndBuildAreLoggedAndTheSceneStillLoads()
    {
        using var t = new HeadlessHarness();
        SceneLoader.Register("Main", () =>
        {
            new GameObject("first");
            throw new InvalidOperationException("designer mistake");
        }, (_, _) => throw new IOException("missing sound"));
        t.Host.Start();
        SceneLoadOperation op = SceneLoader.LoadAsync("Main");
        t.Host.Step(2);
        Assert.True(op.isDone);
        Assert.NotNull(GameObject.Find("first"));
        Assert.Contains(t.Errors, e => e.Contains("Preload job 1") && e.Contains("missing sound"));
        Assert.Contains(t.Errors, e => e.Contains("failed part-way") && e.Contains("designer mistake"));
    }
}
