using Engine.Hosting;

namespace Engine.Resources;

/// <summary>
/// Resources by path for app code: register at start-up, then load anywhere. A missing path
/// logs one clear line and gives null (or an empty array).
/// </summary>
public static class Assets
{
    private static ResourceStore S => EngineRuntime.RequireCurrent().Resources;

    public static void Register(string path, object asset) => S.Register(path, asset);

    /// <summary>Registers a factory that builds the asset on its first load.</summary>
    public static void Register<T>(string path, Func<T> factory) where T : class => S.Register(path, factory);

    public static bool Exists(string path) => S.Exists(path);

    public static T? Load<T>(string path) where T : class => S.Load<T>(path);

    public static T[] LoadAll<T>(string folder) where T : class => S.LoadAll<T>(folder);
}
