using System.Diagnostics;
using System.Runtime.InteropServices;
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
    /// unless <paramref name="firstStart"/> asks for a truly first start. <paramref name="environment"/> adds variables (a home folder of the test's own).</summary>
    public static Result Run(string dataDir, string name, IEnumerable<string> script, string? audioCapture = null, bool firstStart = false,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        using Running run = Start(dataDir, name, script, audioCapture, firstStart, environment);
        return run.WaitForExit();
    }

    /// <summary>Starts a run of <paramref name="script"/> (seeded like <see cref="Run"/>) and returns while it runs.</summary>
    public static Running Start(string dataDir, string name, IEnumerable<string> script, string? audioCapture = null, bool firstStart = false,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        if (!firstStart && !File.Exists(Path.Combine(dataDir, "player.quorrel")))
        {
            SeedConsent(dataDir);
        }
        string scriptFile = Path.Combine(Path.GetDirectoryName(dataDir)!, name + ".script");
        File.WriteAllLines(scriptFile, script);
        var arguments = new List<string> { "--headless", "--ads", "off", "--data-dir", dataDir, "--script", scriptFile };
        if (audioCapture != null)
        {
            arguments.AddRange(["--audio-capture", audioCapture]);
        }
        return StartWith(arguments, environment);
    }

    /// <summary>Starts the app with exactly these arguments (headless drivers for SDL either way).</summary>
    public static Running StartWith(IEnumerable<string> arguments, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Zonkbox.dll"));
        foreach (string a in arguments)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["SDL_VIDEO_DRIVER"] = "offscreen";
        start.Environment["SDL_AUDIO_DRIVER"] = "dummy";
        foreach ((string key, string value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[key] = value;
        }
        return new Running(Process.Start(start) ?? throw new InvalidOperationException("the app did not start"));
    }

    /// <summary>A run in progress: its output so far, a signal to send, its end.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process _process;
        private readonly StringBuilder _output = new();

        internal Running(Process process)
        {
            _process = process;
            process.OutputDataReceived += (_, e) => Append(_output, e.Data);
            process.ErrorDataReceived += (_, e) => Append(_output, e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public int Id => _process.Id;

        public string Output => Text(_output);

        /// <summary>Sends a POSIX signal (15: SIGTERM, 2: SIGINT, 1: SIGHUP) to the run.</summary>
        public void Signal(int signal)
        {
            if (kill(_process.Id, signal) != 0)
            {
                throw new InvalidOperationException($"signal {signal} could not be sent: errno {Marshal.GetLastPInvokeError()}");
            }
        }

        public Result WaitForExit()
        {
            if (!_process.WaitForExit(Timeout))
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
                return new Result(-1, $"timed out after {Timeout.TotalSeconds:0} s\n{Output}");
            }
            _process.WaitForExit();
            return new Result(_process.ExitCode, Output);
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
            }
            _process.Dispose();
        }

        [DllImport("libc", SetLastError = true)]
        private static extern int kill(int pid, int signal);
    }

    /// <summary>Blocks until <paramref name="file"/> exists (the run wrote it), or the run's time limit passes.</summary>
    public static bool WaitForFile(string file)
    {
        using var appeared = new ManualResetEventSlim();
        using var watcher = new FileSystemWatcher(Path.GetDirectoryName(file)!, Path.GetFileName(file));
        watcher.Created += (_, _) => appeared.Set();
        watcher.Renamed += (_, _) => appeared.Set();
        watcher.EnableRaisingEvents = true;
        return File.Exists(file) || appeared.Wait(Timeout) || File.Exists(file);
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
