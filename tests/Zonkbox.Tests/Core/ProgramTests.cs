/*
 * Calls Program.Main inside the test process and checks the exit code: 2 for a bad --ads option, 0
 * for a full scripted run. The scripted run also watches the static Log.MessageLogged event, so
 * its handler has to be removed in the finally block or it would go on collecting other tests'
 * messages.
 */
using Engine.Logging;

namespace Zonkbox.Tests.Core;

public class ProgramTests
{
    [Theory]
    [InlineData("maybe")]
    [InlineData(null)]
    public void ABadAdsOptionStopsBeforeAnythingStarts(string? value)
    {
        // Null stands for a missing value: --ads is then the last argument.
        string[] args = value == null ? ["--headless", "--ads"] : ["--headless", "--ads", value];
        Assert.Equal(2, Program.Main(args));
    }

    [Fact]
    public void AScriptedRunWithAdsOnReachesTheMainSceneSavesAndAsksForTheAppOpenAdOnResume()
    {
        string dir = Path.Combine(Path.GetTempPath(), "zonkbox-program-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string script = Path.Combine(dir, "startup.script");
        File.WriteAllLines(script,
        [
            "expect \"Prank sounds & fake calls\"",
            "waitfor \"#MainCanvas\" 20",
            "expectnot \"Loading…\"",
            "background",
            "foreground",
            "quit",
        ]);
        var lines = new List<string>();
        void OnLog(LogLevel level, string message)
        {
            lock (lines)
            {
                lines.Add(message);
            }
        }
        Log.WriteToStderr = false;
        Log.MessageLogged += OnLog;
        try
        {
            int code = Program.Main(["--headless", "--ads", "on", "--data-dir", Path.Combine(dir, "data"), "--script", script]);

            Assert.Equal(0, code);
            // The data folder is new, and a first launch does not ask during startup, so the one
            // request comes from the background and foreground steps.
            Assert.Single(lines, "ShowOAA");
            Assert.True(File.Exists(Path.Combine(dir, "data", "player.quorrel")));
        }
        finally
        {
            Log.MessageLogged -= OnLog;
            Directory.Delete(dir, recursive: true);
        }
    }
}
