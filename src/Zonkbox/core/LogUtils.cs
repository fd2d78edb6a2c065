using Engine.Logging;

namespace Zonkbox.Core;

/// <summary>Tagged information lines in the app log.</summary>
public static class LogUtils
{
    private const string TAG = "Zonkbox: ";
    private static bool isLogged = true;

    /// <summary>Switches tagged logging on or off (it is on for the whole run by default).</summary>
    internal static bool IsLogged { get => isLogged; set => isLogged = value; }

    public static void Log(object? mess)
    {
        if (!isLogged)
        {
            return;
        }
        Engine.Logging.Log.Info(TAG + (mess?.ToString() ?? string.Empty));
    }
}
