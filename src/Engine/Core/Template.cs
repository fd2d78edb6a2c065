using Engine.Hosting;

namespace Engine.Core;

/// <summary>
/// A named factory for an object tree (a list tile, a dialog). Copies are named after the template
/// plus their count among the copies of this template under the same parent ("Sound 0", "Sound 1").
/// Register it as a resource and copy it with <see cref="Instantiate"/>.
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> _factory;

    public Template(string name, Func<GameObject> factory)
    {
        this.name = name;
        _factory = factory;
    }

    /// <summary>A template whose root object is created for the builder, named after the template.</summary>
    public Template(string name, Action<GameObject> build)
        : this(name, () =>
        {
            var root = new GameObject(name);
            build(root);
            return root;
        })
    {
    }

    public string name { get; }

    /// <summary>Builds a copy as the last child of <paramref name="parent"/>; its created/enabled callbacks run before this returns if it lands active.</summary>
    public GameObject Instantiate(GameObject parent) => Build(parent, topLevel: false);

    public GameObject Instantiate(RectTransform parent) => Build(parent.gameObject, topLevel: false);

    /// <summary>Builds a copy at the top level of the active scene (dialogs, overlays).</summary>
    public GameObject InstantiateTopLevel() => Build(null, topLevel: true);

    private GameObject Build(GameObject? parent, bool topLevel)
    {
        ObjectWorld world = EngineRuntime.RequireCurrent().World;
        GameObject root;
        using (world.BeginBatch())
        {
            root = _factory();
            if (root == null)
            {
                throw new InvalidOperationException($"Template \"{name}\" built no object");
            }
            IReadOnlyList<GameObject> siblings = topLevel ? world.ActiveScene.Roots : parent!.ChildList;
            int count = 0;
            foreach (GameObject s in siblings)
            {
                if (s.template == this && s != root)
                {
                    count++;
                }
            }
            root.template = this;
            root.name = $"{name} {count}";
            if (topLevel)
            {
                root.SetParent(null);
                world.MoveToActiveScene(root);
            }
            else
            {
                root.SetParent(parent);
            }
        }
        return root;
    }

    public override string ToString() => $"Template({name})";
}
