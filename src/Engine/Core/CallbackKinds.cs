/*
 * Uses reflection to learn which per-frame callbacks a component type overrides, and caches the
 * answer for each type.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>Which per-frame callbacks a component type overrides (found once per type) so idle components cost nothing per frame.</summary>
internal static class CallbackKinds
{
    public const int Fixed = 0;
    public const int Update = 1;
    public const int Late = 2;

    private static readonly ConcurrentDictionary<Type, (bool Fixed, bool Update, bool Late)> Cache = new();

    public static (bool Fixed, bool Update, bool Late) Of(Type t) => Cache.GetOrAdd(t, static type =>
        (Overrides(type, "FixedUpdate"), Overrides(type, "Update"), Overrides(type, "LateUpdate")));

    /// <summary>
    /// An override inherited from a class in between counts too. The base definition must belong to
    /// Component, so a method that merely hides Update with new does not count.
    /// </summary>
    private static bool Overrides(Type type, string method)
    {
        MethodInfo? m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
