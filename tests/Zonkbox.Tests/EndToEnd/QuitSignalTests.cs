using Zonkbox.Core.Persistence.Nrbf;

namespace Zonkbox.Tests.EndToEnd;

/// <summary>Logout, shutdown, Ctrl+C and kill end a run the way closing the window does: the quit save runs.</summary>
public sealed class QuitSignalTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zonkbox-signal-" + Guid.NewGuid().ToString("N"));

    public QuitSignalTests() => Directory.CreateDirectory(_folder);

    private string Data => Path.Combine(_folder, "data");

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // a leftover temp folder is harmless
        }
    }

    private static bool IgnoredHere(int signal)
    {
        string? line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line != null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }

    [SkippableTheory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    [InlineData(1, "SIGHUP")]
    public void ASignalAfterAFavouriteIsMarkedQuitsThroughTheQuitSaveAndKeepsIt(int signal, string name)
    {
        // A suite started in the background (a shell job, nohup) passes ignored signals on to the app,
        // which then never sees them: nothing to test there.
        Skip.If(IgnoredHere(signal), $"{name} is ignored by this test process, so the app would inherit it ignored");
        string marked = Path.Combine(_folder, "marked.png");
        using AppProcess.Running run = AppProcess.Start(Data, "mark-and-stay",
        [
            "waitfor \"Airhorn\" 60",
            "click \"Airhorn\"",
            "waitfor \"#Sound 1\"",
            "click \"#Sound 1\"",
            "waitfor \"#loveButton\"",
            "wait 0.5",
            "click \"#loveButton\"",
            "wait 0.5",
            $"screenshot \"{marked}\"",
            // Stays in the play panel until the signal comes; nothing has saved the favourite yet.
            "wait 100000000",
        ]);
        Assert.True(AppProcess.WaitForFile(marked), "the run did not reach the favourite\n" + run.Output);

        run.Signal(signal);
        AppProcess.Result result = run.WaitForExit();

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Output}");
        Assert.Contains($"Quit requested ({name})", result.Output);
        Assert.Single(result.Output.Split('\n'), l => l.Contains("Saved player file (", StringComparison.Ordinal));
        var record = RecordDecoder.DecodeUserData(File.ReadAllBytes(Path.Combine(Data, "player.quorrel"))).Value;
        Assert.NotNull(record);
        Assert.Equal([2], record._loveDictionary[1]);
    }
}
