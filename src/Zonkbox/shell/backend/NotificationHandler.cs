using Engine.Logging;

namespace Quorrel;

/// <summary>The daily reminder.</summary>
public static class NotificationHandler
{
    public static void NotificationInitialize() => Log.Info("NotificationManager: Start");
}
