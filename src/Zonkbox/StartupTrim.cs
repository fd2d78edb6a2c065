using System.Runtime;
using Engine.Hosting;
using Engine.Routines;
using Engine.Scenes;
using Zonkbox.Core;
using Zonkbox.Scenes;

namespace Zonkbox;

/// <summary>
/// Once the home screen has been up for a moment, one full collection hands back what start-up
/// used and left free (the library's render or read, building the scenes): about 15 MB resident
/// that the collector would otherwise keep for the rest of the run. It runs once, on the main
/// thread between frames, a few seconds after the home screen first shows, when nothing is asked
/// of the app yet; its pause is about 10 ms.
/// </summary>
internal static class StartupTrim
{
    /// <summary>How often the home screen is looked for, and how long it must have been up.</summary>
    private static readonly TimeSpan Check = TimeSpan.FromSeconds(1.5);

    /// <summary>Looks for the home screen (on the engine's main thread) until it has been up for a while, then collects once.</summary>
    public static void Schedule(CancellationToken cancel)
    {
        int seen = 0;
        bool done = false;
        Timer? timer = null;
        timer = new Timer(_ =>
        {
            if (Volatile.Read(ref done) || EngineRuntime.Current is null) return;
            MainThread.Post(() =>
            {
                if (done) return;
                if (cancel.IsCancellationRequested) { Volatile.Write(ref done, true); timer?.Dispose(); return; }
                if (SceneLoader.activeScene.name != SceneNames.MAIN || ++seen < 2) return;
                Volatile.Write(ref done, true);
                timer?.Dispose();
                Collect();
            });
        }, null, Check, Check);
    }

    private static void Collect()
    {
        long before = Environment.WorkingSet;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        LogUtils.Log($"Start-up memory handed back: {before / 1048576} MB resident before, {Environment.WorkingSet / 1048576} MB after");
    }
}
