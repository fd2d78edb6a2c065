using System.Net.NetworkInformation;
using System.Collections.Concurrent;
using Engine.Core;
using Engine.Input;
using Engine.Logging;
using Engine.Platform;
using Engine.Resources;
using Engine.Routines;
using Engine.Scenes;
using Engine.Storage;
using Engine.Timing;
using Engine.Tweening;

namespace Engine.Hosting;

/// <summary>
/// One running engine: the object world, clocks, schedulers, scenes, resources, settings and the
/// frame loop. The hosts own it and call <see cref="RunFrame"/>; app code reaches it through the
/// static facades (Time, SceneLoader, Assets, StoredSettings, App, MainThread…), which read
/// <see cref="Current"/>. Only one runtime is current at a time.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private static EngineRuntime? _current;

    private readonly ConcurrentQueue<object> _events = new();
    private readonly List<IInputSink> _inputSinks = new();
    private readonly List<IFrameService> _services = new();
    private readonly EngineSynchronizationContext _syncContext;
    private readonly HashSet<string> _scenesDrawn = new(StringComparer.Ordinal);
    private bool _quitSent;
    private bool _disposed;

    internal EngineRuntime(EngineOptions options, IClock clock, bool headless)
    {
        if (_current != null)
        {
            throw new InvalidOperationException("An engine runtime is already running; dispose it first");
        }
        Options = options;
        Clock = clock;
        IsHeadless = headless;
        _current = this;
        try
        {
            Redraw.Reset();
            Time = new TimeState(Clock);
            World = new ObjectWorld(this);
            Routines = new RoutineScheduler(Time);
            Timers = new FrameTimers(Time);
            MainQueue = new MainThreadQueue(Environment.CurrentManagedThreadId);
            _syncContext = new EngineSynchronizationContext(MainQueue);
            Scenes = new SceneRuntime(World);
            InputState = new InputState();
            Resources = new ResourceStore();
            Tweens = new TweenManager();

            AppPaths paths = AppPaths.Resolve(options.DataDir, options.DataFolderName, options.GetEnvironment);
            bool writable = PrepareDataFolder(paths);
            Log.SetFileFolder(writable ? Path.Combine(paths.DataPath, "logs") : null, options.LogFileName);
            Settings = new SettingsStore(writable ? paths.DataPath : null);
            Action<string> opener = options.UrlOpener ?? (headless ? static _ => { } : AppState.XdgOpen);
            Func<string, bool> hasHandler = options.LinkHandlerProbe ?? (headless ? static _ => true : LinkHandlers.DesktopHasHandler);
            App = new AppState(paths, writable, options.PackageId, options.VersionCode,
                SystemLanguage.FromEnvironment(options.GetEnvironment),
                new ReachabilityMonitor(options.NetworkProbe, () => Clock.Now), opener,
                options.AppFolder, SystemLanguage.TagFromEnvironment(options.GetEnvironment), hasHandler);
            // A host asleep on events would not see the network come or go: a change wakes it.
            App.Reachability.Changed = () => MainQueue.Post(static _ => { }, null);
            if (!headless)
            {
                NetworkChange.NetworkAddressChanged += OnNetworkChanged;
            }
        }
        catch
        {
            // A half-built runtime must not block the next one.
            _current = null;
            throw;
        }
    }

    private void OnNetworkChanged(object? sender, EventArgs e) => App.Reachability.RefreshSoon();

    /// <summary>The running engine, or null between runs.</summary>
    public static EngineRuntime? Current => _current;

    internal static EngineRuntime RequireCurrent() =>
        _current ?? throw new InvalidOperationException("No engine is running: create a DesktopHost or HeadlessHost first");

    public EngineOptions Options { get; }

    public IClock Clock { get; }

    public bool IsHeadless { get; }

    internal readonly TimeState Time;
    internal readonly ObjectWorld World;
    internal readonly RoutineScheduler Routines;
    internal readonly FrameTimers Timers;
    internal readonly MainThreadQueue MainQueue;
    internal readonly SceneRuntime Scenes;
    internal readonly InputState InputState;
    internal readonly ResourceStore Resources;
    internal readonly TweenManager Tweens;
    internal readonly SettingsStore Settings;
    internal readonly AppState App;
    internal IFramePresenter? Presenter { get; set; }

    /// <summary>Draws the frame; null draws nothing.</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>True when the last frame was drawn.</summary>
    public bool LastFrameDrew { get; private set; }

    public bool QuitRequested => App.QuitRequested;

    /// <summary>
    /// Ends the run after this frame, whoever asks (the app, the window's close button, a signal):
    /// one line in the log, then the host sends quitting once, which is the app's quit save point.
    /// </summary>
    /// <param name="reason">Why, for the log ("window closed", "SIGTERM").</param>
    /// <param name="exitCode">The process exit code; null keeps the current one.</param>
    public void RequestQuit(string reason, int? exitCode = null)
    {
        if (exitCode is int code)
        {
            App.ExitCode = code;
        }
        if (!App.QuitRequested)
        {
            Log.Info($"Quit requested ({reason})");
        }
        App.QuitRequested = true;
    }

    /// <summary>Set by the desktop host: restores and raises the window.</summary>
    internal Action? FrontRequester { get; set; }

    /// <summary>Shows the window in front of the others (restored when minimised); logged, and only
    /// logged on a host without a window. Main thread.</summary>
    public void BringToFront()
    {
        if (FrontRequester == null)
        {
            Log.Info("Bring to front: this run has no window");
            return;
        }
        FrontRequester();
    }

    /// <summary>Set by the host: writes the current frame as PNG.</summary>
    internal Func<string, bool>? ScreenshotWriter { get; set; }

    /// <summary>Writes the current frame as PNG through the host (false, logged, when that fails).</summary>
    public bool Screenshot(string path)
    {
        if (ScreenshotWriter == null)
        {
            Log.Warning($"Screenshot {path}: this host cannot take screenshots");
            return false;
        }
        return ScreenshotWriter(path);
    }

    /// <summary>Runs work posted to the main thread now (hosts that wait for background work between frames).</summary>
    internal void PumpPostedWork() => Run(MainQueue.Pump);

    public void AddInputSink(IInputSink sink) => _inputSinks.Add(sink);

    public void RemoveInputSink(IInputSink sink) => _inputSinks.Remove(sink);

    public void AddService(IFrameService service) => _services.Add(service);

    public void RemoveService(IFrameService service) => _services.Remove(service);

    public T? GetService<T>() where T : class => _services.OfType<T>().FirstOrDefault();

    /// <summary>Queues an input event for the next frame's dispatch (any thread).</summary>
    public void EnqueueInput(InputEvent e) => _events.Enqueue(e);

    /// <summary>Queues paused/focus for the next frame's dispatch, in order with input (any thread).</summary>
    public void EnqueueAppEvent(AppEvent e) => _events.Enqueue(e);

    /// <summary>
    /// True while something will change without input: routines, timers, scene loads, posted
    /// work, a pending settings write, or components and services with pending work.
    /// </summary>
    public bool HasScheduledWork => Tweens.ActiveCount > 0 || !_events.IsEmpty || MainQueue.Count > 0 || ScheduledDemand() != FrameDemand.Idle;

    /// <summary>How soon the next frame is needed; the hosts sleep on events while it is idle.</summary>
    public FrameDemand Demand =>
        WantsRedraw || LastFrameDrew || Tweens.PlayingCount > 0 || !_events.IsEmpty || MainQueue.Count > 0
            ? FrameDemand.Animating
            : ScheduledDemand();

    private FrameDemand ScheduledDemand()
    {
        if (Tweens.ActiveCount > 0 || Routines.RunningCount > 0 || Timers.Count > 0)
        {
            return FrameDemand.Busy;
        }
        if (Scenes.PendingCount > 0 || Settings.HasPendingWrite ||
            World.FixedList.AnyPendingWork() || World.UpdateList.AnyPendingWork() || World.LateList.AnyPendingWork() ||
            _services.Exists(static s => s.HasPendingWork))
        {
            return FrameDemand.Ticking;
        }
        return FrameDemand.Idle;
    }

    /// <summary>Tells the clocks that the host slept idle, so the waking frame counts as one frame of this length.</summary>
    public void WokeFromIdle(double frameInterval) => Time.WokeFromIdle(frameInterval);

    /// <summary>What keeps the engine from sleeping: the components and services with pending work (for diagnostics).</summary>
    public IReadOnlyList<string> PendingWorkNames()
    {
        var names = new List<string>();
        foreach (CallbackList list in new[] { World.FixedList, World.UpdateList, World.LateList })
        {
            foreach (Component c in list.WithPendingWork())
            {
                names.Add($"{c.GetType().Name} on {c.gameObject.path}");
            }
        }
        names.AddRange(_services.Where(static s => s.HasPendingWork).Select(static s => s.GetType().Name));
        if (Routines.RunningCount > 0)
        {
            names.Add($"{Routines.RunningCount} routines");
        }
        if (Timers.Count > 0)
        {
            names.Add($"{Timers.Count} task delays");
        }
        if (Tweens.ActiveCount > 0)
        {
            names.Add($"{Tweens.ActiveCount} tweens");
        }
        if (Settings.HasPendingWrite)
        {
            names.Add("stored settings");
        }
        return names;
    }

    /// <summary>True when the next frame would draw (a value changed or the renderer asks).</summary>
    public bool WantsRedraw => Redraw.IsRequested || (Renderer?.NeedsRedraw ?? false) || (Presenter?.SurfaceInvalid ?? false);

    /// <summary>Builds the first scene (or an empty one) before the first frame.</summary>
    public void Start(string? firstScene)
    {
        Run(() =>
        {
            if (firstScene != null)
            {
                Scenes.LoadNow(firstScene);
            }
        });
    }

    /// <summary>Runs one frame in the fixed order: input, fixed steps, updates and routines, late updates, draw, end of frame, posted work, services.</summary>
    public void RunFrame() => Run(FrameBody);

    private void Run(Action body)
    {
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_syncContext);
        try
        {
            body();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private void FrameBody()
    {
        int fixedSteps = Time.BeginFrame();
        InputState.BeginFrame();

        // 1. input and app events
        DispatchEvents();
        Scenes.Tick();

        // 2. fixed steps
        for (int i = 0; i < fixedSteps; i++)
        {
            Time.BeginFixedStep();
            try
            {
                World.RunList(World.FixedList, CallbackKinds.Fixed);
            }
            finally
            {
                Time.EndFixedStep();
            }
        }

        // 3. updates, then routines and task delays
        World.RunList(World.UpdateList, CallbackKinds.Update);
        Routines.ResumeAfterUpdate();
        Timers.Tick();

        // 4. tweens
        AdvanceTweens();

        // 5. late updates
        World.RunList(World.LateList, CallbackKinds.Late);

        // 6. draw
        Draw();

        // 7. end of frame
        Routines.ResumeEndOfFrame();
        World.ProcessDestroyQueue();

        // 8. posted work
        MainQueue.Pump();

        var info = new FrameInfo(Time.FrameCount, Time.DeltaTime, Time.UnscaledDeltaTime, Time.RealtimeSinceStartup);
        foreach (IFrameService s in _services.ToArray())
        {
            try
            {
                s.OnFrame(info);
            }
            catch (Exception e)
            {
                Log.Error($"Exception in frame service {s.GetType().Name}", e);
            }
        }
        Settings.Tick(Time.RealtimeSinceStartup);
    }

    private void AdvanceTweens() => Tweens.Advance(Time.DeltaTime, Time.UnscaledDeltaTime);

    private void DispatchEvents()
    {
        while (_events.TryDequeue(out object? e))
        {
            if (e is AppEvent app)
            {
                SendAppEvent(app);
                continue;
            }
            Dispatch((InputEvent)e);
        }
    }

    private void Dispatch(InputEvent input)
    {
        InputState.Apply(input);
        foreach (IInputSink sink in _inputSinks.ToArray())
        {
            try
            {
                sink.Dispatch(input);
            }
            catch (Exception ex)
            {
                Log.Error($"Exception while dispatching {input.GetType().Name} to {sink.GetType().Name}", ex);
            }
        }
    }

    private void SendAppEvent(AppEvent e)
    {
        if (e.Kind == AppEventKind.Focus)
        {
            if (App.IsFocused == e.Value)
            {
                return;
            }
            App.IsFocused = e.Value;
            if (!e.Value)
            {
                // The system will not report a release that happens elsewhere: end a held press here.
                if (InputState.PointerHeld)
                {
                    Dispatch(new PointerEvent(PointerPhase.Cancel, InputState.PointerPosition, 0, PointerButton.None));
                }
                InputState.ReleaseAll();
            }
            foreach (Component c in World.ActiveComponents())
            {
                Guard.Call(c, "OnApplicationFocus", e.Value, static (x, v) => x.CallOnApplicationFocus(v));
            }
        }
        else
        {
            if (App.IsPaused == e.Value)
            {
                return;
            }
            App.IsPaused = e.Value;
            foreach (Component c in World.ActiveComponents())
            {
                Guard.Call(c, "OnApplicationPause", e.Value, static (x, v) => x.CallOnApplicationPause(v));
            }
        }
        // Going to the background is when unsaved settings are most at risk.
        if (e.Kind == AppEventKind.Focus ? !e.Value : e.Value)
        {
            Settings.Save();
        }
    }

    private void Draw()
    {
        LastFrameDrew = false;
        if (Renderer != null && Presenter != null && Presenter.CanPresent && WantsRedraw)
        {
            try
            {
                Presenter.Present(Renderer);
                LastFrameDrew = true;
                NoteFirstFrameOfScene();
            }
            catch (Exception e)
            {
                Log.Error("Exception while drawing the frame", e);
            }
        }
        if (LastFrameDrew || Presenter == null || Renderer == null || !Presenter.CanPresent)
        {
            Redraw.Clear();
        }
    }

    /// <summary>Logs, once a run for each scene, when its first frame was drawn: the start-up time as the user sees it.</summary>
    private void NoteFirstFrameOfScene()
    {
        string scene = World.ActiveScene.name;
        if (_scenesDrawn.Add(scene))
        {
            double ms = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            Log.Info($"First frame of {scene} drawn after {ms:0} ms");
        }
    }

    /// <summary>Sends quitting to every active component, once; later calls do nothing.</summary>
    public void SendQuitting()
    {
        if (_quitSent)
        {
            return;
        }
        _quitSent = true;
        Run(() =>
        {
            foreach (Component c in World.ActiveComponents())
            {
                Guard.Call(c, "OnApplicationQuit", static x => x.CallOnApplicationQuit());
            }
        });
    }

    /// <summary>Quitting (if not yet sent), then teardown of every object, a final settings write, and release of the facades.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        SendQuitting();
        _disposed = true;
        Run(() =>
        {
            Scenes.Shutdown();
            World.DestroySceneNow(World.ActiveScene);
            World.DestroySceneNow(World.SurvivorScene);
            Timers.CancelAll();
            Tweens.Clear();
            MainQueue.Pump();
            foreach (IFrameService s in _services)
            {
                if (s is IDisposable d)
                {
                    try
                    {
                        d.Dispose();
                    }
                    catch (Exception e)
                    {
                        Log.Error($"Exception while stopping {s.GetType().Name}", e);
                    }
                }
            }
        });
        try
        {
            Settings.Flush();
        }
        catch (Exception e)
        {
            Log.Error("Final write of stored settings failed", e);
        }
        NetworkChange.NetworkAddressChanged -= OnNetworkChanged;
        Log.SetFileFolder(null);
        _current = null;
    }

    private static bool PrepareDataFolder(AppPaths paths)
    {
        try
        {
            Directory.CreateDirectory(paths.DataPath);
            string probe = Path.Combine(paths.DataPath, $".write-test-{Environment.ProcessId}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
        }
        catch (Exception e)
        {
            Log.Error($"The data folder {paths.DataPath} cannot be written ({e.Message}); this run keeps settings and data in memory only");
            return false;
        }
        try
        {
            Directory.CreateDirectory(paths.CachePath);
            Directory.CreateDirectory(paths.TemporaryCachePath);
        }
        catch (Exception e)
        {
            Log.Warning($"The cache folder {paths.CachePath} cannot be created ({e.Message})");
        }
        return true;
    }
}
