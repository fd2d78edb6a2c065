/*
 * Tests how frame time is turned into fixed steps. Each test starts a headless host, adds a
 * StepCounter and advances frames of a chosen length, and the counter records how often
 * FixedUpdate ran and which delta it saw. Time is static state, so the class joins the "Engine"
 * collection, whose tests xUnit doesn't run in parallel with each other.
 */
using Engine.Core;
using Engine.Timing;
using Zonkbox.TestSupport;

namespace Engine.Tests.Timing;

[Collection("Engine")]
public class FixedStepTests
{
    private sealed class StepCounter : Component
    {
        public int Steps;
        public float SeenDelta;

        protected override void FixedUpdate()
        {
            Steps++;
            SeenDelta = Time.deltaTime;
        }
    }

    [Theory]
    // frame times (ms) -> fixed steps run in each frame, with 20 ms steps
    [InlineData(new[] { 20.0, 20.0, 20.0 }, new[] { 1, 1, 1 })]
    [InlineData(new[] { 10.0, 10.0, 10.0, 10.0 }, new[] { 0, 1, 0, 1 })]
    [InlineData(new[] { 50.0, 5.0, 5.0 }, new[] { 2, 0, 1 })]
    [InlineData(new[] { 6.944444444, 6.944444444, 6.944444444, 6.944444444, 6.944444444, 6.944444444 }, new[] { 0, 0, 1, 0, 0, 1 })]
    // A 2 s stall counts as 1/3 s at most: 16 steps, not 100.
    [InlineData(new[] { 2000.0, 20.0 }, new[] { 16, 1 })]
    public void StepsPerFrameFollowTheAccumulatedFrameTime(double[] frameMs, int[] expected)
    {
        using var t = new HeadlessHarness();
        t.Host.Start();
        var c = new GameObject("c").AddComponent<StepCounter>();
        var seen = new List<int>();
        foreach (double ms in frameMs)
        {
            int before = c.Steps;
            // Time short of a full step carries over: 50 ms runs two steps and leaves 10, the next
            // 5 ms makes 15 and runs none, and another 5 reaches 20 and runs one. After the stall,
            // 333 ms gives 16 steps and leaves about 13, so the following 20 ms runs just one.
            t.Host.Step(1, ms / 1000.0);
            seen.Add(c.Steps - before);
        }
        Assert.Equal(expected, seen);
        // Inside FixedUpdate deltaTime is the fixed step, whatever the length of the frame.
        Assert.Equal(0.02f, c.SeenDelta);
    }

    [Fact]
    public void TimeScaleSlowsFrameTimeAndFixedStepsButNotRealTime()
    {
        using var t = new HeadlessHarness();
        t.Host.Start();
        var c = new GameObject("c").AddComponent<StepCounter>();
        Time.timeScale = 0.5f;
        t.Host.Step(10, 0.02);
        // Ten frames of 20 ms at half speed make 100 ms of game time, which is five steps.
        Assert.Equal(5, c.Steps);
        Assert.Equal(0.1f, Time.time, 4);
        Assert.Equal(0.2f, Time.realtimeSinceStartup, 4);
        Assert.Equal(0.01f, Time.deltaTime, 5);
        Assert.Equal(0.02f, Time.unscaledDeltaTime, 5);
        Assert.Equal(10, Time.frameCount);
    }
}
