using System.CommandLine;
using Engine.Logging;
using Engine.Platform;
using Engine.Routines;
using Zonkbox.Core;

namespace Zonkbox;

/// <summary>
/// One run of the app per data folder, so two runs never write over each other's sessions. The lock
/// is taken before anything reads the folder; a second start on the same folder says so, asks the
/// running one to come to the front (handing over its notification), and stops without touching
/// the folder's files. A folder that cannot be written holds no lock: that run keeps everything in
/// memory, as the engine reports when it starts.
/// </summary>
public sealed class SingleInstance : IDisposable
{
    /// <summary>The exit code of a start refused because another run holds the folder.</summary>
    public const int AlreadyRunning = 3;

    private readonly InstanceLock? _lock;
    private readonly string _folder;
    private readonly string? _problem;
    private InstanceChannel? _channel;

    private SingleInstance(string folder, InstanceLock? held, string? problem)
    {
        _folder = folder;
        _lock = held;
        _problem = problem;
    }

    public bool Holds => _lock != null;

    /// <summary>
    /// Claims <paramref name="folder"/> for this process. Null: go on (holding the folder, or without a
    /// lock on a folder that cannot be used). Otherwise the exit code to stop with: another run holds it.
    /// </summary>
    /// <param name="handOver">What to hand the running instance (--opened-by-notification ID), or null
    /// for a tool that only has to stop.</param>
    public static int? Claim(string folder, IReadOnlyList<string>? handOver, TextWriter error, out SingleInstance? claimed)
    {
        ArgumentNullException.ThrowIfNull(error);
        claimed = null;
        switch (InstanceLock.TryAcquire(folder, out InstanceLock? held, out string? problem))
        {
            case InstanceLockStatus.Acquired:
                claimed = new SingleInstance(folder, held, null);
                return null;
            case InstanceLockStatus.Unavailable:
                claimed = new SingleInstance(folder, null, problem);
                return null;
        }
        if (handOver == null)
        {
            error.WriteLine($"{AppIdentity.Title} is already running on {folder}; close it first.");
            return AlreadyRunning;
        }
        bool answered = InstanceChannel.Send(folder, handOver);
        error.WriteLine(answered
            ? $"{AppIdentity.Title} is already running on {folder}; its window is brought to the front."
            : $"{AppIdentity.Title} is already running on {folder}.");
        // A notification handed over has reached the app it was meant for: that start did its job.
        return answered && handOver.Count > 0 ? 0 : AlreadyRunning;
    }

    /// <summary>Once the engine runs: listens for later starts on the folder (main thread).</summary>
    public void Listen()
    {
        if (_lock == null)
        {
            // An unwritable folder has had the engine's one message; anything else is worth one of ours.
            if (App.IsDataPathWritable)
            {
                Log.Warning($"This run holds no lock on {_folder} ({_problem}); a second start there is not stopped");
            }
            return;
        }
        _channel ??= InstanceChannel.Listen(_folder, OnSecondStart);
    }

    /// <summary>The listener's thread: the request is carried out on the main thread.</summary>
    private static void OnSecondStart(IReadOnlyList<string> arguments)
    {
        var commandLine = new AppCommandLine();
        ParseResult parsed = commandLine.Parse(arguments);
        string? notification = parsed.Errors.Count == 0 ? parsed.GetValue(commandLine.OpenedByNotification) : null;
        try
        {
            MainThread.Post(() =>
            {
                Log.Info(notification == null
                    ? "A second start asked for this window"
                    : $"A second start asked for this window (notification {notification})");
                App.BringToFront();
                AppActivation.Raise(notification);
            });
        }
        catch (InvalidOperationException)
        {
            // The run is ending; nothing left to bring to the front.
        }
    }

    public void Dispose()
    {
        _channel?.Dispose();
        _lock?.Dispose();
    }
}
