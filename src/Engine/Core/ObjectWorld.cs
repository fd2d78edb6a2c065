/*
 * Moves objects and components through their life, from creation through enabling, start and frame
 * callbacks to disabling and destruction. GameObject calls in here to link a new node, attach a
 * component, change parent or activity, and ask for destruction. An activity change sets the flags
 * of the whole subtree first and runs callbacks afterwards. Callbacks may re-enter this class, so
 * lists are copied before user code runs and state is checked again after it. RunList performs
 * queued starts before its own callbacks, and ProcessDestroyQueue finishes what the RequestDestroy
 * methods only flagged.
 */
using Engine.Hosting;
using Engine.Logging;
using Engine.Scenes;

namespace Engine.Core;

/// <summary>
/// Bookkeeping behind the object model: scenes and their roots, lifecycle calls, the per-frame
/// callback lists, queued starts, batches (scene builds and template copies, whose created
/// callbacks wait until the whole tree exists) and the end-of-frame destroy queue.
/// </summary>
internal sealed class ObjectWorld
{
    private readonly EngineRuntime _runtime;
    /// <summary>
    /// Holds enabled components whose Start has not run; StartQueued on the component keeps it from
    /// being queued twice.
    /// </summary>
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _batchPending = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    /// <summary>
    /// Counts open batches, so a batch opened inside another does not release the waiting
    /// components early.
    /// </summary>
    private int _batchDepth;

    public readonly CallbackList FixedList = new(CallbackKinds.Fixed);
    public readonly CallbackList UpdateList = new(CallbackKinds.Update);
    public readonly CallbackList LateList = new(CallbackKinds.Late);

    public ObjectWorld(EngineRuntime runtime)
    {
        _runtime = runtime;
        SurvivorScene = new Scene("DontDestroyOnLoad", survivors: true);
        // An active scene exists from construction on, so OnCreated can place top-level objects
        // before any scene change.
        ActiveScene = new Scene("");
    }

    public Scene ActiveScene { get; private set; }

    public Scene SurvivorScene { get; }

    public bool InBatch => _batchDepth > 0;

    public IEnumerable<Scene> LoadedScenes()
    {
        // The active scene comes first, so the static GameObject.Find, which stops at its first
        // hit, prefers it to the survivors.
        yield return ActiveScene;
        yield return SurvivorScene;
    }

    // ---- creation ----------------------------------------------------------------------------

    public void OnCreated(GameObject go, GameObject? parent)
    {
        // A parent already marked for destruction counts as no parent, and the new object goes to
        // the top of the active scene. A new object's own active flag starts true, so its
        // hierarchy flag is simply the parent's, or true at the top.
        if (parent != null && !parent.DestroyRequested)
        {
            go.Parent = parent;
            parent.ChildList.Add(go);
            go.ActiveInHierarchyFlag = parent.ActiveInHierarchyFlag;
        }
        else
        {
            go.RootScene = ActiveScene;
            ActiveScene.Roots.Add(go);
            go.ActiveInHierarchyFlag = true;
        }
        Redraw.Request();
    }

