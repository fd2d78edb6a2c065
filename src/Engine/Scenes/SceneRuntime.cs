/*
 * Keeps scene definitions by name and carries each load from request to active scene. LoadAsync
 * starts the preload jobs on the thread pool and queues the operation; Tick, called once a frame,
 * updates progress and hands at most the first queued load to Activate, which swaps the scenes and
 * completes the operation. LoadNow takes the same path but blocks for the jobs. The queue and
 * definitions have no lock and belong to the main thread; jobs report back only through their
 * JobProgress and Task.
 */
using Engine.Core;
using Engine.Logging;

namespace Engine.Scenes;

/// <summary>Scene registry and loads of one runtime; reached through <see cref="SceneLoader"/>.</summary>
internal sealed class SceneRuntime
{
    private readonly ObjectWorld _world;
    private readonly Dictionary<string, SceneDefinition> _definitions = new(StringComparer.Ordinal);
    /// <summary>
    /// Loads activate in request order, so one held back by allowSceneActivation also holds back
    /// those behind it.
    /// </summary>
    private readonly List<SceneLoadOperation> _pending = new();
    private readonly CancellationTokenSource _shutdown = new();

    public SceneRuntime(ObjectWorld world) => _world = world;

    public int PendingCount => _pending.Count;

    public void Register(SceneDefinition definition)
    {
        if (_definitions.ContainsKey(definition.name))
        {
            Log.Warning($"Scene \"{definition.name}\" registered again; the newer definition replaces it");
        }
        // A load already under way keeps the definition it started with, since the operation holds
        // its own reference.
        _definitions[definition.name] = definition;
    }

    public bool IsRegistered(string name) => _definitions.ContainsKey(name);

    public IEnumerable<string> Names => _definitions.Keys;

    public SceneLoadOperation LoadAsync(string name)
    {
        _definitions.TryGetValue(name ?? "", out SceneDefinition? def);
        var op = new SceneLoadOperation(name ?? "", def);
        if (def == null)
        {
            Log.Error($"Scene \"{name}\" is not registered; nothing was loaded (known: {string.Join(", ", _definitions.Keys)})");
            // Completes before the caller receives the operation, so a completed handler added
            // afterwards is not called; test failed or isDone instead.
            op.Complete(failedLoad: true);
            return op;
        }
        StartPreload(op);
        _pending.Add(op);
        return op;
    }

    /// <summary>
    /// With no jobs both arrays are empty, PreloadFinished is true at once, and the next Tick can
    /// activate the scene.
    /// </summary>
    private void StartPreload(SceneLoadOperation op)
    {
        IReadOnlyList<PreloadJob> jobs = op.Definition!.Preload;
        op.Jobs = new JobProgress[jobs.Count];
        op.JobTasks = new Task[jobs.Count];
        for (int i = 0; i < jobs.Count; i++)
        {
            var progress = op.Jobs[i] = new JobProgress();
            PreloadJob job = jobs[i];
            int index = i;
            CancellationToken ct = _shutdown.Token;
            // Task.Run unwraps the async lambda, so the stored task ends with the job itself and
            // not at its first await. The token goes to the job only; given to Task.Run, it could
            // cancel the task before the finally block ran.
            op.JobTasks[i] = Task.Run(async () =>
            {
                try
                {
                    await job(progress, ct).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (ct.IsCancellationRequested)
                {
                    // shutting down
                }
                catch (Exception e)
                {
                    Log.Error($"Preload job {index + 1} of scene \"{op.sceneName}\" failed; the scene loads without it", e);
                }
                finally
                {
                    // A failed job counts as complete: with it at 1 and a second job at 0.5,
                    // progress is 0.9 * 1.5 / 2 = 0.675.
                    progress.Report(1f);
                }
            });
        }
    }

    public bool PreloadsBusy
    {
        get
        {
            foreach (SceneLoadOperation op in _pending)
            {
                if (!op.PreloadFinished)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Once a frame: progress, and the activation of the first load when it is ready and allowed.</summary>
    public void Tick()
    {
        foreach (SceneLoadOperation op in _pending)
        {
            op.UpdateProgress();
        }
        if (_pending.Count == 0)
        {
            return;
        }
        SceneLoadOperation head = _pending[0];
        if (head.PreloadFinished && head.allowSceneActivation)
        {
            // Dequeued before activation because the build action or a completed handler may call
            // LoadAsync and change the queue.
            _pending.RemoveAt(0);
            Activate(head);
        }
    }

    /// <summary>Loads a scene before the first frame, waiting for its preload work.</summary>
    public void LoadNow(string name)
    {
        SceneLoadOperation op = LoadAsync(name);
        if (op.failed)
        {
            return;
        }
        // Job exceptions are caught inside the tasks, so a failed job does not throw here. Queue
        // order and allowSceneActivation are ignored.
        Task.WaitAll(op.JobTasks);
        _pending.Remove(op);
        Activate(op);
    }

    private void Activate(SceneLoadOperation op)
    {
        SceneDefinition def = op.Definition!;
        _world.DestroySceneNow(_world.ActiveScene);
        var scene = new Scene(def.name);
        _world.SetActiveScene(scene);
        using (_world.BeginBatch())
        {
            try
            {
                def.Build();
            }
            catch (Exception e)
            {
                Log.Error($"Building scene \"{def.name}\" failed part-way; it runs with what was built", e);
            }
        }
        Redraw.Request();
        Log.Info($"Scene \"{def.name}\" is active");
        try
        {
            // Runs after the batch is disposed, and with failed false even when Build threw.
            // isDone is set before handlers run, so a throwing handler still leaves the load done.
            op.Complete(failedLoad: false);
        }
        catch (Exception e)
        {
            Log.Error($"Exception in a completion handler of scene \"{def.name}\"", e);
        }
    }

    public void Shutdown()
    {
        // Signals the jobs without waiting for them; clearing the queue keeps a later Tick from
        // activating their scenes.
        _shutdown.Cancel();
        _pending.Clear();
    }
}
