using Engine.Hosting;

namespace Engine.Scenes;

/// <summary>Scene registry and loading for app code.</summary>
public static class SceneLoader
{
    private static SceneRuntime S => EngineRuntime.RequireCurrent().Scenes;

    public static void Register(SceneDefinition definition) => S.Register(definition);

    public static void Register(string name, Action build, params PreloadJob[] preload) =>
        S.Register(new SceneDefinition(name, build, preload));

    public static bool IsRegistered(string name) => S.IsRegistered(name);

    /// <summary>
    /// Starts loading a scene; it replaces the active scene on a coming frame once its preload work
    /// is done and <see cref="SceneLoadOperation.allowSceneActivation"/> is true. An unknown name is
    /// logged and gives an operation that is done and <c>failed</c>.
    /// </summary>
    public static SceneLoadOperation LoadAsync(string name) => S.LoadAsync(name);

    /// <summary>Replaces the active scene at the start of the next frame.</summary>
    public static SceneLoadOperation Load(string name) => S.LoadAsync(name);

    /// <summary>Loads the active scene again (its objects are torn down and rebuilt; survivors stay).</summary>
    public static SceneLoadOperation Reload() => S.LoadAsync(activeScene.name);

    public static Scene activeScene => EngineRuntime.RequireCurrent().World.ActiveScene;

    /// <summary>The separate root of objects kept across loads.</summary>
    public static Scene survivorScene => EngineRuntime.RequireCurrent().World.SurvivorScene;
}
