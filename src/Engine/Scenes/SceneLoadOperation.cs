namespace Engine.Scenes;

/// <summary>
/// A scene load in progress. <see cref="progress"/> runs to 0.9 with the preload work and stays
/// there while activation is held back; <see cref="isDone"/> becomes true only once the scene has
/// been built and its objects created and enabled.
/// </summary>
public sealed class SceneLoadOperation
{
    internal JobProgress[] Jobs = [];
    internal Task[] JobTasks = [];
    private float _progress;

    internal SceneLoadOperation(string sceneName, SceneDefinition? definition)
    {
        this.sceneName = sceneName;
        Definition = definition;
    }

    internal SceneDefinition? Definition { get; }

    public string sceneName { get; }

    /// <summary>When false, the load stops at 0.9 and waits; set it true to let the scene replace the active one.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public float progress => _progress;

    public bool isDone { get; private set; }

    /// <summary>True when the scene name was unknown (the load did nothing).</summary>
    public bool failed { get; private set; }

    /// <summary>Raised on the main thread once the scene is active.</summary>
    public event Action<SceneLoadOperation>? completed;

    internal bool PreloadFinished
    {
        get
        {
            foreach (Task t in JobTasks)
            {
                if (!t.IsCompleted)
                {
                    return false;
                }
            }
            return true;
        }
    }

    internal void UpdateProgress()
    {
        if (isDone)
        {
            return;
        }
        if (PreloadFinished)
        {
            _progress = 0.9f;
            return;
        }
        float sum = 0;
        foreach (JobProgress j in Jobs)
        {
            sum += j.Value;
        }
        _progress = Math.Min(0.9f, 0.9f * sum / Math.Max(1, Jobs.Length));
    }

    internal void Complete(bool failedLoad)
    {
        failed = failedLoad;
        _progress = failedLoad ? 0f : 1f;
        isDone = true;
        completed?.Invoke(this);
    }

    public override string ToString() => $"SceneLoad({sceneName}, {progress:0.00}{(isDone ? ", done" : "")})";
}

/// <summary>Thread-safe progress of one preload job, clamped to 0..1 and never going back.</summary>
internal sealed class JobProgress : IProgress<float>
{
    private int _bits;

    public float Value => BitConverter.Int32BitsToSingle(Volatile.Read(ref _bits));

    public void Report(float value)
    {
        if (float.IsNaN(value))
        {
            return;
        }
        value = Math.Clamp(value, 0f, 1f);
        while (true)
        {
            int old = Volatile.Read(ref _bits);
            if (BitConverter.Int32BitsToSingle(old) >= value ||
                Interlocked.CompareExchange(ref _bits, BitConverter.SingleToInt32Bits(value), old) == old)
            {
                return;
            }
        }
    }
}
