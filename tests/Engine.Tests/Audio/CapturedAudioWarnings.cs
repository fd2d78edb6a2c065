using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>Tests that replace the process-wide log hook run alone, so no other test's warning lands in their list.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AudioLogCollection
{
    public const string Name = "Audio log hook";
}

internal sealed class CapturedAudioWarnings : IDisposable
{
    private readonly Action<string>? _previous = AudioLog.LogWarning;

    public CapturedAudioWarnings() => AudioLog.LogWarning = Lines.Add;

    public List<string> Lines { get; } = [];

    public void Dispose() => AudioLog.LogWarning = _previous;
}
