/*
 * Starts the app twice on one data folder and checks that the later start exits with code 3 and
 * leaves the saved record byte for byte alone. The first run is held open by its last, very long
 * wait, so the second meets a live owner. Only afterwards is the first ended by a signal and its
 * record decoded.
 */
using Zonkbox.Core.Persistence.Nrbf;

namespace Zonkbox.Tests.EndToEnd;

/// <summary>Two starts on one data folder: the second is refused and the first's session is whole.</summary>
public sealed class SecondInstanceTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zonkbox-second-" + Guid.NewGuid().ToString("N")[..12]);

    public SecondInstanceTests() => Directory.CreateDirectory(_folder);

    private string Data => Path.Combine(_folder, "data");

    /// <summary>
    /// The using on the first run disposes it as the test method ends, before xUnit calls this.
    /// </summary>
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

    [Fact]
    public void ASecondStartOnTheSameFolderExitsWithThreeAndTheFirstKeepsItsRecord()
    {
        string marked = Path.Combine(_folder, "marked.png");
        using AppProcess.Running first = AppProcess.Start(Data, "first",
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
            "wait 100000000",
        ]);
        Assert.True(AppProcess.WaitForFile(marked), "the first run did not reach the favourite\n" + first.Output);
        // ReadAllBytes throws if there is no record yet, so the first run must have written one by
        // now.
        byte[] before = File.ReadAllBytes(Path.Combine(Data, "player.quorrel"));

        // Were this start let in, its script would reach quit and end with another code than 3.
        AppProcess.Result second = AppProcess.Run(Data, "second", ["waitfor \"Airhorn\" 60", "quit"]);

        Assert.True(second.ExitCode == 3, $"exit code {second.ExitCode}\n{second.Output}");
        Assert.Contains("Zonkbox is already running on " + Data, second.Output);
        Assert.DoesNotContain("Saved player file", second.Output);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(Data, "player.quorrel")));

        first.Signal(15);
        AppProcess.Result ended = first.WaitForExit();
        Assert.True(ended.ExitCode == 0, $"exit code {ended.ExitCode}\n{ended.Output}");
        // The first run logs this while the second starts, but it is read from the output
        // collected at its exit.
        Assert.Contains("A second start asked for this window", ended.Output);
        var record = RecordDecoder.DecodeUserData(File.ReadAllBytes(Path.Combine(Data, "player.quorrel"))).Value;
        Assert.NotNull(record);
        Assert.Equal([2], record._loveDictionary[1]);
    }
}
