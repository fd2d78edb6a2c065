namespace Zonkbox.Sounds;

/// <summary>
/// Lets the library's load begin as soon as the process knows its cache folder, long before the
/// scene that waits for it starts loading, so a cold render runs behind the splash screen's fixed
/// waits instead of after them. The scene's preload then joins the load already running (taking
/// over its progress) rather than starting another; if that load failed or was cancelled, it loads
/// the library itself.
/// </summary>
public sealed class SoundLibraryHeadStart
{
    private readonly SoundLibraryClips _clips;
    private readonly ProgressRelay _progress = new();
    private readonly object _lock = new();
    private Task? _load;

    public SoundLibraryHeadStart(SoundLibraryClips clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        _clips = clips;
    }

    public SoundLibraryClips Clips => _clips;

    /// <summary>True once a load has been begun (by <see cref="Begin"/> or by <see cref="LoadAsync"/>).</summary>
    public bool Begun
    {
        get { lock (_lock) return _load is not null; }
    }

    /// <summary>Begins the load on the thread pool; a second call while one is begun does nothing.</summary>
    public void Begin(string cacheFolder, Action<string> log, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(cacheFolder);
        ArgumentNullException.ThrowIfNull(log);
        lock (_lock)
            _load ??= Task.Run(() => SoundLibraryPreload.LoadInto(_clips, cacheFolder, _progress, log, cancel), cancel);
    }

    /// <summary>
    /// Completes when every clip is filled: joins the begun load (its progress from now on goes to
    /// <paramref name="progress"/>, starting with where it is) or begins one.
    /// </summary>
    public async Task LoadAsync(string cacheFolder, IProgress<float>? progress, Action<string> log, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(log);
        _progress.Attach(progress);
        Begin(cacheFolder, log, cancel);
        Task load;
        lock (_lock) load = _load!;
        try
        {
            await load.WaitAsync(cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException || !cancel.IsCancellationRequested)
        {
            // The early load stopped short (its run was cancelled, or it failed): this one loads
            // what is missing. The cache or render path logs its own failures.
            if (_clips.AllReady) return;
            log($"Sound library load begun at start did not finish ({e.Message}); loading it again");
            await Task.Run(() => SoundLibraryPreload.LoadInto(_clips, cacheFolder, progress, log, cancel), cancel).ConfigureAwait(false);
        }
    }

    /// <summary>Holds the latest progress and forwards it to the listener attached, once there is one.</summary>
    private sealed class ProgressRelay : IProgress<float>
    {
        private readonly object _lock = new();
        private IProgress<float>? _target;
        private float _latest;

        public void Attach(IProgress<float>? target)
        {
            float latest;
            lock (_lock)
            {
                _target = target;
                latest = _latest;
            }
            if (latest > 0) target?.Report(latest);
        }

        public void Report(float value)
        {
            IProgress<float>? target;
            lock (_lock)
            {
                _latest = Math.Max(_latest, value);
                target = _target;
            }
            target?.Report(value);
        }
    }
}
