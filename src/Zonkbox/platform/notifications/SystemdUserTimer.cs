using System.Diagnostics;
using System.Globalization;
using Engine.Logging;

namespace Zonkbox.Platform;

/// <summary>
/// Plans the wake-up as a transient timer of the user's systemd instance: one unit name, replaced at
/// each plan, running the app with "--notify-due" at the time. The commands get their arguments one
/// by one (no shell); a missing or failing systemd is logged and planning carries on without it.
/// </summary>
public sealed class SystemdUserTimer : INotificationScheduler
{
    public const string UnitName = "zonkbox-reminder";
    private readonly IReadOnlyList<string> _command;
    private readonly object _gate = new();

    /// <param name="command">The program and arguments the timer runs (the app with --notify-due and its data folder).</param>
    public SystemdUserTimer(IReadOnlyList<string> command) => _command = command;

    /// <summary>True when the user has a running systemd instance (its private socket exists).</summary>
    public static bool IsAvailable(Func<string, string?> env)
    {
        string? runtime = env("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && File.Exists(Path.Combine(runtime, "systemd", "private"));
    }

    /// <summary>The command line of systemd-run for a plan at <paramref name="localTime"/>.</summary>
    public IReadOnlyList<string> PlanCommand(DateTime localTime)
    {
        var args = new List<string>
        {
            "systemd-run", "--user", "--unit=" + UnitName, "--collect", "--quiet",
            "--on-calendar=" + localTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
            "--timer-property=AccuracySec=1s", "--",
        };
        args.AddRange(_command);
        return args;
    }

    public bool Plan(DateTime localTime)
    {
        IReadOnlyList<string> plan = PlanCommand(localTime);
        Task.Run(() =>
        {
            lock (_gate)
            {
                Run(["systemctl", "--user", "stop", UnitName + ".timer"], quietFailure: true);
                if (Run(plan, quietFailure: false))
                {
                    Log.Info($"Notifications: user timer {UnitName} planned for {localTime:yyyy-MM-dd HH:mm:ss}");
                }
            }
        });
        return true;
    }

    public void Cancel() => Task.Run(() =>
    {
        lock (_gate)
        {
            Run(["systemctl", "--user", "stop", UnitName + ".timer"], quietFailure: true);
        }
    });

    private static bool Run(IReadOnlyList<string> command, bool quietFailure)
    {
        try
        {
            var start = new ProcessStartInfo(command[0])
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (string a in command.Skip(1))
            {
                start.ArgumentList.Add(a);
            }
            using Process? p = Process.Start(start);
            if (p == null)
            {
                return false;
            }
            Task<string> error = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(5000))
            {
                p.Kill(entireProcessTree: true);
                Log.Warning($"Notifications: {command[0]} did not finish within 5 s");
                return false;
            }
            if (p.ExitCode != 0 && !quietFailure)
            {
                Log.Warning($"Notifications: {command[0]} failed ({p.ExitCode}): {error.Result.Trim()}");
            }
            return p.ExitCode == 0;
        }
        catch (Exception e)
        {
            if (!quietFailure)
            {
                Log.Warning($"Notifications: {command[0]} could not be run: {e.Message}");
            }
            return false;
        }
    }
}
