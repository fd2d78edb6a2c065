/*
 * Runs a SplashCanvasController alone on a headless host and checks how its bar follows
 * maxProgress. The constructor starts a scene that holds only the controller, then runs
 * StartLoading as a routine on a separate Runner object. Each test sets a ceiling and lets virtual
 * time pass through RunFor.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Scenes;
using Zonkbox.Shell;

namespace Zonkbox.Tests.Core;

public class SplashBarTests : IDisposable
{
    /// <summary>
    /// The bar gains 0.05 in a frame of this length, so the expected values below depend on it.
    /// </summary>
    private const double Frame = 0.01;
    private readonly HeadlessHost _host;
    private readonly SplashCanvasController _splash;

    public SplashBarTests()
    {
        Log.WriteToStderr = false;
        _host = new HeadlessHost(new EngineOptions { DataDir = Path.Combine(Path.GetTempPath(), "zonkbox-splash-" + Guid.NewGuid().ToString("N")) });
        // A readonly field cannot be assigned inside a lambda, so the scene factory fills this
        // local while Start loads the scene.
        SplashCanvasController? splash = null;
        SceneLoader.Register("Bar", () => splash = new GameObject("SplashCanvas").AddComponent<SplashCanvasController>());
        _host.Start("Bar");
        _splash = splash!;
        new GameObject("runner").AddComponent<Runner>().StartRoutine(_splash.StartLoading());
    }

    public void Dispose()
    {
        string dir = Engine.Platform.App.DataPath;
        _host.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    private void RunFor(double seconds) => _host.RunFor(seconds, Frame);

    /// <summary>
    /// One second is 100 frames, while an empty bar needs about 20 to fill, so each ceiling is
    /// reached before the next is set. Lowering it from 0.8 to 0.6 does not pull the bar back, and
    /// 1.5 stops at 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f }, 0f, false)]
    [InlineData(new[] { 0.6f }, 0.6f, false)]
    [InlineData(new[] { 0.6f, 0.8f }, 0.8f, false)]
    [InlineData(new[] { 0.8f, 0.6f }, 0.8f, false)]
    [InlineData(new[] { 0.99f }, 0.99f, false)]
    [InlineData(new[] { 0.6f, 0.8f, 1f }, 1f, true)]
    [InlineData(new[] { 1.5f }, 1f, true)]
    public void TheBarRunsUpToItsCeilingAndIsDoneOnlyWhenFull(float[] ceilings, float fill, bool done)
    {
        foreach (float ceiling in ceilings)
        {
            _splash.maxProgress = ceiling;
            RunFor(1);
        }

        Assert.Equal(fill, _splash.currentProgress, 5);
        Assert.Equal(fill, _splash.ShownFill, 5);
        Assert.Equal(done, _splash.isCanvasLoadDone);
    }

    [Fact]
    public void ARaisedCeilingMovesTheBarOnAtTheSameSpeedAndDoneFollowsTheFrameAfterFull()
    {
        _splash.SetMaxProgress(0.6f);
        RunFor(1);
        _splash.SetMaxProgress(0.8f);
        RunFor(2 * Frame);
        Assert.Equal(0.7f, _splash.currentProgress, 4);

        _splash.SetMaxProgress(1f);
        RunFor(0.05);
        // Five frames at 0.05 each take the bar from 0.7 to 0.95.
        Assert.Equal(0.95f, _splash.currentProgress, 4);
        RunFor(Frame);
        // The bar is full in this frame, but the flag is set only in the next one.
        Assert.Equal((1f, false), (_splash.currentProgress, _splash.isCanvasLoadDone));
        RunFor(Frame);
        Assert.True(_splash.isCanvasLoadDone);
    }

    private sealed class Runner : Component;
}
