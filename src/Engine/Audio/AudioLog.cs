namespace Engine.Audio;

/// <summary>
/// Where the audio layer reports problems. The host points these at the engine's log; until then they
/// write to stderr. A throwing hook never takes the audio layer down with it.
/// </summary>
public static class AudioLog
{
    public static Action<string>? LogWarning { get; set; } = message => Console.Error.WriteLine("[audio] warning: " + message);

    public static Action<string>? LogInfo { get; set; } = message => Console.Error.WriteLine("[audio] " + message);

    internal static void Warning(string message) => Invoke(LogWarning, message);

    internal static void Info(string message) => Invoke(LogInfo, message);

    private static void Invoke(Action<string>? hook, string message)
    {
        try { hook?.Invoke(message); }
        catch { /* logging must never break playback */ }
    }
}
