/*
 * Wraps a headless engine for UI tests: it starts the host on a temporary data folder, collects
 * log messages, and offers short calls to build elements, pass time and send input. The input
 * helpers inject an event and then step one frame. Log messages arrive through OnLog into Logs,
 * which is also the lock that the members here use when touching the list. Dispose must be called
 * to stop the host, detach from the static log event and delete the folder.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.UI;
using Zonkbox.Catalog;

namespace Zonkbox.Tests.UiHelpers;

/// <summary>A headless engine with a screen of a given size, a canvas, the log captured and the per-run counters at 0.</summary>
internal sealed class UiTestHost : IDisposable
{
    public UiTestHost(int width = 1080, int height = 1920, bool render = false)
    {
        // The GUID gives each host its own folder, so hosts do not share saved data.
        DataDir = Path.Combine(Path.GetTempPath(), "zonkbox-ui-" + Guid.NewGuid().ToString("N"));
        Log.WriteToStderr = false;
        // Subscribes before the host exists, so messages from its creation and start are captured
        // too.
        Log.MessageLogged += OnLog;
        // The network probe is a constant true, so its answer does not depend on the machine's
        // connection.
        Host = new HeadlessHost(new EngineOptions { DataDir = DataDir, Width = width, Height = height, NetworkProbe = () => true });
        Host.RenderFrames = render;
        Host.Start();
        Ui = UiSystem.Current;
        Ui.SetScreenSize(width, height);
        AutoGenerateController.ResetRunState();
    }

    public HeadlessHost Host { get; }

    public UiSystem Ui { get; }

    public string DataDir { get; }

    public List<(LogLevel Level, string Message)> Logs { get; } = new();

    public IEnumerable<string> Errors
    {
        get
        {
            // ToList runs the query inside the lock and returns a snapshot; a lazy query would
            // read the list after the lock was released.
            lock (Logs) return Logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        }
    }

    public IEnumerable<string> Messages
    {
        get
        {
            lock (Logs) return Logs.Select(l => l.Message).ToList();
        }
    }

    public Canvas AddCanvas(string name = "canvas") => new GameObject(name).AddComponent<Canvas>();

    /// <summary>An element of a size centred in its parent.</summary>
    public static GameObject Element(GameObject parent, string name, float width = 100, float height = 100)
    {
        var go = new GameObject(name, parent);
        go.transform.sizeDelta = new Vector2(width, height);
        return go;
    }

    /// <summary>Runs frames of <paramref name="dt"/> seconds for about <paramref name="seconds"/> of virtual time.</summary>
    public void Run(double seconds, double dt = HeadlessHost.DefaultFrameTime) => Host.RunFor(seconds, dt);

    /// <summary>
    /// The position is taken from the target when the call is made, so lay it out or move it
    /// beforehand. A matching Release needs the same pointer number.
    /// </summary>
    public void Press(GameObject target, int pointer = 0)
    {
        Host.Inject(new PointerEvent(PointerPhase.Down, UiSpace.ScreenPosition(target.transform), pointer));
        Host.Step();
    }

    public void Release(GameObject target, int pointer = 0)
    {
        Host.Inject(new PointerEvent(PointerPhase.Up, UiSpace.ScreenPosition(target.transform), pointer));
        Host.Step();
    }

    /// <summary>
    /// Takes two frames, one for the press and one for the release, both with pointer 0.
    /// </summary>
    public void Tap(GameObject target)
    {
        Press(target);
        Release(target);
    }

    public void Key(KeyCode key, bool down, bool repeat = false)
    {
        Host.Inject(new KeyEvent(down, key, Repeat: repeat));
        Host.Step();
    }

    /// <summary>Forgets what was logged so far (the set-up's own complaints).</summary>
    public void ClearLogs()
    {
        lock (Logs) Logs.Clear();
    }

    private void OnLog(LogLevel level, string message)
    {
        lock (Logs) Logs.Add((level, message));
    }

    public void Dispose()
    {
        // The host goes first, so messages from its shutdown still reach Logs and it has ended
        // before its data folder is deleted.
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
