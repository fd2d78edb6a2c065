using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Zonkbox.Catalog;
using Zonkbox.Core;

namespace Zonkbox.Tests.Catalog;

/// <summary>A headless engine on a fresh data folder with the log captured and the per-run counters at 0.</summary>
internal sealed class CatalogHost : IDisposable
{
    public CatalogHost(bool online = true)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "zonkbox-catalog-" + Guid.NewGuid().ToString("N"));
        Log.WriteToStderr = false;
        Log.MessageLogged += OnLog;
        Online = online;
        Host = new HeadlessHost(new EngineOptions { DataDir = DataDir, NetworkProbe = () => Online });
        Host.Start();
        AutoGenerateController.ResetRunState();
    }

    public HeadlessHost Host { get; }

    public string DataDir { get; }

    public bool Online { get; set; }

    public List<(LogLevel Level, string Message)> Logs { get; } = new();

    public IEnumerable<string> Messages(LogLevel level)
    {
        lock (Logs) return Logs.Where(l => l.Level == level).Select(l => l.Message).ToList();
    }

    /// <summary>A game manager holding <paramref name="data"/> in place of the record it loaded.</summary>
    public GameManager AddGameManager(UserData data, bool showAds = false)
    {
        var gm = new GameObject("gameManager").AddComponent<GameManager>(g => g._isShowAds = showAds);
        gm.userData = data;
        return gm;
    }

    private void OnLog(LogLevel level, string message)
    {
        lock (Logs) Logs.Add((level, message));
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.MessageLogged -= OnLog;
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
