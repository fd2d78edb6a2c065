/*
 * Takes the lock on a data folder in the test process, calls Program.Run on the same folder and
 * compares the exit code, the printed message and the folder's contents. A start made by a
 * notification must also pass its options through InstanceChannel to the listener that the test
 * opened. The other test gives Program.Run a folder that cannot be made and expects a normal run
 * in memory.
 */
using Engine.Logging;
using Engine.Platform;

namespace Zonkbox.Tests.Core;

/// <summary>A start on a data folder another run holds stops at once, without touching the folder.</summary>
public sealed class SingleInstanceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has its own folder.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "zonkbox-single-" + Guid.NewGuid().ToString("N")[..12]);

    /// <summary>
    /// Directory.Delete throws when the folder is missing, so each test must have made it by the
    /// time it ends.
    /// </summary>
    public void Dispose() => Directory.Delete(_data, recursive: true);

    public static TheoryData<string[], int, string> Starts() => new()
    {
        // the start's options besides --data-dir, its exit code, a part of what it prints
        { ["--headless"], SingleInstance.AlreadyRunning, "Zonkbox is already running on " },
        { ["--headless", "--frames", "1"], SingleInstance.AlreadyRunning, "its window is brought to the front" },
        { ["--catalog"], SingleInstance.AlreadyRunning, "close it first" },
        { ["--export-sounds", "wavs"], SingleInstance.AlreadyRunning, "close it first" },
        // A notification handed over has reached the app it was for.
        { ["--opened-by-notification", "daily"], 0, "its window is brought to the front" },
        { ["--version"], 0, "" },
        { ["--help"], 0, "" },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void AStartOnAHeldFolderIsRefusedWithoutTouchingItsFiles(string[] options, int exitCode, string message)
    {
        Assert.Equal(InstanceLockStatus.Acquired, InstanceLock.TryAcquire(_data, out InstanceLock? held, out _));
        var handedOver = new List<IReadOnlyList<string>>();
        using var arrived = new ManualResetEventSlim();
        // The listener is declared last and so closes before the lock is released. Its callback
        // adds the arguments before it sets the event, so whoever wakes finds them in the list.
        using (held)
        using (InstanceChannel.Listen(_data, a => { lock (handedOver) handedOver.Add(a); arrived.Set(); }))
        {
            File.WriteAllBytes(Path.Combine(_data, "player.quorrel"), [1, 2, 3]);
            // Taken while the lock and the listener are already open, so any files of theirs
            // appear in both listings.
            string[] before = Listing();
            var error = new StringWriter();

            int code = Program.Run([.. options, "--data-dir", _data], new StringWriter(), error);

            Assert.Equal(exitCode, code);
            Assert.Contains(message, error.ToString());
            Assert.Equal(before, Listing());
            Assert.Equal([1, 2, 3], File.ReadAllBytes(Path.Combine(_data, "player.quorrel")));
            if (options[0] == "--opened-by-notification")
            {
                // The wait allows for a hand-over that arrives only after Run has returned.
                Assert.True(arrived.Wait(TimeSpan.FromMinutes(1)));
                lock (handedOver)
                {
                    // Only the notification options are handed over; --data-dir is left out.
                    Assert.Equal(["--opened-by-notification", "daily"], handedOver.Single());
                }
            }
        }
    }

    [Fact]
    public void AFolderThatCannotBeWrittenRunsInMemoryWithoutALockAndWithOneMessage()
    {
        // A folder below a file can never be made, whoever runs the test.
        Directory.CreateDirectory(_data);
        string blocker = Path.Combine(_data, "a-file");
        File.WriteAllText(blocker, "");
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
            var error = new StringWriter();

            int code = Program.Run(["--headless", "--frames", "5", "--data-dir", Path.Combine(blocker, "data")], new StringWriter(), error);

            Assert.Equal(0, code);
            // The message about the folder goes to the log, not to the error writer.
            Assert.Empty(error.ToString());
            lock (lines)
            {
                Assert.Single(lines, l => l.Contains("cannot be written", StringComparison.Ordinal) && l.Contains("in memory", StringComparison.Ordinal));
                // This matches "lock" anywhere in a line, paths included. The obstacle is
                // therefore called "a-file": a name such as "blocker" would fail the check if a
                // message quoted the path.
                Assert.DoesNotContain(lines, l => l.Contains("lock", StringComparison.OrdinalIgnoreCase));
            }
        }
        finally
        {
            Log.MessageLogged -= OnLog;
        }
    }

    /// <summary>
    /// Gives one line per entry with its relative path and length, such as "player.quorrel 3", and
    /// -1 for a folder. Sorting is needed because the file system promises no order.
    /// </summary>
    private string[] Listing() =>
        Directory.GetFileSystemEntries(_data, "*", SearchOption.AllDirectories)
            .Select(p => $"{Path.GetRelativePath(_data, p)} {(File.Exists(p) ? new FileInfo(p).Length : -1)}")
            .Order(StringComparer.Ordinal).ToArray();
}
