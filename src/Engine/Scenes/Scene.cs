using Engine.Core;

namespace Engine.Scenes;

/// <summary>A loaded scene: a name and its top-level objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> Roots = new();

    internal Scene(string name, bool survivors = false)
    {
        this.name = name;
        isSurvivorScene = survivors;
    }

    public string name { get; }

    /// <summary>True for the separate root that holds objects kept across scene loads.</summary>
    public bool isSurvivorScene { get; }

    public bool isLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> GetRootGameObjects() => Roots.ToArray();

    public int rootCount => Roots.Count;

    public override string ToString() => name;
}
