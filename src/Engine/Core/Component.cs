using System.Collections;
using Engine.Hosting;
using Engine.Routines;

namespace Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Override the callbacks you need; each is
/// called at most in this order: Awake (created, once), OnEnable (each time it becomes active and
/// enabled), Start (once, before the first update), FixedUpdate / Update / LateUpdate (per frame),
/// OnDisable, OnDestroy (once). An exception thrown by a callback is logged with the object's
/// name and the method, and the frame loop carries on.
/// </summary>
public abstract class Component
{
    internal readonly int[] Slots = [-1, -1, -1];
    internal List<Routine>? Routines;
    internal bool Awoken;
    internal bool EnabledState;
    internal bool Started;
    internal bool StartQueued;
    internal bool DestroyRequested;
    internal bool DestroyedFlag;
    private bool _enabled = true;
    private GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public RectTransform transform => gameObject.transform;

    /// <summary>The object, or null while the component is still being built.</summary>
    internal GameObject? AttachedObject => _gameObject;

    public RectTransform rectTransform => gameObject.transform;

    public string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    /// <summary>Enabled components get updates; switching it runs OnEnable/OnDisable when the object is active.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (_gameObject != null)
            {
                _gameObject.World.OnEnabledChanged(this);
            }
        }
    }

    public bool isActiveAndEnabled => EnabledState;

    /// <summary>True once this component or its object has been asked to be destroyed.</summary>
    public bool isDestroyed => DestroyRequested || (_gameObject?.DestroyRequested ?? false);

    internal void AttachTo(GameObject owner) => _gameObject = owner;

    // ---- callbacks -------------------------------------------------------------------------

    protected virtual void Awake() { }

    protected virtual void OnEnable() { }

    protected virtual void Start() { }

    protected virtual void FixedUpdate() { }

    protected virtual void Update() { }

    protected virtual void LateUpdate() { }

    /// <summary>
    /// Whether this component's per-frame callbacks have something to do without a new change.
    /// A component that only reacts to change (input, a redraw request, posted work) or whose
    /// pending time-based work is over answers false, so an idle host may sleep instead of ticking
    /// for it; any change runs a frame again.
    /// </summary>
    protected internal virtual bool HasPendingWork => true;

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    protected virtual void OnApplicationPause(bool paused) { }

    protected virtual void OnApplicationFocus(bool focused) { }

    protected virtual void OnApplicationQuit() { }

    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void CallOnApplicationFocus(bool focused) => OnApplicationFocus(focused);

    internal void CallOnApplicationQuit() => OnApplicationQuit();

    // ---- lookups (forwarded) ---------------------------------------------------------------

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    // ---- routines --------------------------------------------------------------------------

    /// <summary>
    /// Starts a routine on this component; its first step runs before this returns. It stops when
    /// stopped by handle, or when this object is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => EngineRuntime.RequireCurrent().Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => EngineRuntime.RequireCurrent().Routines.StopAll(this);

    // ---- object lifetime (statics that subclasses call without a prefix) ---------------------

    public static void Destroy(GameObject? obj) => GameObject.Destroy(obj);

    /// <summary>Removes one component at the end of the frame.</summary>
    public static void Destroy(Component? component) => component?._gameObject?.World.RequestDestroy(component);

    public static void DontDestroyOnLoad(GameObject obj) => GameObject.DontDestroyOnLoad(obj);

    /// <summary>Null or destroyed counts as absent.</summary>
    public static bool IsAlive(Component? c) => c is { isDestroyed: false };

    public override string ToString() => _gameObject == null ? GetType().Name : $"{_gameObject.name} ({GetType().Name})";
}
