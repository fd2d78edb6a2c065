namespace Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    /// <summary>Detail for developers (what a stand-in for a device facility was asked to do).</summary>
    Debug,
}
