using System.Diagnostics;
using Xunit;

namespace Zonkbox.TestSupport;

/// <summary>
/// Named pipes planted where the app expects a file. Opening one for reading waits for a writer, so
/// code that opens it blindly never returns: <see cref="Run{T}"/> gives such code a generous while,
/// then plays the writer itself to set the stuck thread free and fails the test.
/// </summary>
public static class Fifo
{
    public static void Make(string path)
    {
        using var process = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"mkfifo {path} failed");
    }

    /// <summary>Runs <paramref name="work"/>, which must not open any of the <paramref name="fifos"/>.</summary>
    public static T Run<T>(Func<T> work, params string[] fifos)
    {
        var task = Task.Run(work);
        if (task.Wait(TimeSpan.FromSeconds(30))) return task.Result;
        foreach (string fifo in fifos)
        {
            using var writer = new FileStream(fifo, FileMode.Open, FileAccess.Write);
        }
        task.Wait(TimeSpan.FromSeconds(30));
        Assert.Fail("the code opened a named pipe and waited on it: " + string.Join(", ", fifos));
        return default!;
    }

    public static void Run(Action work, params string[] fifos) => Run(() =>
    {
        work();
        return 0;
    }, fifos);
}
