/*
 * Runs automation scripts against the gallery through the application's own entry point, and
 * checks the exit code, the logged errors and the files left behind. Run does the work for the
 * end-to-end tests: it writes the script to a fresh directory, collects errors while the
 * application runs and hands both results back. Syntax errors are tested on the parser alone,
 * without starting the application.
 */
using Engine.Automation;
using Engine.Launch;
using Engine.Logging;

namespace Engine.Tests.UI;

[Collection("Engine")]
public class ScriptTests
{
    /// <summary>
    /// Returns the exit code with all error-level messages logged during the run. The file name
    /// run.script matters, because error messages quote it.
    /// </summary>
    private static (int Code, List<string> Errors) Run(string dir, string script, params string[] extra)
    {
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "run.script");
        File.WriteAllText(file, script.Replace("$DIR", dir));
        var errors = new List<string>();
        void OnLog(LogLevel level, string m)
        {
            if (level == LogLevel.Error)
            {
                // The lock keeps the list intact if errors are logged from more than one thread.
                lock (errors)
                {
                    errors.Add(m);
                }
            }
        }
        Log.WriteToStderr = false;
        Log.MessageLogged += OnLog;
        try
        {
            // The data directory lies inside the test's own directory, so runs share no saved
            // state and one delete removes everything.
            string[] args = ["--headless", "--data-dir", Path.Combine(dir, "data"), "--script", file, .. extra];
            int code = EngineApp.Run(args, "gallery");
            return (code, errors);
        }
        finally
        {
            // The event is static, so a handler left attached would go on collecting messages from
            // later tests.
            Log.MessageLogged -= OnLog;
        }
    }

    /// <summary>
    /// Only makes up a unique path; Run creates the directory.
    /// </summary>
    private static string NewDir() => Path.Combine(Path.GetTempPath(), "zonkbox-script-" + Guid.NewGuid().ToString("N"));

    private static void Remove(string dir)
    {
        try
        {
            // Cleaning up is best effort: an IOException, such as a file still in use or a
            // directory that is missing, must not fail the test.
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void AScriptDrivesTheGalleryThroughRealInput()
    {
        string dir = NewDir();
        try
        {
            AssertRun(dir);
        }
        finally
        {
            Remove(dir);
        }
    }

    private static void AssertRun(string dir)
    {
        // The last click names something that doesn't exist, so it would fail the run if quit let
        // the script go on. The wait after the drag gives the list time to glide before the tile
        // is looked for.
        var (code, errors) = Run(dir, """
            waitfor "Widget gallery" 2
            click "Play tone"
            expect "Tone playing"
            press "#loopToggle"
            release "#loopToggle"
            waitfor "Loop on"
            click "#nameInput"
            type "Zoë 有趣"
            key Enter
            expect "Hello, Zoë 有趣"
            expectnot "Hello, nobody"
            drag "#tileList" 0 -600
            wait 1.5
            expect "#Tile 17"
            background
            foreground
            screenshot "$DIR/shot.png"
            quit
            click "never reached"
            """);
        Assert.Empty(errors);
        Assert.Equal(0, code);
        byte[] png = File.ReadAllBytes(Path.Combine(dir, "shot.png"));
        // The first four bytes of the PNG signature show that an image was written and not just an
        // empty file.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
    }

    [Fact]
    public void AMissingTargetFailsWithTheLineAndWhatWasNotFound()
    {
        string dir = NewDir();
        var (code, errors) = Run(dir, """
            # the gallery has no such button
            wait 0.1
            click "Launch rocket"
            """);
        // Removed before the assertions, so a failing one leaves nothing behind.
        Remove(dir);
        Assert.Equal(1, code);
        string message = Assert.Single(errors);
        Assert.Contains("run.script:3", message);
        Assert.Contains("\"Launch rocket\"", message);
        Assert.Contains("no visible label shows", message);
        Assert.Contains("\"Play tone\"", message); // what is there instead
    }

    [Theory]
    [InlineData("clack \"x\"", "run:1: unknown command \"clack\"")]
    [InlineData("wait", "run:1: wait takes 1 argument")]
    [InlineData("wait soon", "run:1: \"soon\" is not a non-negative number")]
    [InlineData("click Play", "run:1: put the text in double quotes")]
    [InlineData("\n\nclick \"Play", "run:3: a quoted text is not closed")]
    [InlineData("key Hyper", "run:1: unknown key \"Hyper\"")]
    [InlineData("drag \"#x\" 10", "run:1: drag takes 3 arguments")]
    public void BadLinesAreRefusedBeforeAnythingRuns(string script, string expected)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse(script, "run"));
        Assert.StartsWith(expected, e.Message);
    }
}
