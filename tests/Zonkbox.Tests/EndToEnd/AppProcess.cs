using System.Diagnostics;
using System.Text;

namespace Zonkbox.Tests.EndToEnd;

/// <summary>
/// Runs the built app as its own process on the headless host (virtual time) with an automation
/// script, on a data folder the caller owns, the way a user's runs follow one another.
/// </summary>
internal static class AppProcess
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    public sealed record Result(int ExitCode, string Output);

    /// <summary>Writes <paramref name="script"/> next to the data folder and runs it; the app's log comes back in the result.
    /// A data folder without a player file first gets a record in which the user has given consent,
    /// unless <paramref name="firstStart"/> asks for a truly first start.</summary>
    public static Result Run(string dataDir, string name, IEnumerable<string> script, string? audioCapture = null, bool firstStart = false)
    {
        if (!firstStart && !File.Exists(Path.Combine(dataDir, "player.quorrel")))
        {
            SeedConsent(dataDir);
        }
        string scriptFile = Path.Combine(Path.GetDirectoryName(dataDir)!, name + ".script");
        File.WriteAllLines(scriptFile, script);
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Zonkbox.dll"));
        foreach (string a in new[] { "--headless", "--ads", "off", "--data-dir", dataDir, "--script", scriptFile })
        {
            start.ArgumentList.Add(a);
        }
        if (audioCapture != null)
        {
            start.ArgumentList.Add("--audio-capture");
            start.ArgumentList.Add(audioCapture);
        }
        start.Environment["SDL_VIDEO_DRIVER"] = "offscreen";
        start.Environment["SDL_AUDIO_DRIVER"] = "dummy";

        using var process = Process.Start(start) ?? throw new InvalidOperationException("the app did not start");
        var output = new StringBuilder();
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(output, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return new Result(-1, $"timed out after {Timeout.TotalSeconds:0} s\n{Text(output)}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, Text(output));
    }

    /// <summary>The dotnet host running the tests (the SDK names it), or the one on the path.</summary>
    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    private static void SeedConsent(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        var log = new Zonkbox.Core.Persistence.DelegatePersistenceLog(_ => { }, _ => { }, _ => { });
        new Zonkbox.Core.Persistence.PlayerFileStore(dataDir, log).Save(new Zonkbox.Core.UserData { _isPrivacy = true });
    }

    private static void Append(StringBuilder output, string? line)
    {
        if (line == null)
        {
            return;
        }
        lock (output)
        {
            output.AppendLine(line);
        }
    }

    private static string Text(StringBuilder output)
    {
        lock (output)
        {
            return output.ToString();
        }
    }
}
