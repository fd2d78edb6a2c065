namespace Engine.Automation;

/// <summary>One line of an automation script: the command, its arguments (quotes removed) and where it stands.</summary>
public sealed record ScriptCommand(string File, int Line, string Name, IReadOnlyList<string> Args, string Source)
{
    public string Where => $"{File}:{Line}";

    public override string ToString() => $"{Where}: {Source}";
}

/// <summary>A script that cannot run: the first line that is wrong, and why.</summary>
public sealed class ScriptException(string message) : Exception(message);