    /// <summary>
    /// Links the component before configure runs, so configure can reach its object, and runs
    /// configure before Awake. In a batch the component then waits for EndBatch; on an inactive
    /// object it waits until ActivateComponents wakes it.
    /// </summary>
    public void Attach(GameObject go, Component c, Action<Component>? configure)
    {
        if (go.DestroyRequested)
        {
            throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object \"{go.name}\"");
        }
        c.AttachTo(go);
        go.ComponentList.Add(c);
        if (configure != null)
        {
            configure(c);
        }
        if (_batchDepth > 0)
        {
            _batchPending.Add(c);
            return;
        }
        if (go.ActiveInHierarchyFlag)
        {
            Wake(c);
        }
    }

    /// <summary>Created, then enabled when it should be; only for active objects.</summary>
    private void Wake(Component c)
    {
        if (c.Awoken || c.DestroyRequested)
        {
            return;
        }
        // Set before the call, so an Awake that toggles activity or opens a batch cannot bring the
        // same component here a second time.
        c.Awoken = true;
        Guard.Call(c, "Awake", static x => x.CallAwake());
        GameObject go = c.gameObject;
        // Awake may have deactivated, destroyed or disabled things, or already caused OnEnable by
        // changing enabled, so each condition is read afresh.
        if (go.ActiveInHierarchyFlag && !go.DestroyRequested && c.enabled && !c.EnabledState && !c.DestroyRequested)
        {
            EnterEnabled(c);
        }
    }

    /// <summary>
    /// Each scope must be disposed exactly once, because each Dispose lowers the depth by one.
    /// </summary>
    public BatchScope BeginBatch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    private void EndBatch()
    {
        // With two nested batches the inner end takes the depth from 2 to 1 and returns; the outer
        // end takes it to 0 and wakes the components.
        if (--_batchDepth > 0)
        {
            return;
        }
        while (_batchPending.Count > 0)
        {
            // Copied and emptied before callbacks run, since a callback may open a batch that
            // fills and drains this same list.
            Component[] pending = _batchPending.ToArray();
            _batchPending.Clear();
            foreach (Component c in pending)
            {
                // Components on inactive objects are dropped from the queue here;
                // ActivateComponents wakes them when their object becomes active.
                if (!c.Awoken && !c.isDestroyed && c.gameObject.ActiveInHierarchyFlag)
                {
                    Wake(c);
                }
            }
        }
    }

    internal readonly struct BatchScope : IDisposable
    {
        private readonly ObjectWorld _world;

        public BatchScope(ObjectWorld world) => _world = world;

        public void Dispose() => _world.EndBatch();
    }

    // ---- enabled state ---------------------------------------------------------------------

    private void EnterEnabled(Component c)
    {
        c.EnabledState = true;
        Guard.Call(c, "OnEnable", static x => x.CallOnEnable());
        // OnEnable may have disabled the component again. ExitEnabled has then already run, and
        // going on would register a disabled component for frame callbacks.
        if (!c.EnabledState)
        {
            return;
        }
        var kinds = CallbackKinds.Of(c.GetType());
        if (kinds.Fixed)
        {
            FixedList.Add(c);
        }
        if (kinds.Update)
        {
            UpdateList.Add(c);
        }
        if (kinds.Late)
        {
            LateList.Add(c);
        }
        // Start runs once in a component's life, so enabling it again after Start queues nothing.
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _pendingStart.Add(c);
        }
    }

    private void ExitEnabled(Component c)
    {
        // State and list entries go before OnDisable runs, so a repeated disable from inside the
        // callback finds EnabledState false and does nothing.
        c.EnabledState = false;
        FixedList.Remove(c);
        UpdateList.Remove(c);
        LateList.Remove(c);
        Guard.Call(c, "OnDisable", static x => x.CallOnDisable());
    }

    public void OnEnabledChanged(Component c)
    {
        // Changes made before Awake or while the object is inactive need no action now, because
        // Wake and ActivateComponents read enabled when their turn comes.
        if (!c.Awoken || c.isDestroyed || !c.gameObject.ActiveInHierarchyFlag)
        {
            return;
        }
        if (c.enabled && !c.EnabledState)
        {
            EnterEnabled(c);
        }
        else if (!c.enabled && c.EnabledState)
        {
            ExitEnabled(c);
        }
    }

    // ---- activation --------------------------------------------------------------------------

    private static bool ShouldBeActive(GameObject go) =>
        go.activeSelf && !go.DestroyRequested && (go.Parent == null || go.Parent.ActiveInHierarchyFlag);

    /// <summary>
    /// Brings the subtree in line with the root's own flag and its parent's state. Nothing runs if
    /// the effective state stays the same, for example when SetActive(true) is called under an
    /// inactive parent.
    /// </summary>
    public void PropagateActive(GameObject root)
    {
        bool should = ShouldBeActive(root);
        if (should == root.ActiveInHierarchyFlag)
        {
            return;
        }
        var changed = new List<GameObject>();
        // The whole subtree is flagged before the first callback, so a parent's OnEnable already
        // sees its children as active.
        Mark(root, should, changed);
        if (should)
        {
            foreach (GameObject go in changed)
            {
                ActivateComponents(go);
            }
        }
        else
        {
            foreach (GameObject go in changed)
            {
                DeactivateComponents(go);
            }
        }
    }

    private static void Mark(GameObject go, bool active, List<GameObject> changed)
    {
        // When activating, a child switched off by itself stops the descent: for A > B > C with B
        // off, activating A marks only A. When deactivating, branches that are already inactive
        // are skipped.
        if (active ? !go.activeSelf || go.ActiveInHierarchyFlag : !go.ActiveInHierarchyFlag)
        {
            return;
        }
        go.ActiveInHierarchyFlag = active;
        changed.Add(go);
        foreach (GameObject child in go.ChildList)
        {
            Mark(child, active, changed);
        }
    }

    private void ActivateComponents(GameObject go)
    {
        foreach (Component c in go.ComponentList.ToArray())
        {
            // An earlier callback may have deactivated or destroyed this object, in which case its
            // remaining components must not be enabled.
            if (!go.ActiveInHierarchyFlag || go.DestroyRequested)
            {
                return;
            }
            if (c.DestroyRequested)
            {
                continue;
            }
            if (!c.Awoken)
            {
                if (_batchDepth > 0)
                {
                    // Attach may have queued this component already in the same batch, so it is
                    // added only if absent.
                    if (!_batchPending.Contains(c))
                    {
                        _batchPending.Add(c);
                    }
                    continue;
                }
                Wake(c);
                continue;
            }
            if (c.enabled && !c.EnabledState)
            {
                EnterEnabled(c);
            }
        }
    }

    private void DeactivateComponents(GameObject go)
    {
        foreach (Component c in go.ComponentList.ToArray())
        {
            // An OnDisable callback may have activated the object again; the remaining components
            // then stay enabled.
            if (go.ActiveInHierarchyFlag)
            {
                return;
            }
            if (c.EnabledState)
            {
                ExitEnabled(c);
            }
        }
        // Routines belong to the object's activity, not to the component's enabled flag.
        if (!go.ActiveInHierarchyFlag)
        {
            foreach (Component c in go.ComponentList)
            {
                _runtime.Routines.StopAll(c);
            }
        }
    }

    // ---- hierarchy ---------------------------------------------------------------------------

    public void Reparent(GameObject go, GameObject? newParent, int index)
    {
        if (go.DestroyRequested)
        {
            return;
        }
        if (newParent != null && newParent.DestroyRequested)
        {
            Log.Warning($"SetParent: \"{newParent.name}\" is destroyed; \"{go.name}\" keeps its place");
            return;
        }
        // Walks up from the new parent; meeting the object itself would mean a cycle, and upward
        // walks such as the scene getter would then never end.
        for (GameObject? p = newParent; p != null; p = p.Parent)
        {
            if (p == go)
            {
                Log.Error($"SetParent: \"{go.name}\" cannot be placed under its own descendant \"{newParent!.name}\"");
                return;
            }
        }
        // Read before the links change: a nested object has no RootScene, so once its Parent is
        // null the getter would fall back to the active scene, even for a survivor.
        Scene scene = go.scene;
        Detach(go);
        List<GameObject> list;
        if (newParent != null)
        {
            go.Parent = newParent;
            go.RootScene = null;
            list = newParent.ChildList;
        }
        else
        {
            go.Parent = null;
            go.RootScene = scene;
            list = scene.Roots;
        }
        // The object is already out of its old list, so among three siblings the highest index is
        // 2. The default int.MaxValue clamps to the end, a negative index to 0.
        list.Insert(Math.Clamp(index, 0, list.Count), go);
        Redraw.Request();
        PropagateActive(go);
    }

    /// <summary>
    /// Removes the object only from the list that holds it. Parent and RootScene stay set, so a
    /// destroyed object's path and scene still resolve during its last callbacks.
    /// </summary>
    private static void Detach(GameObject go)
    {
        if (go.Parent != null)
        {
            go.Parent.ChildList.Remove(go);
        }
        else
        {
            go.RootScene?.Roots.Remove(go);
        }
    }

    public void MarkSurvivor(GameObject go)
    {
        GameObject root = go;
        while (root.Parent != null)
        {
            root = root.Parent;
        }
        // Survival is decided per top-level object, so marking a nested object moves its whole
        // tree. No callbacks run, as activity does not change.
        if (root.DestroyRequested || root.RootScene == SurvivorScene)
        {
            return;
        }
        root.RootScene?.Roots.Remove(root);
        root.RootScene = SurvivorScene;
        SurvivorScene.Roots.Add(root);
    }

    public void MoveToActiveScene(GameObject root)
    {
        if (root.Parent != null || root.RootScene == ActiveScene)
        {
            return;
        }
        root.RootScene?.Roots.Remove(root);
        root.RootScene = ActiveScene;
        ActiveScene.Roots.Add(root);
    }

    // ---- destruction -------------------------------------------------------------------------

    public void RequestDestroy(GameObject go)
    {
        if (go.DestroyRequested)
        {
            return;
        }
        // Flags the whole subtree at once, so later calls on any of its objects are refused while
        // teardown waits. A child destroyed earlier has left ChildList and is torn down through
        // its own queue entry.
        FlagSubtree(go);
        foreach (Component c in EachComponent(go))
        {
            _runtime.Routines.StopAll(c);
        }
        Detach(go);
        _destroyQueue.Add(go);
        Redraw.Request();
    }

    public void RequestDestroy(Component c)
    {
        if (c.DestroyRequested)
        {
            return;
        }
        // Lookups such as GetComponent skip the component from now on, but it stays in
        // ComponentList until ProcessDestroyQueue removes it.
        c.DestroyRequested = true;
        _runtime.Routines.StopAll(c);
        _componentDestroyQueue.Add(c);
    }

    private static void FlagSubtree(GameObject go)
    {
        go.DestroyRequested = true;
        foreach (GameObject child in go.ChildList)
        {
            FlagSubtree(child);
        }
    }

    private static IEnumerable<Component> EachComponent(GameObject go)
    {
        foreach (Component c in go.ComponentList)
        {
            yield return c;
        }
        foreach (GameObject child in go.ChildList)
        {
            foreach (Component c in EachComponent(child))
            {
                yield return c;
            }
        }
    }

    /// <summary>End of frame: disabled and destroyed callbacks of everything asked to go.</summary>
    public void ProcessDestroyQueue()
    {
        // OnDisable and OnDestroy may ask for more destruction, which the next round handles. The
        // limit of 100 rounds stops callbacks that keep creating and destroying from hanging the
        // frame; what remains waits for the next call.
        for (int guard = 0; guard < 100 && (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0); guard++)
        {
            GameObject[] roots = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (GameObject root in roots)
            {
                Teardown(root);
            }
            Component[] comps = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (Component c in comps)
            {
                TeardownComponent(c);
                c.gameObject.ComponentList.Remove(c);
            }
        }
    }

    private void Teardown(GameObject root)
    {
        var all = new List<GameObject>();
        Collect(root, all);
        // The entire subtree turns inactive before the first callback, and callbacks then run
        // parents before children.
        foreach (GameObject go in all)
        {
            go.ActiveInHierarchyFlag = false;
        }
        foreach (GameObject go in all)
        {
            foreach (Component c in go.ComponentList.ToArray())
            {
                TeardownComponent(c);
            }
            go.Destroyed = true;
        }
    }

    private void TeardownComponent(Component c)
    {
        c.DestroyRequested = true;
        _runtime.Routines.StopAll(c);
        if (c.EnabledState)
        {
            ExitEnabled(c);
        }
        // A component that was never woken gets no OnDestroy. DestroyedFlag keeps the call single
        // when a component was queued by itself and also belongs to a destroyed object.
        if (c.Awoken && !c.DestroyedFlag)
        {
            c.DestroyedFlag = true;
            Guard.Call(c, "OnDestroy", static x => x.CallOnDestroy());
        }
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (GameObject child in go.ChildList.ToArray())
        {
            Collect(child, into);
        }
    }

    /// <summary>Tears down every top-level object of a scene at once (scene change, shutdown).</summary>
    public void DestroySceneNow(Scene scene)
    {
        // Iterates over a copy because RequestDestroy takes each root out of scene.Roots. The
        // queue is shared, so destroys pending in other scenes are carried out here too.
        foreach (GameObject root in scene.Roots.ToArray())
        {
            RequestDestroy(root);
        }
        ProcessDestroyQueue();
        scene.Roots.Clear();
        scene.isLoaded = false;
    }

    /// <summary>Makes <paramref name="next"/> the active scene (the previous one must already be torn down).</summary>
    public void SetActiveScene(Scene next) => ActiveScene = next;

    // ---- per-frame callbacks -----------------------------------------------------------------

    public void RunPendingStarts()
    {
        // A Start that enables further components queues them for the next round of this same
        // call, up to 1000 rounds.
        for (int round = 0; round < 1000 && _pendingStart.Count > 0; round++)
        {
            Component[] batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (Component c in batch)
            {
                // Cleared even when Start is skipped, so a component disabled before its turn can
                // be queued again the next time it is enabled.
                c.StartQueued = false;
                if (c.Started || !c.EnabledState || c.isDestroyed)
                {
                    continue;
                }
                c.Started = true;
                Guard.Call(c, "Start", static x => x.CallStart());
            }
        }
    }

    public void RunList(CallbackList list, int kind)
    {
        RunPendingStarts();
        // The count is read once, so entries beyond it, added by callbacks during the pass, are
        // not visited until a later pass.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            Component? c = list[i];
            // A component enabled during this pass has not had Start yet, so it is passed over;
            // the RunPendingStarts of the next RunList call handles it.
            if (c == null || !c.Started || c.gameObject.DestroyRequested)
            {
                continue;
            }
            try
            {
                switch (kind)
                {
                    case CallbackKinds.Fixed:
                        c.CallFixedUpdate();
                        break;
                    case CallbackKinds.Update:
                        c.CallUpdate();
                        break;
                    default:
                        c.CallLateUpdate();
                        break;
                }
            }
            catch (Exception e)
            {
                Guard.Report(c, kind switch { CallbackKinds.Fixed => "FixedUpdate", CallbackKinds.Update => "Update", _ => "LateUpdate" }, e);
            }
        }
        // Runs only after the loop, when no index into the list is in use any more.
        list.Compact();
    }

    /// <summary>Every active, enabled component, survivors first.</summary>
    public List<Component> ActiveComponents()
    {
        var list = new List<Component>();
        foreach (Scene s in new[] { SurvivorScene, ActiveScene })
        {
            foreach (GameObject root in s.Roots)
            {
                CollectActive(root, list);
            }
        }
        return list;
    }

    private static void CollectActive(GameObject go, List<Component> into)
    {
        // An inactive object has no active descendants, so the whole branch can be skipped.
        if (!go.ActiveInHierarchyFlag)
        {
            return;
        }
        foreach (Component c in go.ComponentList)
        {
            if (c.EnabledState)
            {
                into.Add(c);
            }
        }
        foreach (GameObject child in go.ChildList)
        {
            CollectActive(child, into);
        }
    }
}
