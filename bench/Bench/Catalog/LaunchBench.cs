using System.Diagnostics;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Scenes;
using Zonkbox;
using Zonkbox.Catalog;
using Zonkbox.Playback;

namespace Bench.Catalog;

/// <summary>
/// Launch to "MainScene" in a fresh process, with a cold and a warm sound cache, and the resident
/// memory once the library is loaded. Each measurement runs in its own child process so the JIT,
/// the caches and the heap start as they do for a user.
/// </summary>
public sealed class LaunchBench : IBenchmark
{
    private const string ChildName = "catalog-launch-child";

    public string Name => "catalog-launch";
    public string Description => "process start to \"MainScene\" with a cold and a warm sound cache, and resident memory: [runs=3] (goals < 3 s, < 1.5 s, < 200 MB)";

    public void Run(string[] args)
    {
        if (args.Length >= 2 && args[0] == ChildName)
        {
            RunChild(args[1]);
            return;
        }
        int runs = args.Length > 0 ? int.Parse(args[0]) : 3;
        for (int i = 0; i < runs; i++)
        {
            string dataDir = Path.Combine(Path.GetTempPath(), "zonkbox-launch-" + Guid.NewGuid().ToString("N"));
            try
            {
                Console.WriteLine($"run {i + 1}: cold  {Child(dataDir)}");
                Console.WriteLine($"run {i + 1}: warm  {Child(dataDir)}");
            }
            finally
            {
                try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
            }
        }
    }

    private static string Child(string dataDir)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // Under "dotnet Bench.dll" the child needs the dll again; the app host needs only the arguments.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
            foreach (string a in Environment.GetCommandLineArgs().Take(1).Where(a => a.EndsWith(".dll", StringComparison.Ordinal)))
                start.ArgumentList.Add(a);
        start.ArgumentList.Add("catalog-launch");
        start.ArgumentList.Add(ChildName);
        start.ArgumentList.Add(dataDir);
        using var child = Process.Start(start)!;
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        return output.Split('\n').LastOrDefault(l => l.StartsWith("launch", StringComparison.Ordinal))?.Trim() ?? $"(child failed: {output.Trim()})";
    }

    // The splash holds the game manager's audio manager; "MainScene" waits for the library and starts the catalog builder.
    private static void RunChild(string dataDir)
    {
        var processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        Log.WriteToStderr = false;
        bool cacheIgnored = false;
        Log.MessageLogged += (_, m) => cacheIgnored |= m.Contains("Sound cache ignored") || m.Contains("Sound cache not found");

        using var host = new HeadlessHost(new EngineOptions { DataDir = dataDir, NetworkProbe = () => true });
        CatalogSetup.RegisterAssets();
        SceneLoader.Register("Splash", () =>
        {
            var root = new GameObject("gameManager");
            root.AddComponent<AudioManager>(a => CatalogSetup.ConfigureAudioManager(a));
            GameObject.DontDestroyOnLoad(root);
        });
        SceneLoader.Register("MainScene", () => new GameObject("autoGenerate").AddComponent<AutoGenerateController>(),
            CatalogSetup.LibraryPreloadJob);
        host.Start("Splash");
        var load = SceneLoader.LoadAsync("MainScene");
        host.RunUntil(() => load.isDone, maxSeconds: 60);
        host.Step(2);
        double seconds = (DateTime.UtcNow - processStart).TotalSeconds;

        long rss = ResidentBytes();
        long managed = GC.GetGCMemoryInfo().HeapSizeBytes;
        Console.WriteLine($"launch {seconds * 1000:0} ms to \"MainScene\" ({(cacheIgnored ? "rendered" : "from the cache")}), " +
            $"clips ready {CatalogSetup.Clips.AllReady}, {CatalogSetup.Clips.SampleBytes / 1048576.0:0.0} MB of samples, resident {rss / 1048576.0:0} MB (managed heap {managed / 1048576.0:0} MB)");
    }

    private static long ResidentBytes()
    {
        foreach (string line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
        }
        return Environment.WorkingSet;
    }
}
