namespace Zonkbox.Core.Persistence;

/// <summary>Where the save and settings code reports. The app wires it to its log at start-up.</summary>
public interface IPersistenceLog
{
    void Info(string message);
    void Warning(string message);
    void Error(string message);
}

/// <summary>A log made of three callbacks, for wiring to any log without an adapter class.</summary>
public sealed class DelegatePersistenceLog(Action<string> info, Action<string> warning, Action<string> error) : IPersistenceLog
{
    public void Info(string message) => info(message);
    public void Warning(string message) => warning(message);
    public void Error(string message) => error(message);
}
