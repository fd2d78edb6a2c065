using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Core;

/// <summary>
/// A node of the scene tree: a name, a <see cref="RectTransform"/>, components and children. It is
/// active when it and all its parents are active. Create it with <c>new GameObject(name, parent)</c>;
/// it lands in the active scene when no parent is given.
/// </summary>
public sealed class GameObject
{
    internal readonly ObjectWorld World;
    internal readonly List<Component> ComponentList = new(2);
    internal readonly List<GameObject> ChildList = new();
    internal GameObject? Parent;
    internal Scene? RootScene;
    internal bool ActiveInHierarchyFlag;
    internal bool DestroyRequested;
    internal bool Destroyed;
    private bool _activeSelf = true;
    private string _name;

    public GameObject(string name = "GameObject", GameObject? parent = null)
    {
        World = EngineRuntime.RequireCurrent().World;
        _name = name ?? "";
        transform = new RectTransform(this);
        World.OnCreated(this, parent);
    }

    public string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public RectTransform transform { get; }

    public RectTransform rectTransform => transform;

    /// <summary>The template this object was copied from, when it is a template copy's root.</summary>
    public Template? template { get; internal set; }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy => ActiveInHierarchyFlag;

    /// <summary>True from the moment Destroy was asked for (the teardown itself runs at the end of the frame).</summary>
    public bool isDestroyed => DestroyRequested;

    /// <summary>The scene that holds this object's root (the survivors' scene once marked to survive loads).</summary>
    public Scene scene
    {
        get
        {
            GameObject g = this;
            while (g.Parent != null)
            {
                g = g.Parent;
            }
            return g.RootScene ?? World.ActiveScene;
        }
    }

    public GameObject? parent => Parent;

    public int childCount => ChildList.Count;

    public GameObject GetChild(int index) => ChildList[index];

    public IReadOnlyList<GameObject> children => ChildList;

    /// <summary>The redraw version of the last visible change placed on this object (kept pictures of its subtree compare it).</summary>
    internal long LookVersion { get; set; }

    /// <summary>Activates or deactivates; enabled/disabled callbacks run through the subtree before this returns.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || DestroyRequested)
        {
            return;
        }
        _activeSelf = value;
        Redraw.Request(this);
        World.PropagateActive(this);
    }

    /// <summary>Moves under a new parent (null: to the top of its scene), keeping local values, at the end or at <paramref name="index"/>.</summary>
    public void SetParent(GameObject? newParent, int index = int.MaxValue) => World.Reparent(this, newParent, index);

    public int GetSiblingIndex()
    {
        List<GameObject>? list = Parent?.ChildList ?? RootScene?.Roots;
        return list?.IndexOf(this) ?? -1;
    }

    public void SetSiblingIndex(int index)
    {
        List<GameObject>? list = Parent?.ChildList ?? RootScene?.Roots;
        if (list == null)
        {
            return;
        }
        int current = list.IndexOf(this);
        index = Math.Clamp(index, 0, list.Count - 1);
        if (current < 0 || current == index)
        {
            return;
        }
        list.RemoveAt(current);
        list.Insert(index, this);
        Redraw.Request(this);
    }

    /// <summary>A descendant by a '/'-separated path of child names ("Panel/Title").</summary>
    public GameObject? Find(string path)
    {
        GameObject? node = this;
        foreach (string part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            GameObject? next = null;
            foreach (GameObject c in node.ChildList)
            {
                if (c._name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next == null)
            {
                return null;
            }
            node = next;
        }
        return node;
    }

    /// <summary>The first object in this subtree (itself included, depth first) with the given name.</summary>
    public GameObject? FindInChildren(string objectName, bool includeInactive = true)
    {
        if (!includeInactive && !ActiveInHierarchyFlag)
        {
            return null;
        }
        if (_name == objectName)
        {
            return this;
        }
        foreach (GameObject c in ChildList)
        {
            GameObject? hit = c.FindInChildren(objectName, includeInactive);
            if (hit != null)
            {
                return hit;
            }
        }
        return null;
    }

    /// <summary>An active object anywhere in the loaded scenes with the given name (top-level search, then depth first).</summary>
    public static GameObject? Find(string objectName, bool includeInactive = false)
    {
        ObjectWorld world = EngineRuntime.RequireCurrent().World;
        foreach (Scene s in world.LoadedScenes())
        {
            foreach (GameObject root in s.Roots)
            {
                GameObject? hit = root.FindInChildren(objectName, includeInactive);
                if (hit != null)
                {
                    return hit;
                }
            }
        }
        return null;
    }

    /// <summary>'/'-joined names from the top, for log lines.</summary>
    public string path => Parent == null ? _name : Parent.path + "/" + _name;

    // ---- components ----------------------------------------------------------------------

    /// <summary>Adds a component; if the object is active its created and enabled callbacks run before this returns.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component, running <paramref name="configure"/> before any of its callbacks (scene values).</summary>
    public T AddComponent<T>(Action<T>? configure) where T : Component, new()
    {
        var c = new T();
        World.Attach(this, c, configure == null ? null : x => configure((T)x));
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type} is not a concrete Component", nameof(type));
        }
        var c = (Component)Activator.CreateInstance(type)!;
        World.Attach(this, c, null);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in ComponentList)
        {
            if (c is T t && !c.DestroyRequested)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (Component c in ComponentList)
        {
            if (c is T t && !c.DestroyRequested)
            {
                list.Add(t);
            }
        }
        return list.ToArray();
    }

    public IReadOnlyList<Component> components => ComponentList;

    /// <summary>First match on this object or its descendants, depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyFlag)
        {
            return null;
        }
        T? own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (GameObject child in ChildList)
        {
            T? hit = child.GetComponentInChildren<T>(includeInactive);
            if (hit != null)
            {
                return hit;
            }
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyFlag)
        {
            return;
        }
        foreach (Component c in ComponentList)
        {
            if (c is T t && !c.DestroyRequested)
            {
                into.Add(t);
            }
        }
        foreach (GameObject child in ChildList)
        {
            child.CollectInChildren(into, includeInactive);
        }
    }

    /// <summary>First match on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (GameObject? g = this; g != null; g = g.Parent)
        {
            if (!includeInactive && !g.ActiveInHierarchyFlag)
            {
                continue;
            }
            T? hit = g.GetComponent<T>();
            if (hit != null)
            {
                return hit;
            }
        }
        return null;
    }

    // ---- object lifetime -------------------------------------------------------------------

    /// <summary>
    /// Destroys an object and its subtree. It leaves its parent's children at once; disabled and
    /// destroyed callbacks run at the end of the frame. Null or already destroyed: nothing happens.
    /// </summary>
    public static void Destroy(GameObject? obj) => obj?.World.RequestDestroy(obj);

    /// <summary>Keeps the object's whole tree (from its top-level ancestor) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => obj.World.MarkSurvivor(obj);

    /// <summary>Null or destroyed counts as absent.</summary>
    public static bool IsAlive(GameObject? obj) => obj is { DestroyRequested: false };

    internal void SetActiveSelfQuiet(bool value) => _activeSelf = value;

    public override string ToString() => _name;
}
