/*
 * Runs a HeadlessHost for a test and records what the engine logs while it lives. The constructor
 * subscribes to the static log event before it creates the host, so lines logged during
 * construction are recorded too.
 */
using Engine.Hosting;
using Engine.Logging;

namespace Engine.Tests;

/// <summary>A headless host on a fresh temporary data folder, capturing log lines.</summary>
internal sealed class TestHost : IDisposable
{
    private readonly bool _ownsFolder;

    public TestHost(string? dataDir = null, Action<EngineOptions>? configure = null)
    {
        // Only a folder named here is deleted in Dispose. A path passed in stays on disk, so
        // several hosts can use the same data one after another.
        _ownsFolder = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "zonkbox-test-" + Guid.NewGuid().ToString("N"));
        Log.WriteToStderr = false;
        Log.MessageLogged += OnLog;
        var options = new EngineOptions { DataDir = DataDir, NetworkProbe = () => true };
        configure?.Invoke(options);
        Host = new HeadlessHost(options);
    }

    public HeadlessHost Host { get; }

    public string DataDir { get; }

    public List<(LogLevel Level, string Message)> Logs { get; } = new();

    public IEnumerable<string> Errors => Logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    private void OnLog(LogLevel level, string message)
    {
        lock (Logs)
        {
            Logs.Add((level, message));
        }
    }

    public void Dispose()
    {
        // The host goes first, while OnLog is still subscribed, so lines logged during its
        // shutdown still reach Logs.
        Host.Dispose();
        Log.MessageLogged -= OnLog;
        if (_ownsFolder)
        {
            try
            {
                Directory.Delete(DataDir, recursive: true);
            }
            catch (IOException)
            {
                // a leftover temp folder is harmless
            }
        }
    }
}
