namespace Engine.Scenes;

/// <summary>
/// Async work a scene needs before it can be shown (rendering sounds, decoding pictures). It runs
/// off the main thread; report progress 0..1 through <paramref name="progress"/>.
/// </summary>
public delegate Task PreloadJob(IProgress<float> progress, CancellationToken cancellation);

/// <summary>A named scene: the build action creates its objects on the main thread at activation.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action build, params PreloadJob[] preload)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new ArgumentException("a scene needs a name", nameof(name));
        }
        this.name = name;
        Build = build ?? throw new ArgumentNullException(nameof(build));
        Preload = preload;
    }

    public string name { get; }

    public Action Build { get; }

    public IReadOnlyList<PreloadJob> Preload { get; }
}
