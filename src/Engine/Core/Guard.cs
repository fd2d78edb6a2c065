/*
 * Keeps an exception thrown by one component's callback from stopping the loop that called it, by
 * sending it to the log with the object's path and the component type.
 */
using Engine.Logging;

namespace Engine.Core;

/// <summary>Runs one callback; an exception is logged with the object and method, never rethrown.</summary>
internal static class Guard
{
    public static void Call(Component c, string method, Action<Component> action)
    {
        try
        {
            action(c);
        }
        catch (Exception e)
        {
            Report(c, method, e);
        }
    }

    /// <summary>
    /// Passing the argument separately lets the caller use a static lambda, so nothing has to be
    /// captured.
    /// </summary>
    public static void Call<TArg>(Component c, string method, TArg arg, Action<Component, TArg> action)
    {
        try
        {
            action(c, arg);
        }
        catch (Exception e)
        {
            Report(c, method, e);
        }
    }

    public static void Report(Component c, string method, Exception e) =>
        Log.Error($"Exception in {Describe(c)}.{method}", e);

    public static string Describe(Component c)
    {
        string where;
        // A component without an object makes the gameObject getter throw; catching that here
        // keeps error reporting from failing itself.
        try
        {
            where = c.gameObject.path;
        }
        catch (InvalidOperationException)
        {
            where = "(detached)";
        }
        return $"{where} ({c.GetType().Name})";
    }

    public static void Run(string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"Exception in {what}", e);
        }
    }
}
