using System.Runtime.InteropServices;
using Engine.Hosting;
using Engine.Logging;

namespace Engine.Launch;

/// <summary>
/// While a run lasts, SIGTERM, SIGINT and SIGHUP (shutdown, logout, Ctrl+C, kill) end it the way
/// closing the window does: the default termination is cancelled and a quit is requested on the main
/// loop, so the quit save point runs. A second signal after that one terminates at once, for a run
/// that no longer answers.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly EngineRuntime _runtime;
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    public QuitSignals(EngineRuntime runtime)
    {
        _runtime = runtime;
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        foreach (PosixSignal signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                Log.Warning($"{signal} cannot be caught here ({e.Message}); it ends the run without its quit save");
            }
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1)
        {
            return;
        }
        context.Cancel = true;
        string name = context.Signal.ToString();
        // The handler runs on a thread of its own; the quit happens on the main loop, which this wakes.
        _runtime.MainQueue.Post(static s =>
        {
            var (runtime, signal) = ((EngineRuntime, string))s!;
            runtime.RequestQuit(signal, null);
        }, (_runtime, name));
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in _registrations)
        {
            registration.Dispose();
        }
        _registrations.Clear();
    }
}
