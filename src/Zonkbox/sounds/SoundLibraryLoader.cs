namespace Zonkbox.Sounds;

/// <summary>Loads the library from its cache, or renders it (in parallel) and refreshes the cache.</summary>
public static class SoundLibraryLoader
{
    public static RenderedLibrary LoadOrRender(string cacheFolder, IProgress<float>? progress, Action<string> log,
        CancellationToken cancel = default) =>
        LoadOrRender(cacheFolder, progress, log, cancel, SoundLibrary.Definitions);

    /// <summary>Runs the load or render on the thread pool, away from the main thread.</summary>
    public static Task<RenderedLibrary> LoadOrRenderAsync(string cacheFolder, IProgress<float>? progress, Action<string> log,
        CancellationToken cancel = default) =>
        Task.Run(() => LoadOrRender(cacheFolder, progress, log, cancel), cancel);

    internal static RenderedLibrary LoadOrRender(string cacheFolder, IProgress<float>? progress, Action<string> log,
        CancellationToken cancel, IReadOnlyList<SoundDefinition> defs)
    {
        var sounds = new RenderedSound[defs.Count];
        LoadEach(cacheFolder, progress, log, cancel, defs, (i, s) => sounds[i] = s);
        return new RenderedLibrary(sounds);
    }

    /// <summary>
    /// Hands every sound to the sink (from any thread; it may keep the samples): from the cache when
    /// it was made for exactly these definitions and this code, else rendered a few at a time, each
    /// written to the new cache as it finishes, so the library is never held twice.
    /// </summary>
    public static void LoadEach(string cacheFolder, IProgress<float>? progress, Action<string> log,
        CancellationToken cancel, IReadOnlyList<SoundDefinition> defs, Action<int, RenderedSound> sink)
    {
        ulong key = SoundLibrary.CacheKey(defs);
        if (SoundLibraryCache.TryRead(cacheFolder, defs, key, sink, out string reason))
        {
            progress?.Report(1f);
            return;
        }
        if (File.Exists(SoundLibraryCache.PathIn(cacheFolder)))
            log($"Sound cache ignored ({reason}); rendering the library again");
        else
            log("Sound cache not found; rendering the library");

        var started = DateTime.UtcNow;
        var writer = TryBegin(cacheFolder, key, defs.Count, log);
        try
        {
            SoundLibrary.RenderEach(defs, (i, s) =>
            {
                sink(i, s);
                if (writer is null) return;
                try { writer.Add(i, s); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    // The library in memory is good; the next start simply renders again.
                    log($"Sound cache could not be written: {e.Message}");
                    var w = Interlocked.Exchange(ref writer, null);
                    w?.Dispose();
                }
            }, progress, cancel);
            log($"Rendered {defs.Count} sounds in {(DateTime.UtcNow - started).TotalMilliseconds:0} ms");
            try { writer?.Commit(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log($"Sound cache could not be written: {e.Message}");
            }
        }
        finally
        {
            writer?.Dispose();
        }
    }

    private static SoundLibraryCache.Writer? TryBegin(string folder, ulong key, int count, Action<string> log)
    {
        try { return SoundLibraryCache.BeginWrite(folder, key, count); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"Sound cache could not be written: {e.Message}");
            return null;
        }
    }
}
